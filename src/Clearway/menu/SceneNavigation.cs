using Clearway.Engine;

/// <summary>Loads a named scene when tapped.</summary>
public class OpenScene : Component
{
    public string scene = "";

    public void MouseDown() => App.LoadScene(scene);
    public void Click_OpenScene() => App.LoadScene(scene);
}

/// <summary>Quits the game when tapped.</summary>
public class QuitGame : Component
{
    public void MouseDown() => App.Quit();
}

/// <summary>
/// Opens a link when tapped. Only http and https links and the game's own pages are handed on, and never to a
/// shell, so a link in the scene data cannot start a program. When nothing opens it (no opener, or one that
/// finds no browser), the player is told so on screen and finds the address on the clipboard.
/// </summary>
public class OpenLink : Component
{
    public string url = "";
    public string urlHttp = "";
    public bool isHttp;
    /// <summary>Two lines for the player when the link does not open: what happened, and the address.</summary>
    public UiText? notice, noticeAddress;
    public const float NoticeSeconds = 8f;

    /// <summary>A link whose opener failed, set from the opener's thread, shown on the next frame.</summary>
    private string? failed;
    private float noticeUntil = -1f;

    public void MouseDown()
    {
        string link = isHttp ? urlHttp : url;
        if (!App.OpenUrl(link, _ => Volatile.Write(ref failed, link))) Tell(link);
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref failed, null) is string link) Tell(link);
        if (noticeUntil >= 0f && Time.Now >= noticeUntil) Show("", "", -1f);
    }

    private void Tell(string link)
    {
        string address = HomePage.Readable(link);
        bool copied = App.CopyText(address);
        Show(copied ? "The page did not open. Its address is copied:" : "The page did not open. Its address:", address, Time.Now + NoticeSeconds);
    }

    private void Show(string what, string address, float until)
    {
        if (notice != null) notice.Text = what;
        if (noticeAddress != null) noticeAddress.Text = address;
        noticeUntil = until;
    }
}

/// <summary>Esc goes one screen up, to <see cref="scene"/>; with no scene set it does nothing.</summary>
public class BackKey : Component
{
    public string scene = "";

    protected override void Update()
    {
        if (Input.KeyWentDown(Key.Escape) && scene.Length > 0) App.LoadScene(scene);
    }
}
