/*
 * Represents a colour as floats (Color) or bytes (Color32), with implicit conversions both ways.
 * Widening divides each channel by 255; narrowing clamps to 0 to 1 and rounds, so values outside
 * that range and fine steps are lost. Lerp and multiplication exist only on Color.
 */
using System.Globalization;

namespace Clearway.Engine;

/// <summary>A colour with four floating-point channels, nominally 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>
    /// Clamping t keeps the result between x and y; alpha blends like the other channels, so Clear
    /// to White at 0.25 gives 0.25 in all four.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Tints channel by channel without clamping; White leaves the other operand unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>A colour with four 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>
    /// Reads red from the top byte and alpha from the lowest: 0xFF8000FF gives 255, 128, 0, 255.
    /// Alpha must be included, since 0xFF8000 would read as 0, 255, 128, 0.
    /// </summary>
    public static Color32 FromHex(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Clamping comes before the cast because a byte cannot hold results outside 0 to 255. Halves
    /// round to even, so 0.5 becomes 127.5 and then 128.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own byte of the int, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
