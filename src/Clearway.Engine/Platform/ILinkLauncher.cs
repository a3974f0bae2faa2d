namespace Clearway.Engine.Platform;

/// <summary>Hands a link that <see cref="LinkOpener"/> has checked to whatever opens links on this machine (the desktop's browser).</summary>
public interface ILinkLauncher
{
    /// <summary>
    /// False when nothing could be started. An opener that starts and then reports failure (no browser found) calls
    /// <paramref name="failedLater"/>, on a thread of its own.
    /// </summary>
    bool Launch(Uri link, Action<Uri>? failedLater);
}
