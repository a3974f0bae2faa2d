using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>The desktop's clipboard as the window library reaches it; only while the window is open.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public bool Copy(string text)
    {
        Rl.SetClipboardText(text);
        return true;
    }
}
