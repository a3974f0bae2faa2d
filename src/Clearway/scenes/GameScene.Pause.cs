using System.Numerics;
using Clearway.Engine;

public static partial class GameScene
{
    /// <summary>The pause's sorting orders: over the end panel (20 to 24), under the leave question (40) and the settings over it.</summary>
    public const int PauseOrder = 30, PauseSettingsOrder = 50;

    /// <summary>
    /// The pause button at the top right, and the pause: an opaque cover over the whole screen (the board cannot be
    /// studied while the clock stands), "Paused" with where the level stands, and Resume, Restart, Settings, Levels
    /// and the solution one under the other; the settings overlay opens over it.
    /// </summary>
    private static PlayPause Pause(UiButton back, LeaveQuestion question)
    {
        var button = Button("PauseButton", null, new Vector2(VirtualScreen.Width - 52, 64), new Vector2(72, 72), Art.ButtonRound, Art.Icon.Pause);
        var key = Text("PauseButtonCaption", button.SceneObject, new Vector2(-58, 0), KeyTable.KeysOf(KeyScreen.Play, KeyAction.Pause), 18, Quiet);
        key.Size = new Vector2(40, 24);
        key.Align = TextAlign.Right;

        var root = new SceneObject("PauseScreen");
        var pause = root.AddComponent<PlayPause>();
        var view = SettingsScene.Place("PauseView", root, Vector2.Zero);
        SettingsScene.Image("PauseCover", view, VirtualScreen.Centre, VirtualScreen.Size * 3f, null, SettingsScene.Cover, PauseOrder);
        SettingsScene.Blocker("PauseBlocker", view, VirtualScreen.Centre, PauseOrder);
        var title = SettingsScene.Text("PauseTitle", view, new Vector2(VirtualScreen.Centre.X, 250), PlayPause.Title, 52, Color.White, PauseOrder + 1, bold: true);
        title.Size = new Vector2(400, 70);
        pause.detail = SettingsScene.Text("PauseDetail", view, new Vector2(VirtualScreen.Centre.X, 312), "", 26, Quiet, PauseOrder + 1);
        pause.detail.Size = new Vector2(400, 36);

        var size = new Vector2(300, 72);
        float y = 410f;
        UiButton Row(string name, string word, Color color, Action click)
        {
            var b = SettingsScene.WordButton(name, view, new Vector2(VirtualScreen.Centre.X, y), size, word, color, PauseOrder + 1);
            b.OnClick.Add(Sounds.Press);
            b.OnClick.Add(click);
            y += 92f;
            return b;
        }
        var plain = new Color(0.93f, 0.94f, 0.96f, 1f);
        pause.resume = Row("Resume", "Resume", new Color(0.18f, 0.80f, 0.44f, 1f), pause.Resume);
        pause.resume.FocusPriority = 1;
        pause.restart = Row("PauseRestart", "Restart", plain, pause.Restart);
        pause.settings = Row("PauseSettings", "Settings", plain, pause.OpenSettings);
        pause.levels = Row("PauseLevels", "Levels", plain, pause.Leave);
        pause.solution = Row("PauseSolution", "Solution", plain, pause.ShowSolution);
        var warning = SettingsScene.Text("PauseSolutionNote", view, new Vector2(VirtualScreen.Centre.X, y - 92f + 52f), "Shown, the solution costs this level's perfect mark", 18, Quiet, PauseOrder + 1);
        warning.Size = new Vector2(480, 26);

        button.OnClick.Add(() => pause.Open());
        pause.pauseButton = button;
        pause.panel = view;
        pause.back = back;
        pause.question = question;
        pause.buildSettings = () =>
        {
            var settings = SettingsScene.Overlay(PauseSettingsOrder);
            settings.SceneObject.Transform.SetParent(root.Transform, keepWorld: false);
            // Made after the play screen was laid out: laid out with the pause it opens over.
            root.World.FindAll<ScreenLayout>().Find(l => l.arrange?.Target is PlayLayout)?.Again();
            // The pause is back before the settings go, so the keyboard finds its Settings button again.
            settings.Back = () =>
            {
                view.SetActive(true);
                settings.Close();
            };
            return settings;
        };
        return pause;
    }
}
