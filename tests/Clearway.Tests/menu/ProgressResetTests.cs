/*
 * Fills the preference store with progress and settings, then answers the reset's two questions on
 * the settings screen or calls ProgressReset.Run directly. Snapshots of the store show what went
 * and what stayed, and the files beside prefs.db show whether a copy was made. The copy is the
 * condition for the reset: a refusal at either question leaves neither a copy nor a change, and a
 * copy that cannot be made leaves the progress alone.
 */
using Clearway.Engine;
using Microsoft.Data.Sqlite;

/// <summary>Resetting the progress from the settings: asked twice, the store copied aside durably first, the settings kept.</summary>
public sealed class ProgressResetTests : MenuTest
{
    /// <summary>
    /// The first seven keys are progress and go with a reset; the four from MusicVolume on are
    /// settings and stay. A key added here belongs in the matching list of checks below.
    /// </summary>
    private void Progress()
    {
        Host.Preferences.SetInt(PreferenceKeys.Stars(1, 1), 3);
        Host.Preferences.SetInt(PreferenceKeys.Stars(2, 7), 2);
        Host.Preferences.SetInt(PreferenceKeys.Perfect(1, 1), 1);
        Host.Preferences.SetInt(PreferenceKeys.LastRegion, 2);
        Host.Preferences.SetInt(PreferenceKeys.PlaySeconds, 500);
        Host.Preferences.SetInt(PreferenceKeys.DailyStreak, 4);
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        Host.Preferences.SetInt(PreferenceKeys.MusicVolume, 40);
        Host.Preferences.SetInt(PreferenceKeys.ReducedMotion, 1);
        Host.Preferences.SetInt(PreferenceKeys.FreeHints, 1);
        Host.Preferences.SetInt(PreferenceKeys.Sound, 0);
    }

    private SettingsPanel Panel => Runtime.FindFirst<SettingsPanel>()!;
    private UiButton ButtonNamed(string name) => Object(name).GetComponent<UiButton>()!;

    /// <summary>
    /// The pattern would also match a copy's unfinished .tmp file, so an empty result rules that
    /// out too.
    /// </summary>
    private string[] Copies() => Directory.GetFiles(Host.DataFolder, "prefs.db.before-reset-*");

    [Theory]
    [InlineData("reset, keep")]
    [InlineData("reset, esc")]
    [InlineData("reset, go on, keep")]
    [InlineData("reset, go on, esc")]
    public void Keeping_at_either_question_resets_nothing_and_copies_nothing(string script)
    {
        Progress();
        Open(SettingsScene.Name);
        // Taken after the screen has opened, so that anything written on opening does not count as
        // a change.
        var before = Host.Preferences.Snapshot();
        foreach (var step in script.Split(", "))
        {
            if (step == "esc")
            {
                Host.PressKey(Key.Escape);
                // Esc is a key and needs a frame to be seen. Other words name buttons, and one
                // that is neither "reset" nor "go on" falls to Keep.
                Host.Step();
            }
            else Host.Tap(ButtonNamed(step switch { "reset" => "ResetProgress", "go on" => "GoOn", _ => "Keep" }));
        }
        Assert.Equal(0, Panel.Asked);
        Assert.Equal(before, Host.Preferences.Snapshot());
        Assert.Empty(Copies());
        Assert.Equal(SettingsScene.Name, Runtime.Scenes.ActiveName); // the Esc closed the question, not the screen
    }

    [Fact]
    public void After_the_second_question_the_progress_goes_the_settings_stay_and_a_copy_holds_what_was()
    {
        Progress();
        Open(SettingsScene.Name);
        Host.Tap(ButtonNamed("ResetProgress"));
        Assert.Equal(SettingsPanel.FirstTitle, Panel.questionTitle!.Text);
        Host.Tap(ButtonNamed("GoOn"));
        Assert.Equal(SettingsPanel.SecondTitle, Panel.questionTitle!.Text);
        Assert.True(Host.Preferences.HasKey(PreferenceKeys.Stars(1, 1))); // not yet
        // Both questions use the same GoOn button; only the title tells them apart, and only this
        // second press resets.
        Host.Tap(ButtonNamed("GoOn"));

        var now = Host.Preferences.Snapshot();
        foreach (var gone in new[] { PreferenceKeys.Stars(1, 1), PreferenceKeys.Stars(2, 7), PreferenceKeys.Perfect(1, 1), PreferenceKeys.LastRegion, PreferenceKeys.PlaySeconds, PreferenceKeys.DailyStreak, Spotlight.TutorialDoneKey })
            Assert.False(now.ContainsKey(gone), gone);
        Assert.Equal(40, now[PreferenceKeys.MusicVolume]);
        Assert.Equal(1, now[PreferenceKeys.ReducedMotion]);
        Assert.Equal(1, now[PreferenceKeys.FreeHints]);
        Assert.Equal(0, now[PreferenceKeys.Sound]);

        // The copy, read from the disk by a connection of its own, is the store as it was before.
        var copy = Assert.Single(Copies());
        // Without pooling the file is let go as soon as the connection is disposed.
        using (var db = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "SELECT ival FROM prefs WHERE key = 'Region2Level7'";
            // SQLite hands integers back as long, so the expected value has to be 2L to equal the
            // boxed result.
            Assert.Equal(2L, q.ExecuteScalar());
        }
        Assert.Contains(Notice.Pending, line => line == SettingsPanel.ResetDone + copy);
        Assert.False(File.Exists(copy + ".tmp"));

        // And the next start finds the progress gone.
        Assert.True(Host.Preferences.Flush(TimeSpan.FromSeconds(5)));
        Assert.False(SqlitePreferenceStore.ReadStored(Host.DataFolder).ContainsKey(PreferenceKeys.Stars(1, 1)));
    }

    [Fact]
    public void Without_a_copy_nothing_is_reset()
    {
        Progress();
        // A fixed time makes the copy's name known beforehand, so a file can be put in its place.
        var at = new DateTime(2027, 1, 3, 7, 0, 0);
        File.WriteAllText(Path.Combine(Host.DataFolder, ProgressReset.CopyName(at)), "in the way");
        var before = Host.Preferences.Snapshot();
        Assert.Null(ProgressReset.Run(at));
        Assert.Equal(before, Host.Preferences.Snapshot());
        Assert.Contains(Log.Errors, e => e.Contains("no copy could be kept", StringComparison.Ordinal));
    }
}
