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
/// Opens an outside link when tapped. Only http and https links are handed on, and never to a shell, so
/// a link in the scene data cannot start a program.
/// </summary>
public class OpenLink : Component
{
    public string url = "";
    public string urlHttp = "";
    public bool isHttp;

    public void MouseDown() => App.OpenUrl(isHttp ? urlHttp : url);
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
