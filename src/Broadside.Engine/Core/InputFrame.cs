using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// Everything a frame's rules see of the host's input, as it stands just before the frame runs: the move axis, the
/// pointer, the actions held and pressed since the last frame, the wheel, and the window's focus and close.
/// A recorded run is a list of these.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public Vector2 Move;
    public Vector2 Pointer;
    public bool PointerDown;
    /// <summary>The pointer was down in the frame before (a press is down now and not then).</summary>
    public bool PointerWasDown;
    /// <summary>One bit per <see cref="InputAction"/>: held.</summary>
    public ushort Down;
    /// <summary>One bit per <see cref="InputAction"/>: pressed since the last frame.</summary>
    public ushort Pressed;
    public float Scroll;
    public bool FocusLost;
    public bool CloseRequested;

    public readonly bool Equals(InputFrame o) =>
        BitEq(Move.X, o.Move.X) && BitEq(Move.Y, o.Move.Y) && BitEq(Pointer.X, o.Pointer.X) && BitEq(Pointer.Y, o.Pointer.Y)
        && PointerDown == o.PointerDown && PointerWasDown == o.PointerWasDown && Down == o.Down && Pressed == o.Pressed && BitEq(Scroll, o.Scroll)
        && FocusLost == o.FocusLost && CloseRequested == o.CloseRequested;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(Move, Pointer, Down, Pressed);

    // Bit for bit: a replay must hand the rules the very same floats.
    private static bool BitEq(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
