using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Two one-time hints about cargo, each shown once per profile at the moment it matters: that cargo is the glider's
/// fuel (the first time the player glides on little of it), and that bots ahead take the cargo on their line (the
/// first time one picks up cargo a little way ahead of the player). A hint stays up for <see cref="ShowSeconds"/> of
/// real time on a card in the top left corner, over the sky beside the road and never over the road ahead; the game neither slows
/// nor waits for it.
/// </summary>
/// <remarks>
/// A hint counts as seen once it stayed up its whole time in a race; one that a race's end cut short comes back the
/// next time it matters. The swipe-up hint goes first: nothing shows while it asks for the glider.
/// </remarks>
public sealed class HudCargoHints : Behaviour
{
    /// <summary>The store key set once the cargo-is-fuel hint has been seen.</summary>
    public const string CargoFuelHintKey = "CargoFuelHint";

    /// <summary>The store key set once the bots-take-cargo hint has been seen.</summary>
    public const string BotCargoHintKey = "BotCargoHint";

    /// <summary>Seconds of real time a hint stays up.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>Cargo on the wing at or below which a glide is on little cargo: two seconds of gliding at most.</summary>
    public const int LittleCargo = 4;

    /// <summary>How far ahead of the player (along its heading, in world units) a bot's pickup shows the hint.</summary>
    public const float BotAhead = 150f;

    internal const string CargoFuelTitle = "CARGO IS FUEL";
    internal const string CargoFuelText = "each piece keeps the glider\nup for half a second";
    internal const string BotCargoTitle = "BOTS TAKE CARGO";
    internal const string BotCargoText = "a bot ahead picks up the cargo\non its line: ride another";

    [Wired] internal GameObject _card = null!;        // wired by the scene
    [Wired] internal Text _title = null!;             // wired by the scene
    [Wired] internal Text _text = null!;              // wired by the scene
    [Wired] internal GameObject _swipeUpHint = null!; // wired by the scene: the swipe-up hint, which goes first
    [Wired] internal IReadOnlyList<RiderParts> _riders = null!; // wired by the scene; the player first

    GameManager _gameManager = null!; // taken at start
    bool _cargoSeen, _botsSeen;
    string? _showing; // the key of the hint on screen
    float _shownFor;
    int[] _botCargo = [];

    /// <summary>The store key of the hint on screen, or null.</summary>
    public string? Showing => _showing;

    protected override void Start()
    {
        _gameManager = GameManager.Instance!;
        _cargoSeen = PrefsStore.GetInt(CargoFuelHintKey, 0) != 0;
        _botsSeen = PrefsStore.GetInt(BotCargoHintKey, 0) != 0;
        _botCargo = new int[_riders.Count];
        _card.SetActive(false);
    }

    protected override void Update()
    {
        bool racing = _gameManager.CurrentGameState == GameState.Started;
        if (_showing != null)
        {
            if (!racing)
            {
                Hide();
                return;
            }
            _shownFor += Time.unscaledDeltaTime;
            if (_shownFor < ShowSeconds) return;
            PrefsStore.SetInt(_showing, 1);
            if (_showing == CargoFuelHintKey) _cargoSeen = true;
            else _botsSeen = true;
            Hide();
            return;
        }
        bool botPickedUpAhead = BotPickedUpAhead();
        if (!racing || _swipeUpHint.activeSelf) return;
        var player = _riders[0];
        if (!_cargoSeen && player.ModeChanger.mode == PlayMode.Gilder && !player.Suspension.IsInGround
            && player.Glider.CollectedCount <= LittleCargo)
            Show(CargoFuelHintKey, CargoFuelTitle, CargoFuelText);
        else if (!_botsSeen && botPickedUpAhead)
            Show(BotCargoHintKey, BotCargoTitle, BotCargoText);
    }

    // Whether a bot picked up cargo this frame somewhere on the road just ahead of the player; keeps every bot's count.
    bool BotPickedUpAhead()
    {
        var player = _riders[0].Root.transform;
        var forward = player.forward;
        bool ahead = false;
        for (int i = 1; i < _riders.Count; i++)
        {
            var bot = _riders[i];
            int count = bot.Glider.CollectedCount;
            // On its board, on the road: a bot opening its glider over a gap is handed free items, which are no one's.
            if (count > _botCargo[i] && bot.ModeChanger.mode == PlayMode.Skater && bot.Suspension.IsInGround)
            {
                float along = Vec3.Dot(bot.Root.transform.position - player.position, forward);
                if (along > 0f && along < BotAhead) ahead = true;
            }
            _botCargo[i] = count;
        }
        return ahead;
    }

    void Show(string key, string title, string text)
    {
        _showing = key;
        _shownFor = 0f;
        _title.text = title;
        _text.text = text;
        _card.SetActive(true);
    }

    void Hide()
    {
        _showing = null;
        _card.SetActive(false);
    }
}
