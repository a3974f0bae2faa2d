/*
 * Opens scenes in the test host, taps buttons or presses M, lets frames pass, then reads the music
 * source, the master volume and the stored preferences. The play count tells a clip that went on
 * from one that was started again, and the source's position tells waiting from playing.
 * Music.instance and Audio.MasterVolume are static, so a scene with a player must be open before
 * the source is read. The second class presses M and follows the sign that comes up through its
 * time on screen.
 */
using Clearway.Engine;

/// <summary>The music player across scene changes and the sound switch with its stored choice.</summary>
public sealed class MusicTests : MenuTest
{
    /// <summary>
    /// Goes through the static instance on each use, so after a scene change it gives the player
    /// that is current then.
    /// </summary>
    private AudioSource Source => Music.instance!.AS!;
    private SoundButton Switch => One<SoundButton>();

    [Fact]
    public void The_clip_follows_the_scene_and_menus_do_not_restart_it()
    {
        Open(MainMenuScene.Name);
        Assert.Same(Sounds.MenuMusic, Source.Clip);
        Assert.True(Source.IsPlaying);
        Assert.True(Source.Loop);
        // A restart of the same clip would leave Clip and IsPlaying looking the same; a higher
        // count gives it away.
        int plays = Source.PlayCount;
        var player = Music.instance;

        Tap("Play");
        Host.Step();
        Assert.Equal(RegionSelectScene.Name, Scene);
        Assert.Equal(plays, Source.PlayCount);

        // Back to a scene that holds a player of its own: the copy goes, the running music stays.
        Tap("Back");
        Host.Step();
        Assert.Equal(MainMenuScene.Name, Scene);
        Assert.Same(player, Music.instance);
        Assert.Single(Runtime.Objects, o => o.Name == "Music" && !o.IsDestroyed);
        Assert.Equal(plays, Source.PlayCount);

        Open(GameScene.Name);
        Assert.Same(Sounds.GameMusic, Source.Clip);
        Assert.Equal(plays + 1, Source.PlayCount);

        Open(LevelSelectScene.Name);
        Assert.Same(Sounds.MenuMusic, Source.Clip);
        Assert.Equal(plays + 2, Source.PlayCount);
        // The menu clip begins again from its start; it does not resume where the game scene cut
        // it off.
        Assert.True(Source.Position < 0.1f);
    }

    [Fact]
    public void A_fresh_install_starts_with_sound_on()
    {
        Open(MainMenuScene.Name);
        Assert.Equal(1, Host.Preferences.GetInt("sound"));
        Assert.Equal(1, Host.Preferences.GetInt("firstRun"));
        Assert.Equal(1f, Audio.MasterVolume);
        Assert.True(Switch.isOn);
        Assert.Same(Art.IconSprite(Art.Icon.SoundOn), Switch.spr!.Sprite);
    }

    [Fact]
    public void The_switch_turns_all_sound_off_and_on_and_remembers_it()
    {
        Open(MainMenuScene.Name);
        Tap("Sound");
        Assert.Equal(0, Host.Preferences.GetInt("sound"));
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.Same(Art.IconSprite(Art.Icon.SoundOff), Switch.spr!.Sprite);

        // Leaving and coming back keeps the choice: the stored value wins over the first-run default.
        Open(RegionSelectScene.Name);
        Open(MainMenuScene.Name);
        Assert.False(Switch.isOn);
        Assert.Equal(0f, Audio.MasterVolume);

        Tap("Sound");
        Assert.Equal(1, Host.Preferences.GetInt("sound"));
        Assert.Equal(1f, Audio.MasterVolume);
        Assert.Same(Art.IconSprite(Art.Icon.SoundOn), Switch.spr!.Sprite);
    }

    [Fact]
    public void Without_a_switch_on_a_fresh_install_the_player_stays_silent()
    {
        Runtime.Scenes.Register("OnlyMusic", () => MenuWidgets.MusicPlayer());
        Open("OnlyMusic");
        // No switch has been made yet to store the first-run choice, and without a stored choice
        // the volume is 0.
        Assert.Equal(0f, Audio.MasterVolume);
        // The first switch made turns sound on.
        Open(MainMenuScene.Name);
        Assert.Equal(1f, Audio.MasterVolume);
    }

