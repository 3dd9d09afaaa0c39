using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Takes the latest item from a gliding bot the rider touches, one item per attempt, a tenth of a second apart.</summary>
public sealed class RobController : Behaviour
{
    public const string BotTag = "Bot";

    // Seconds of frame time between two attempts.
    const float Pause = 0.1f;

    [Wired] internal Glider _glider = null!; // the robber's own glider

    /// <summary>Raised after this rider took an item, with the bot's glider it came from.</summary>
    public event Action<Glider>? RobbedEvent;

    float _elapsedTime;
    bool _startCountdown;

    // The physics sends the first step of a contact as an enter and only the steps after it as stays;
    // a touch that lasts one step is still a touch, so both attempt.
    protected override void OnTriggerEnter(Collider other) => TryRob(other);

    protected override void OnTriggerStay(Collider other) => TryRob(other);

    void TryRob(Collider other)
    {
        if (_startCountdown) return;
        if (!other.CompareTag(BotTag)) return;

        // The pause starts whether or not the bot has anything to give.
        _elapsedTime = 0f;
        _startCountdown = true;

        // A bot's tagged collider sits directly under the object with its glider.
        var parent = other.transform.parent;
        var victim = parent != null ? parent.GetComponent<Glider>() : null;
        if (victim == null || !victim.CanGetRobbed()) return;
        var item = victim.GetRobbed();
        if (item == null) return;
        _glider.CollectCollectible(item, true);
        RobbedEvent?.Invoke(victim);
    }

    protected override void Update()
    {
        if (!_startCountdown) return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > Pause)
        {
            _elapsedTime = 0f;
            _startCountdown = false;
        }
    }
}
