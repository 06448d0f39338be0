/*
 * A colour value whose equality, operators and hash all rest on the same four floats.
 */
namespace Broadside.Engine;

/// <summary>Four float channels. Alpha (and the others) keep whatever is written; only the host clamps when drawing.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    /// <summary>
    /// Equals default(Color), so a colour left unassigned is transparent black.
    /// </summary>
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Cyan => new(0, 1, 1, 1);
    public static Color Red => new(1, 0, 0, 1);

    /// <summary>
    /// Maps 0 to 0, 255 to 1 and 128 to about 0.502.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Exact, with no tolerance for rounding; a NaN channel makes a colour unequal even to itself.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => $"({R}, {G}, {B}, {A})";
}
