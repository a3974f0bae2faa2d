using Clearway.Engine;

/// <summary>
/// The preloader's choice: a first-time player goes straight into level 1, everybody else to the main
/// menu. The flag is saved before the play scene loads, so a crash in the first level does not replay
/// the first start forever.
/// </summary>
public class GoToScene : Component
{
    public const string FirstRunKey = "FirstRunGame";

    public string sceneMainMenu = "MainMenu";
    public string sceneGame = "Game";

    protected override void Start()
    {
        if (SaveSystem.Get<bool>(FirstRunKey))
        {
            App.LoadScene(sceneMainMenu);
            return;
        }
        SaveSystem.Set(FirstRunKey, true, true);
        App.LoadScene(sceneGame);
    }
}
