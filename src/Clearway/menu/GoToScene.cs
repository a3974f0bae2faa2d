using Clearway.Engine;

/// <summary>
/// The preloader's choice: a first-time player goes straight into level 1, everybody else to the main
/// menu. The flag is saved before the play scene loads, so a crash in the first level does not replay
/// the first start forever.
/// </summary>
/// <remarks>
/// Stars in the preference store also mark a returning player: a save file lost or kept aside as damaged
/// must not send someone with progress back into level 1 as if the game were new. The flag is written again
/// then, so the next start finds it.
/// </remarks>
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
        App.LoadScene(HasStars() ? sceneMainMenu : sceneGame);
    }

    private static bool HasStars()
    {
        foreach (var (key, value) in Runtime.Current.Preferences.Snapshot())
            if (value is int stars && stars > 0 && PreferenceKeys.IsStars(key)) return true;
        return false;
    }
}
