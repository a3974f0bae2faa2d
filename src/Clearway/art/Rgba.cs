using System.Runtime.CompilerServices;
using Clearway.Engine;

/// <summary>A colour with straight (not premultiplied) float channels, for painting.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public static Rgba From(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };
    /// <summary>Mixes towards white (t &gt; 0) or black (t &lt; 0), keeping alpha.</summary>
    public Rgba Shade(float t) => t >= 0 ? Mix(this, new Rgba(1, 1, 1, A), t) : Mix(this, new Rgba(0, 0, 0, A), -t);

    public static Rgba Mix(Rgba x, Rgba y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }
}

/// <summary>Signed distance in pixels to a shape's edge at a point: negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>The colour a fill lays down at a point.</summary>
public delegate Rgba Paint(float x, float y);
