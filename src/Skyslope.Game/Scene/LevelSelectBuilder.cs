using Skyslope.Platform;
using static Skyslope.Game.InterfaceKit;

namespace Skyslope.Game;

/// <summary>Lays out the level select screen over everything else: one row per level of the list, and BACK.</summary>
public static class LevelSelectBuilder
{
    static readonly Vec2 CardSize = new(1500f, 980f);
    const float ListTop = 170f, ListBottom = 200f, MaxRowHeight = 104f, RowGap = 10f;

    /// <summary>Draw order of the screen's canvas: above the game's interface and its menus.</summary>
    public const int SortingOrder = 10;

    public static LevelSelect Build(InterfaceParts ui, GameContent content, RaceRecordKeeper keeper)
    {
        var panel = Panel(ui.Root, "LevelSelect");
        // Its own canvas above the rest, so it covers whichever menu or card opened it.
        panel.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Blocker(panel);
        var card = CardImage(panel, "Card", Centre, CardSize, Vec2.Zero, Color.white, 70f).gameObject;
        Label(card, "Title", "LEVEL SELECT", 90f, Ink, Top, new Vec2(1400f, 120f), new Vec2(0f, -40f));

        int count = content.Levels.Length;
        // One column holds eight levels; a longer list goes on in a second column with the same row height.
        int columns = count > 8 ? 2 : 1;
        int perColumn = (count + columns - 1) / columns;
        float listHeight = CardSize.Y - ListTop - ListBottom;
        float rowHeight = MathF.Min(MaxRowHeight, listHeight / Math.Max(1, perColumn) - RowGap);
        float rowWidth = (CardSize.X - 100f - (columns - 1) * 40f) / columns;
        float text = MathF.Min(58f, rowHeight * 0.62f);

        var rows = new LevelSelectRow[count];
        for (int i = 0; i < count; i++)
        {
            int col = i / perColumn, line = i % perColumn;
            float x = -CardSize.X * 0.5f + 50f + col * (rowWidth + 40f) + rowWidth * 0.5f;
            // Pinned by its top edge to the card's top, one row height (and gap) below the last.
            var button = Element<Button>(card, "Level " + (i + 1), Top, new Vec2(rowWidth, rowHeight), new Vec2(x, -ListTop - line * (rowHeight + RowGap)));
            button.pivot = new Vec2(0.5f, 1f);
            button.shape = ImageShape.RoundedRect;
            button.cornerRadius = rowHeight * 0.5f;
            button.color = Soft;
            var go = button.gameObject;
            var badge = Element<Image>(go, "Badge", Left, new Vec2(rowHeight - 16f, rowHeight - 16f), new Vec2(8f, 0f));
            badge.shape = ImageShape.Circle;
            badge.color = Accent;
            badge.raycastTarget = false;
            var number = Label(badge.gameObject, "Number", "", text, Color.white, Centre, new Vec2(rowHeight, rowHeight), Vec2.Zero);
            var name = Label(go, "Name", "", text, Ink, Left, new Vec2(rowWidth * 0.5f, rowHeight), new Vec2(rowHeight + 20f, 0f), TextAlignment.MiddleLeft);
            var bestTime = Label(go, "BestTime", "", text, Ink, Right, new Vec2(rowWidth * 0.22f, rowHeight), new Vec2(-rowWidth * 0.12f - 30f, 0f), TextAlignment.MiddleRight);
            var bestPlace = Label(go, "BestPlace", "", text, Muted, Right, new Vec2(rowWidth * 0.12f, rowHeight), new Vec2(-30f, 0f), TextAlignment.MiddleRight);
            rows[i] = new LevelSelectRow { Button = button, Number = number, Name = name, BestTime = bestTime, BestPlace = bestPlace };
        }

        // The start screen offers the levels too, off to the side of the track and clear of the tutorial card.
        var open = CaptionButton(ui.TutorialPanel, "Levels", "LEVELS", BottomRight, new Vec2(300f, 130f), new Vec2(-40f, 340f), Card, Ink, 56f);

        var back = CaptionButton(card, "Back", "BACK", Bottom, new Vec2(480f, 140f), new Vec2(0f, 50f), Accent, Color.white, 64f);
        panel.SetActive(false);

        var select = ui.Root.AddComponent<LevelSelect>();
        select._panel = panel;
        select._rows = rows;
        select._back = back;
        open.onClick += select.Show;
        select._content = content;
        select._keeper = keeper;
        select._focus = Focusable(panel, null);
        // On the start screen Space and the arrows start the race: only Tab (or a shoulder button) reaches LEVELS.
        Focusable(ui.TutorialPanel, open).tabOnly = true;
        return select;
    }
}
