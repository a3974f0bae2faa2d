/*
 * Follows each setting from the preference store to the place where it acts. The theories store
 * good, odd, mistyped and missing values and read them through the static setting classes; the
 * other tests write settings, or work the screen's sliders and switches by pointer and keyboard,
 * and look at the store, the Runtime and Audio for the result. SettingsAcrossStartsTests uses two
 * GameTests on one folder, since a restart needs a data folder that outlives the first run.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>The settings as the preference store hands them over, as the screen writes them, and as they act.</summary>
public sealed class SettingsTests : MenuTest
{
    /// <summary>
    /// Text stands for a string under a key that should hold a number, Missing for no entry.
    /// </summary>
    public enum Stored { Int, Text, Missing }

    private void Store(string key, Stored how, int value)
    {
        // With Missing neither line runs and the key stays unset; the value counts only for Int.
        if (how == Stored.Int) Host.Preferences.SetInt(key, value);
        if (how == Stored.Text) Host.Preferences.SetString(key, "yes");
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a key and this finds the
    /// property that reads it. An unknown key throws rather than passing for a switch that is off.
    /// </summary>
    private static bool ReadSwitch(string key) => key switch
    {
        PreferenceKeys.ReducedMotion => Motion.Reduced,
        PreferenceKeys.ShowClock => PlaySettings.ShowClock,
        PreferenceKeys.PauseOnFocusLoss => PlaySettings.PauseOnFocusLoss,
        PreferenceKeys.ColourBlindBlocks => PlaySettings.ColourBlindBlocks,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// The odd numbers tell the readings apart: 7 must not turn reduced motion on, as "not zero"
    /// would, and -1 must not turn the clock off, as "equal to 1" would. Each falls back to its own
    /// default, off for the first and on for the second.
    /// </summary>
    [Theory]
    [InlineData(PreferenceKeys.ReducedMotion, Stored.Int, 1, true)]
    [InlineData(PreferenceKeys.ReducedMotion, Stored.Int, 0, false)]
    [InlineData(PreferenceKeys.ReducedMotion, Stored.Int, 7, false)]
    [InlineData(PreferenceKeys.ReducedMotion, Stored.Text, 0, false)]
    [InlineData(PreferenceKeys.ReducedMotion, Stored.Missing, 0, false)]
    [InlineData(PreferenceKeys.ShowClock, Stored.Int, 0, false)]
    [InlineData(PreferenceKeys.ShowClock, Stored.Int, 1, true)]
    [InlineData(PreferenceKeys.ShowClock, Stored.Int, -1, true)]
    [InlineData(PreferenceKeys.ShowClock, Stored.Text, 0, true)]
    [InlineData(PreferenceKeys.ShowClock, Stored.Missing, 0, true)]
    [InlineData(PreferenceKeys.PauseOnFocusLoss, Stored.Int, 0, false)]
    [InlineData(PreferenceKeys.PauseOnFocusLoss, Stored.Int, 2, true)]
    [InlineData(PreferenceKeys.PauseOnFocusLoss, Stored.Text, 0, true)]
    [InlineData(PreferenceKeys.PauseOnFocusLoss, Stored.Missing, 0, true)]
    [InlineData(PreferenceKeys.ColourBlindBlocks, Stored.Int, 1, true)]
    [InlineData(PreferenceKeys.ColourBlindBlocks, Stored.Int, int.MaxValue, false)]
    [InlineData(PreferenceKeys.ColourBlindBlocks, Stored.Text, 0, false)]
    [InlineData(PreferenceKeys.ColourBlindBlocks, Stored.Missing, 0, false)]
    public void A_stored_switch_reads_as_stored_only_when_it_is_1_or_0_and_as_the_default_otherwise(string key, Stored how, int value, bool expected)
    {
        Store(key, how, value);
        Assert.Equal(expected, ReadSwitch(key));
    }

    /// <summary>
    /// A stored value out of range is not moved to the nearest end: 74 reads as 100, not 75.
    /// Writing differs, as the next test shows, where 200 is kept as 150.
    /// </summary>
    [Theory]
    [InlineData(Stored.Int, 75, 75)]
    [InlineData(Stored.Int, 150, 150)]
    [InlineData(Stored.Int, 125, 125)]
    [InlineData(Stored.Int, 74, 100)]
    [InlineData(Stored.Int, 151, 100)]
    [InlineData(Stored.Int, 0, 100)]
    [InlineData(Stored.Int, -100, 100)]
    [InlineData(Stored.Text, 0, 100)]
    [InlineData(Stored.Missing, 0, 100)]
    public void The_interface_size_reads_as_stored_from_75_to_150_and_as_100_otherwise(Stored how, int value, int expected)
    {
        Store(PreferenceKeys.InterfaceScale, how, value);
        Assert.Equal(expected, InterfaceScale.Percent);
    }

    [Fact]
    public void Each_switch_written_is_kept_under_its_own_key_and_acts_at_once()
    {
        GameSetup.Boot(Runtime);
        Assert.Equal(SceneCatalog.FadeSeconds, Runtime.Scenes.FadeSeconds);
        Motion.Reduced = true;
        // Read from the Runtime rather than from Motion, so the change is seen to have reached the
        // scenes without another boot.
        Assert.Equal(0f, Runtime.Scenes.FadeSeconds); // the next scene change cuts
        PlaySettings.PauseOnFocusLoss = false;
        Assert.False(Runtime.PauseOnFocusLoss);
        PlaySettings.ShowClock = false;
        PlaySettings.ColourBlindBlocks = true;
        InterfaceScale.Percent = 200; // held to its range
        // The fallback of -99 is none of the expected values, so a key that was not written cannot
        // pass for a stored 0.
        foreach (var (key, value) in new[] { (PreferenceKeys.ReducedMotion, 1), (PreferenceKeys.PauseOnFocusLoss, 0), (PreferenceKeys.ShowClock, 0), (PreferenceKeys.ColourBlindBlocks, 1), (PreferenceKeys.InterfaceScale, 150) })
            Assert.Equal(value, Host.Preferences.GetInt(key, -99));
        Motion.Reduced = false;
        Assert.Equal(SceneCatalog.FadeSeconds, Runtime.Scenes.FadeSeconds);
    }

    private SettingSlider MusicSlider => Runtime.FindObject("MusicvolumeSlider")!.GetComponent<SettingSlider>()!;

    /// <summary>
    /// Moves in four equal parts with a frame after each: from x = 100 to 500 the pointer stops at
    /// 200, 300, 400 and 500.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        Host.PressScreen(from);
        Host.Step();
        for (int i = 1; i <= 4; i++)
        {
            Host.MoveScreen(Vector2.Lerp(from, to, i / 4f));
            Host.Step();
        }
        Host.Release();
        Host.Step();
    }

    [Fact]
    public void A_volume_slider_follows_the_pointer_and_stops_at_its_ends_when_dragged_past_them()
    {
        Open(SettingsScene.Name);
        var slider = MusicSlider;
        var (left, size) = slider.track!.ScreenRect;
        // Half the height down, so that the drags run along the middle of the track.
        float y = left.Y + size.Y / 2f;
        var knob = slider.knob!.Transform.Position;

        Drag(new Vector2(knob.X, y), new Vector2(left.X - 300, y));
        Assert.Equal(0, SoundSettings.MusicVolume);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Host.Preferences.GetInt(PreferenceKeys.MusicVolume, -1));
        Assert.Equal(0f, Audio.MusicVolume);

        // The first drag left the knob at the left end, so this one takes hold of it there.
        Drag(new Vector2(left.X, y), new Vector2(left.X + size.X + 500, y));
        Assert.Equal(100, SoundSettings.MusicVolume);

        // A press on the track puts the knob there: a quarter of the way is 25 %.
        Host.Tap(slider.hit!); // the middle of the track
        Assert.Equal(50, SoundSettings.MusicVolume);
        // The audio gets the percentage by way of SoundSettings.Gain, not as a plain fraction.
        Assert.Equal(SoundSettings.Gain(50), Audio.MusicVolume);
        Assert.Equal("50%", slider.valueText!.Text);
        // The knob is given one more frame to take its new place before its position is read.
        Host.Step();
        Assert.Equal(new Vector3(left.X + size.X / 2f, y, 0).X, slider.knob.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void In_the_keyboards_focus_a_slider_takes_Left_and_Right_for_its_value_and_Tab_moves_on()
    {
        // One press changes the value by 5, so from 3 a press to the left would pass zero and is
        // held there; two to the right then make 10.
        SoundSettings.MusicVolume = 3;
        Open(SettingsScene.Name);
        var slider = MusicSlider;
        Runtime.Focus.Set(slider);
        void Hit(Key k) { Host.PressKey(k); Host.Step(); }
        Hit(Key.Left);
        Assert.Equal(0, SoundSettings.MusicVolume); // stops at its end
        Hit(Key.Right);
        Hit(Key.Right);
        Assert.Equal(10, SoundSettings.MusicVolume);
        Assert.Same(slider, Runtime.Focus.Current);
        Hit(Key.Tab);
        Assert.NotSame(slider, Runtime.Focus.Current);
        // With the focus elsewhere the same key must leave the volume at 10.
        Hit(Key.Right);
        Assert.Equal(10, SoundSettings.MusicVolume);
    }

    [Fact]
    public void A_switch_on_the_screen_turns_its_setting_over_and_shows_changes_made_elsewhere()
    {
        Open(SettingsScene.Name);
        var clock = Object("ShowtheclockSwitch");
        var word = clock.Transform.Find("Word")!.SceneObject.GetComponent<UiText>()!;
        // Nothing has been stored yet, so the switch shows the default, which is on.
        Assert.Equal(SettingSwitch.OnText, word.Text);
        Host.Tap(clock.GetComponent<UiButton>()!);
        Assert.False(PlaySettings.ShowClock);
        Assert.Equal(SettingSwitch.OffText, word.Text);

        // M turns the sound off on this screen too, and the sound switch shows it.
        var sound = Object("SoundSwitch").Transform.Find("Word")!.SceneObject.GetComponent<UiText>()!;
        // Written straight to the store, past the switch, which has to pick the change up by
        // itself within a frame.
        Host.Preferences.SetInt(PreferenceKeys.Sound, 1);
        Host.Step();
        Assert.Equal(SettingSwitch.OnText, sound.Text);
        // SoundKey is what answers M, and this test creates it itself.
        SoundKey.Create();
        Host.PressKey(Key.M);
        Host.Steps(2);
        Assert.Equal(SettingSwitch.OffText, sound.Text);
        Assert.Equal(0f, Audio.MasterVolume);
    }

    [Fact]
    public void Esc_and_the_back_button_lead_from_the_settings_to_the_main_menu()
    {
        Open(SettingsScene.Name);
        Host.PressKey(Key.Escape);
        Host.Steps(2);
        Assert.Equal(MainMenuScene.Name, Runtime.Scenes.ActiveName);
        // The main menu's button is tapped through the camera and acts once its press animation
        // has run out, which Tap waits for; the settings screen's Back is a UiButton.
        Tap(Object("Settings"));
        Host.Step();
        Assert.Equal(SettingsScene.Name, Runtime.Scenes.ActiveName);
        Host.Tap(Object("SettingsBack").GetComponent<UiButton>()!);
        Host.Step();
        Assert.Equal(MainMenuScene.Name, Runtime.Scenes.ActiveName);
    }
}

/// <summary>Settings chosen in one run are the ones the next start plays with.</summary>
public sealed class SettingsAcrossStartsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("clearway-settings-").FullName;

    public void Dispose()
    {
        // Lets go of the database file, which pooled connections would otherwise hold open while
        // the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_setting_written_before_a_restart_is_read_and_in_effect_from_the_next_boot()
    {
        // The block disposes the first run before the second opens the same folder.
        using (var first = new GameTest(_data))
        {
            GameSetup.Boot(first.Runtime);
            first.Host.Step();
            // Each value differs from its default, so a second start that fell back to the
            // defaults would fail every check.
            Motion.Reduced = true;
            PlaySettings.ShowClock = false;
            PlaySettings.PauseOnFocusLoss = false;
            PlaySettings.ColourBlindBlocks = true;
            InterfaceScale.Percent = 125;
        }
        using var next = new GameTest(_data);
        GameSetup.Boot(next.Runtime);
        Assert.True(Motion.Reduced);
        // This Runtime is new, so a fade of zero can only come from the stored setting as applied
        // by Boot; no frame has been run yet.
        Assert.Equal(0f, next.Runtime.Scenes.FadeSeconds);
        Assert.False(PlaySettings.ShowClock);
        Assert.False(next.Runtime.PauseOnFocusLoss);
        Assert.True(PlaySettings.ColourBlindBlocks);
        Assert.Equal(125, InterfaceScale.Percent);
    }
}
