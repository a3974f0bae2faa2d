using Clearway.Engine;

/// <summary>Quits the game when tapped.</summary>
public class QuitGame : Component
{
    public void MouseDown() => App.Quit();
}
