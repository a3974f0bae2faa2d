using Clearway.Engine;

/// <summary>
/// Opens a link when tapped. Only http and https links and the game's own pages are handed on, and never to a
/// shell, so a link in the scene data cannot start a program. When nothing opens it (no opener, or one that
/// finds no browser), a notice names the address and the address is put on the clipboard.
/// </summary>
public class OpenLink : Component
{
    public string url = "";
    public string urlHttp = "";
    public bool isHttp;

    /// <summary>A link whose opener failed, set from the opener's thread; the clipboard is the window's, so the next frame answers.</summary>
    private string? failed;

    public void MouseDown()
    {
        string link = isHttp ? urlHttp : url;
        if (!App.OpenUrl(link, _ => Volatile.Write(ref failed, link))) Tell(link);
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref failed, null) is string link) Tell(link);
    }

    private static void Tell(string link)
    {
        string address = HomePage.Readable(link);
        Notice.Show(App.CopyText(address)
            ? "The page did not open; its address is copied: " + address
            : "The page did not open; its address is " + address);
    }
}
