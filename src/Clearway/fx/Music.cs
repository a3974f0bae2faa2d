using Clearway.Engine;

/// <summary>
/// The one music player of the run: it survives scene changes and plays the in-game clip in the play
/// scene, the menu clip everywhere else, without restarting when the clip stays the same. While the window is in
/// the background the music waits where it is (faded out by the output), unless the player has turned that off.
/// </summary>
public class Music : Component
{
    public const string PlaySceneName = "Game";

    public static Music? instance;

    public AudioClip? mainMenu;
    public AudioClip? inGame;
    public string? sceneName;
    public AudioSource? AS;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            // Removal happens at the end of the frame; switched off now, the copy never starts, never
            // touches the master volume and never plays.
            SceneObject.SetActive(false);
            SceneObject.Destroy();
            return;
        }
        instance = this;
        App.KeepAcrossLoads(SceneObject);
    }

    protected override void Start()
    {
        // Only ever towards silence: turning sound on is the sound switch's decision.
        if (Prefs.GetInt(PreferenceKeys.Sound) == 0) Audio.MasterVolume = 0f;
        AS = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        FollowScene();
        FollowWindow();
    }

    private void FollowScene()
    {
        string name = App.ActiveSceneName;
        if (name == sceneName) return;
        sceneName = name;
        var clip = string.Equals(name, PlaySceneName, StringComparison.Ordinal) ? inGame : mainMenu;
        if (AS == null || AS.Clip == clip) return;
        AS.Stop();
        AS.Clip = clip;
        AS.Play();
    }

    // The setting is read only while the window is away, and each frame then, so turning it off there lets the music go on at once.
    private void FollowWindow()
    {
        if (AS == null) return;
        bool hold = App.InBackground && SoundSettings.FadeMusicInBackground;
        if (hold == AS.IsPaused) return;
        if (hold) AS.Pause();
        else AS.UnPause();
    }

    internal static void ResetForTests() => instance = null;
}
