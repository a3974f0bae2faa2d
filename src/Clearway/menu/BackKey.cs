using Clearway.Engine;

/// <summary>Esc goes one screen up, to <see cref="scene"/>; with no scene set it does nothing.</summary>
public class BackKey : Component
{
    public string scene = "";

    protected override void Update()
    {
        if (Input.KeyWentDown(Key.Escape) && scene.Length > 0) App.LoadScene(scene);
    }
}
