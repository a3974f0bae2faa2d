namespace Clearway.Engine.Platform;

/// <summary>The desktop's clipboard, where the window has one.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false where it could not be done.</summary>
    bool Copy(string text);
}