    public enum Away { Unfocused, Minimised }

    [Theory]
    [InlineData(Away.Unfocused, true)]
    [InlineData(Away.Minimised, true)]
    [InlineData(Away.Unfocused, false)]
    [InlineData(Away.Minimised, false)]
    public void While_the_window_is_away_the_music_waits_where_it_was_unless_the_player_said_otherwise(Away away, bool fade)
    {
        SoundSettings.FadeMusicInBackground = fade;
        Open(MainMenuScene.Name);
        Wait(1f);
        float before = Source.Position;
        int plays = Source.PlayCount;
        if (away == Away.Unfocused) Host.Focused = false;
        else Host.Minimised = true;
        Wait(2f);
        Assert.Equal(fade, Source.IsPaused);
        // With a start near 1 s, the fade holds the position at 1 s through the two seconds away
        // and reaches 2 s after one more second back. Without the fade the same waits give 3 s and
        // 4 s.
        Assert.Equal(fade ? before : before + 2f, Source.Position, tolerance: 0.1f);

        Host.Focused = true;
        Host.Minimised = false;
        Wait(1f);
        Assert.False(Source.IsPaused);
        Assert.True(Source.IsPlaying);
        Assert.Equal(plays, Source.PlayCount); // it goes on, it does not start again
        Assert.Equal(fade ? before + 1f : before + 3f, Source.Position, tolerance: 0.1f);
    }

    [Fact]
    public void Turning_the_fade_off_while_away_lets_the_music_go_on_at_once()
    {
        Open(MainMenuScene.Name);
        // A frame passes in focus before it is lost: a window that never had focus does not count
        // as away, and the music would not pause.
        Host.Step();
        Host.Focused = false;
        Host.Step();
        Assert.True(Source.IsPaused);
        SoundSettings.FadeMusicInBackground = false;
        Host.Step();
        Assert.False(Source.IsPaused);
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_away()
    {
        Host.Focused = false;
        Open(MainMenuScene.Name);
        Wait(1f);
        Assert.False(Source.IsPaused);
    }
}

/// <summary>M on any screen: the sound turns over and a short sign says which way.</summary>
public sealed class SoundSignTests : MenuTest
{
    [Theory]
    [InlineData(MainMenuScene.Name)]
    [InlineData(LevelSelectScene.Name)]
    [InlineData(GameScene.Name)]
    public void M_shows_the_new_state_for_a_moment_on_every_screen(string scene)
    {
        GameSetup.Boot(Runtime, new CommandLine { Scene = scene });
        Host.Step();
        var sign = Runtime.FindAll<SoundSign>().Single();
        Assert.Null(sign.Current);
        // The starting state is read, not assumed, as it may differ by scene. With a stored 1, the
        // first press must show OffText and give volume 0; with anything else, OnText and volume
        // 1.
        bool on = Host.Preferences.GetInt(PreferenceKeys.Sound) == 1;

        Host.PressKey(Key.M);
        Host.Step();
        Assert.Equal(on ? SoundSign.OffText : SoundSign.OnText, sign.Current);
        Assert.Equal(on ? 0f : 1f, Audio.MasterVolume);
        Assert.True(sign.icon!.Enabled && sign.pill!.Enabled);

        // Pressed again before it is gone, the sign starts over with the state as it is now.
        Wait(1f);
        Host.PressKey(Key.M);
        Host.Step();
        Assert.Equal(on ? SoundSign.OnText : SoundSign.OffText, sign.Current);
        // Counted from the second press, this ends 0.2 s before the sign is due to go, but 0.8 s
        // after the first press alone would have ended it. The next wait runs 0.2 s past the end.
        Wait(SoundSign.Seconds - 0.2f);
        Assert.NotNull(sign.Current);
        Wait(0.4f);
        Assert.Null(sign.Current);
        Assert.False(sign.pill!.Enabled);
    }
}
