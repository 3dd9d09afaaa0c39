using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Everything a frame's input source decided, in a form that compares by value: the primary pointer, the keys that
/// went down and are held, the gamepad and the window focus. Touches are not kept: the desktop reports none.
/// </summary>
public readonly record struct InputFrame(
    byte Flags, float X, float Y, ulong Down0, ulong Down1, ulong Held0, ulong Held1, ushort PadHeld, float PadX, float PadY)
{
    const byte PointerDownFlag = 1, PointerHeldFlag = 2, PointerUpFlag = 4, FocusFlag = 8, PadFlag = 16;

    // Every key, listed once, so a frame is read without allocating.
    static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

    /// <summary>The input of a window that has focus and nothing pressed.</summary>
    public static readonly InputFrame Idle = new(FocusFlag, 0f, 0f, 0, 0, 0, 0, 0, 0f, 0f);

    /// <summary>Reads what <paramref name="state"/> holds now.</summary>
    public static InputFrame Of(InputState state)
    {
        ulong down0 = 0, down1 = 0, held0 = 0, held1 = 0;
        foreach (var key in Keys)
        {
            if (key == KeyCode.None) continue;
            int bit = (int)key;
            if (state.GetKeyDown(key)) Set(ref down0, ref down1, bit);
            if (state.GetKey(key)) Set(ref held0, ref held1, bit);
        }
        byte flags = 0;
        if (state.PointerDown) flags |= PointerDownFlag;
        if (state.PointerHeld) flags |= PointerHeldFlag;
        if (state.PointerUp) flags |= PointerUpFlag;
        if (state.HasFocus) flags |= FocusFlag;
        var pad = state.Gamepad;
        if (pad.connected) flags |= PadFlag;
        return new InputFrame(flags, state.PointerPosition.X, state.PointerPosition.Y, down0, down1, held0, held1, (ushort)pad.held, pad.leftX, pad.leftY);
    }

    /// <summary>Puts this frame's input into <paramref name="state"/>, replacing what a source would have set.</summary>
    public void ApplyTo(InputState state)
    {
        state.PointerDown = (Flags & PointerDownFlag) != 0;
        state.PointerHeld = (Flags & PointerHeldFlag) != 0;
        state.PointerUp = (Flags & PointerUpFlag) != 0;
        state.HasFocus = (Flags & FocusFlag) != 0;
        state.PointerPosition = new Vec2(X, Y);
        foreach (var key in Keys)
        {
            if (key == KeyCode.None) continue;
            int bit = (int)key;
            if (IsSet(Down0, Down1, bit)) state.SetKeyDown(key);
            state.SetKeyHeld(key, IsSet(Held0, Held1, bit));
        }
        state.Gamepad = (Flags & PadFlag) != 0 ? new GamepadState(true, (GamepadButtons)PadHeld, PadX, PadY) : GamepadState.Disconnected;
    }

    public void Write(BinaryWriter w)
    {
        w.Write(Flags);
        w.Write(X);
        w.Write(Y);
        w.Write(Down0);
        w.Write(Down1);
        w.Write(Held0);
        w.Write(Held1);
        w.Write(PadHeld);
        w.Write(PadX);
        w.Write(PadY);
    }

    public static InputFrame Read(BinaryReader r) =>
        new(r.ReadByte(), r.ReadSingle(), r.ReadSingle(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt16(), r.ReadSingle(), r.ReadSingle());

    static void Set(ref ulong low, ref ulong high, int bit)
    {
        if (bit < 64) low |= 1UL << bit;
        else high |= 1UL << (bit - 64);
    }

    static bool IsSet(ulong low, ulong high, int bit) => bit < 64 ? (low & (1UL << bit)) != 0 : (high & (1UL << (bit - 64))) != 0;
}
