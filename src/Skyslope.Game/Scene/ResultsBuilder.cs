using Skyslope.Platform;
using static Skyslope.Game.InterfaceKit;

namespace Skyslope.Game;

/// <summary>
/// Adds what surrounds each race to the scene: the race clock and the records it feeds, the results board on both
/// end-of-race cards with a LEVEL SELECT button beside NEXT LEVEL / TRY AGAIN, and the level select screen.
/// </summary>
public static class ResultsBuilder
{
    const float RowHeight = 92f, RowGap = 8f;
    /// <summary>
    /// The height fits five rows, the four gaps between them and 20 units of margin above and
    /// below: 460 + 32 + 40 = 532. Board places its rows by the same numbers, so change them
    /// together.
    /// </summary>
    static readonly Vec2 BoardSize = new(920f, 5 * RowHeight + 4 * RowGap + 40f);

    /// <summary>Builds and wires everything; the riders, the interface and the managers must already be in the scene.</summary>
    public static void Build(GameContent content, GameSceneRefs refs, GameObject managers)
    {
        var ui = refs.Interface ?? throw new InvalidOperationException("the interface is built before the results");

        // The clock first: its frame step then runs before the boards that read it.
        var clock = managers.AddComponent<RaceClock>();
        clock._riders = refs.Riders;
        var keeper = managers.AddComponent<RaceRecordKeeper>();
        keeper._clock = clock;
        keeper._content = content;
        // Before the level select or a board reads a record, and before the ghost is looked for.
        RaceRecordKeeper.SetAsideChangedLevels(Engine.Current, content);

        var names = new string[refs.Riders.Count];
        var colors = new Color[refs.Riders.Count];
        for (int i = 0; i < names.Length; i++)
        {
            var tuning = content.Riders[i];
            names[i] = tuning.Name;
            colors[i] = tuning.Color;
        }

        var levelSelect = LevelSelectBuilder.Build(ui, content, keeper);
        levelSelect._endPanels = [ui.LevelUpPanel, ui.GameOverPanel];

        Board(ui.LevelUpCard, clock, keeper, names, colors, levelSelect);
        Board(ui.GameOverCard, clock, keeper, names, colors, levelSelect);

        refs.RaceClock = clock;
        refs.Records = keeper;
        refs.LevelSelect = levelSelect;
    }

    static void Board(GameObject card, RaceClock clock, RaceRecordKeeper keeper, string[] names, Color[] colors, LevelSelect levelSelect)
    {
        const float left = InterfaceBuilder.EndLeftX, right = InterfaceBuilder.EndRightX, column = InterfaceBuilder.EndColumnWidth;
        var board = CardImage(card, "Results", Centre, BoardSize, new Vec2(right, 24f), Soft, 40f);
        var rows = new ResultsRow[names.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down 100 units each from the board's top edge: row 0 starts at -20 and row
            // 4 at -420, ending at -512 with 20 left below. A sixth row would run past the board.
            var band = CardImage(board.gameObject, "Row " + (i + 1), Top, new Vec2(BoardSize.X - 40f, RowHeight), new Vec2(0f, -20f - i * (RowHeight + RowGap)), Color.white, 30f);
            var go = band.gameObject;
            var place = Label(go, "Place", "", 60f, Ink, Left, new Vec2(90f, RowHeight), new Vec2(20f, 0f));
            var dot = Element<Image>(go, "Colour", Left, new Vec2(56f, 56f), new Vec2(120f, 0f));
            dot.shape = ImageShape.Circle;
            dot.raycastTarget = false;
            var name = Label(go, "Name", "", 56f, Ink, Left, new Vec2(360f, RowHeight), new Vec2(200f, 0f), TextAlignment.MiddleLeft);
            var timeLabel = Label(go, "Time", "", 56f, Ink, Right, new Vec2(300f, RowHeight), new Vec2(-30f, 0f), TextAlignment.MiddleRight);
            rows[i] = new ResultsRow { Band = band, Place = place, Dot = dot, Name = name, Time = timeLabel };
        }

        var newBest = Label(card, "NewBest", ResultsBoard.NewBestText, 56f, Accent, Centre, new Vec2(column, 70f), new Vec2(left, 20f));
        var time = Label(card, "Time", "", 58f, Ink, Centre, new Vec2(column, 72f), new Vec2(left, -60f));
        var best = Label(card, "Best", "", 58f, Ink, Centre, new Vec2(column, 72f), new Vec2(left, -140f));
        var cargo = Label(card, "Cargo", "", 58f, Ink, Centre, new Vec2(column, 72f), new Vec2(left, -220f));

        var select = CaptionButton(card, "LevelSelect", "LEVEL SELECT", Bottom, new Vec2(560f, 150f), new Vec2(left, 40f), Soft, Ink, 60f);
        // Each card's button opens the same level select, which is why that screen is built before
        // the boards.
        select.onClick += levelSelect.Show;

        var results = card.AddComponent<ResultsBoard>();
        results._clock = clock;
        results._keeper = keeper;
        results._rows = rows;
        results._riderNames = names;
        results._riderColors = colors;
        results._time = time;
        results._best = best;
        results._cargo = cargo;
        results._newBest = newBest;
        // Called last because the component receives its labels and rider names only in the
        // assignments above.
        results.ReserveLines();
    }
}
