namespace Clearway.Engine.Hosting;

/// <summary>A rectangle of the desktop in screen pixels: the window's inside, or a screen.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(ScreenRect o, int atLeast) =>
        Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X) >= atLeast &&
        Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y) >= atLeast;
}
