using Clearway.Engine;

/// <summary>The music player across scene changes and the sound switch with its stored choice.</summary>
public sealed class MusicTests : MenuTest
{
    private AudioSource Source => Music.instance!.AS!;
    private SoundButton Switch => One<SoundButton>();

    [Fact]
    public void The_clip_follows_the_scene_and_menus_do_not_restart_it()
    {
        Open(MainMenuScene.Name);
        Assert.Same(Sounds.MenuMusic, Source.Clip);
        Assert.True(Source.IsPlaying);
        Assert.True(Source.Loop);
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
        Assert.Equal(0f, Audio.MasterVolume);
        // The first switch made turns sound on.
        Open(MainMenuScene.Name);
        Assert.Equal(1f, Audio.MasterVolume);
    }
}
