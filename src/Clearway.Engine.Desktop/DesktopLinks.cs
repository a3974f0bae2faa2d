using System.Diagnostics;

namespace Clearway.Engine.Desktop;

/// <summary>Opens checked links with the desktop's own opener, never through a shell command line.</summary>
public sealed class DesktopLinks(DesktopPlatform platform) : ILinkLauncher
{
    public bool Launch(Uri link, Action<Uri>? failedLater)
    {
        try
        {
            // The shell's open on Windows may hand the link to a browser that is already running and start no process.
            var p = Process.Start(StartInfo(link, platform));
            if (p == null) return true;
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                int code = p.ExitCode;
                p.Dispose();
                if (code == 0) return;
                Log.Error($"The desktop's opener could not open '{link}' (exit code {code}).");
                failedLater?.Invoke(link);
            };
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open link '{link}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// How each platform opens a checked link: Windows through the shell's open verb on the link itself
    /// (ShellExecute, no command line is parsed), macOS with open, Linux with xdg-open; the link is one
    /// argument, in its escaped form.
    /// </summary>
    public static ProcessStartInfo StartInfo(Uri uri, DesktopPlatform platform)
    {
        if (platform == DesktopPlatform.Windows) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(platform == DesktopPlatform.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }
}
