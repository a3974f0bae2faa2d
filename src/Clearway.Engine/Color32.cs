/*
 * Packs a colour into four bytes, taken from a 32-bit number or narrowed from a float Color.
 */
namespace Clearway.Engine;

/// <summary>A colour with four 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>
    /// Red is the top byte and alpha the lowest: 0xFF800040 gives 255, 128, 0, 64.
    /// </summary>
    public static Color32 FromHex(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Clamped first, as a byte cannot hold a result outside 0 to 255; then 0.5 becomes 127.5 and
    /// rounds to 128, where a bare cast would give 127.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so unequal colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
