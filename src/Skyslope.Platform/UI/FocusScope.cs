namespace Skyslope.Platform;

/// <summary>
/// Marks a screen whose controls the keyboard and gamepad can operate: every navigable, shown <see cref="Selectable"/>
/// in the object's subtree (down to a nested scope or canvas) belongs to it. Of all shown scopes only the topmost
/// one, the one holding the last-drawn control, takes keys and pad buttons.
/// </summary>
/// <remarks>
/// Without a shown scope the interface takes no key at all, so a race's keys never reach the race's own icons.
/// </remarks>
public sealed class FocusScope : Behaviour
{
    readonly List<Selectable> _members = new();

    /// <summary>The control focused when the screen comes up; the first member when null or not operable.</summary>
    public Selectable? firstSelected;

    /// <summary>
    /// A screen where the game's keys mean something else (a start screen where Space and the arrows start the
    /// race): only Tab or a shoulder button shows the focus; until then, and after an arrow key hides it again, every
    /// key passes through to the game.
    /// </summary>
    public bool tabOnly;

    /// <summary>
    /// Seconds of real time after the screen comes up during which the arrows, the d-pad and the stick do nothing on
    /// it. A screen that comes up in the middle of a race (a results card after a fall) would otherwise take the
    /// steering and glide presses the player was still making as moves off its first control. A way pressed then
    /// counts once it is pressed again.
    /// </summary>
    public float arrivalGrace;

    /// <summary>While true the screen takes no keys (it reads one itself, as a key binding does).</summary>
    public bool paused;

    /// <summary>Members in drawing order at the last layout, shown ones only. Do not modify.</summary>
    public IReadOnlyList<Selectable> Members => _members;

    internal void ClearMembers() => _members.Clear();

    internal void AddMember(Selectable s) => _members.Add(s);

    internal bool Contains(Selectable s)
    {
        for (int i = 0; i < _members.Count; i++) if (ReferenceEquals(_members[i], s)) return true;
        return false;
    }

    Selectable? _returnTo;

    /// <summary>
    /// Focuses <paramref name="s"/> instead of the first control the next time the screen comes up: a menu that a
    /// screen it opened goes back to comes back on the button that opened it.
    /// </summary>
    public void ReturnTo(Selectable? s) => _returnTo = s;

    /// <summary>The control to focus as the screen comes up: the one asked for by <see cref="ReturnTo"/>, once, else the default.</summary>
    internal Selectable? EntrySelectable()
    {
        var back = _returnTo;
        _returnTo = null;
        if (back != null && back.IsInteractable() && Contains(back)) return back;
        return DefaultSelectable();
    }

    /// <summary>The control to focus first: <see cref="firstSelected"/> when it can be operated, else the first member that can.</summary>
    public Selectable? DefaultSelectable()
    {
        if (firstSelected != null && firstSelected.IsInteractable() && Contains(firstSelected)) return firstSelected;
        for (int i = 0; i < _members.Count; i++)
            if (_members[i].IsInteractable()) return _members[i];
        return null;
    }
}
