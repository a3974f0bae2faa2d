using Clearway.Engine;

/// <summary>Loads a named scene when tapped.</summary>
public class OpenScene : Component
{
    public string scene = "";

    public void MouseDown() => App.LoadScene(scene);
    public void Click_OpenScene() => App.LoadScene(scene);
}
