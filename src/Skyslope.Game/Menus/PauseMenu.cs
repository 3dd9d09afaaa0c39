/*
 * Builds the pause menu's objects once and keeps the references that PauseController needs to
 * drive them. Build makes a shaded root panel holding two centred cards, the menu and the quit
 * question, and returns everything hidden. No click is handled here: the controller subscribes to
 * the buttons and switches root and cards on and off.
 */
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The pause menu's card and its quit question, as built; the pause controller shows them and handles their buttons.</summary>
public sealed class PauseMenu
{
    /// <summary>
    /// Also hidden while the settings or level select cover the menu, so an inactive root does not
    /// mean the game is running.
    /// </summary>
    public required GameObject Root { get; init; }
    public required GameObject MenuCard { get; init; }
    /// <summary>
    /// Its own active flag is how the controller tells that the question is up; the two cards share
    /// the same spot, so showing one means hiding the other.
    /// </summary>
    public required GameObject QuitCard { get; init; }
    public required Button Resume { get; init; }
    public required Button Restart { get; init; }
    public required Button Settings { get; init; }
    public required Button LevelSelect { get; init; }
    public required Button Quit { get; init; }
    public required Button QuitYes { get; init; }
    public required Button QuitNo { get; init; }
    public required FocusScope MenuFocus { get; init; }

    static readonly Vec2 ButtonSize = new(700f, 124f);

    /// <summary>Builds the menu under <paramref name="canvas"/>, hidden.</summary>
    public static PauseMenu Build(GameObject canvas)
    {
        var root = SettingsWidgets.Panel(canvas, "Pause");
        SettingsWidgets.AddShade(root);

        var menu = SettingsWidgets.Card(root, "Menu", new Vec2(900f, 1000f), Vec2.Zero).gameObject;
        SettingsWidgets.Label(menu, "Title", "PAUSED", 100f, SettingsWidgets.Ink, SettingsWidgets.Top, new Vec2(860f, 130f), new Vec2(0f, -40f));
        var resume = MenuButton(menu, "Resume", "RESUME", SettingsWidgets.Good, 0);
        var restart = MenuButton(menu, "Restart", "RESTART LEVEL", SettingsWidgets.Accent, 1);
        var settings = MenuButton(menu, "Settings", "SETTINGS", SettingsWidgets.Calm, 2);
        var levels = MenuButton(menu, "LevelSelect", "LEVEL SELECT", SettingsWidgets.Calm, 3);
        var quit = MenuButton(menu, "Quit", "QUIT", SettingsWidgets.Ink, 4);

        var ask = SettingsWidgets.Card(root, "QuitCard", new Vec2(1000f, 560f), Vec2.Zero).gameObject;
        SettingsWidgets.Label(ask, "Title", "QUIT SKYSLOPE?", 90f, SettingsWidgets.Ink, SettingsWidgets.Top, new Vec2(960f, 130f), new Vec2(0f, -50f));
        SettingsWidgets.Label(ask, "Subtitle", "Your progress is saved.", 52f, SettingsWidgets.Muted, SettingsWidgets.Centre, new Vec2(960f, 80f), new Vec2(0f, 40f));
        var yes = SettingsWidgets.BigButton(ask, "Yes", "QUIT", SettingsWidgets.Accent, SettingsWidgets.Bottom, new Vec2(400f, 130f), new Vec2(-220f, 60f));
        var no = SettingsWidgets.BigButton(ask, "No", "CANCEL", SettingsWidgets.Good, SettingsWidgets.Bottom, new Vec2(400f, 130f), new Vec2(220f, 60f));
        // Only the menu's scope is kept, because the controller sets which button it returns to
        // after a side screen; with null it comes up on RESUME, given here.
        var menuFocus = SettingsWidgets.Focusable(menu, resume);
        // A second Enter after QUIT must not quit by mistake: the question comes up on CANCEL.
        SettingsWidgets.Focusable(ask, no);
        ask.SetActive(false);

        // The menu card stays active under the hidden root, while the quit card was switched off
        // by itself.
        root.SetActive(false);
        return new PauseMenu
        {
            Root = root, MenuCard = menu, QuitCard = ask, Resume = resume, Restart = restart, Settings = settings,
            LevelSelect = levels, Quit = quit, QuitYes = yes, QuitNo = no, MenuFocus = menuFocus,
        };
    }

    /// <summary>
    /// Rows step down by 152, leaving 28 between buttons 124 high: row 0 sits at -200, row 4 at
    /// -808. A row 5 would land at -960 on a card 1000 high, so another button needs a taller card.
    /// </summary>
    static Button MenuButton(GameObject card, string name, string caption, Color color, int row) =>
        SettingsWidgets.BigButton(card, name, caption, color, SettingsWidgets.Top, ButtonSize, new Vec2(0f, -200f - row * 152f), 60f);
}
