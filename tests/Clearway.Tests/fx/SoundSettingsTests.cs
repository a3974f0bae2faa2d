/*
 * Writes preferences directly to see how bad or missing values are read, and sets them through
 * SoundSettings to see what is stored and what reaches the engine's volumes. Expected gains are
 * computed with SoundSettings.Gain, so these tests hold for any curve that passes the gain test: 0
 * at 0, 1 at 100, rising at each step. The last class runs two engines in turn over one data
 * folder to show that the choices outlive a restart.
 */
using Clearway.Engine;

/// <summary>The music and effects volumes and the background fade as the preference store hands them over, and as set.</summary>
public sealed class SoundSettingsTests : GameTest
{
    public enum Stored { Int, Text, Missing }

    [Theory]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Int, 70, 70)]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Int, 0, 0)]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Int, 100, 100)]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Int, 101, 100)]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Int, -1, 100)]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Int, int.MinValue, 100)]
    [InlineData(PreferenceKeys.MusicVolume, Stored.Text, 55, 100)] // "55" as a text is not the integer the key holds
    [InlineData(PreferenceKeys.MusicVolume, Stored.Missing, 0, 100)]
    [InlineData(PreferenceKeys.EffectsVolume, Stored.Int, 35, 35)]
    [InlineData(PreferenceKeys.EffectsVolume, Stored.Int, 250, 100)]
    [InlineData(PreferenceKeys.EffectsVolume, Stored.Text, 0, 100)]
    [InlineData(PreferenceKeys.EffectsVolume, Stored.Missing, 0, 100)]
    public void A_stored_volume_reads_as_it_stands_only_from_0_to_100(string key, Stored how, int value, int expected)
    {
        // For Missing neither branch runs, so the store stays without the key and the value in the
        // test data has no effect.
        if (how == Stored.Int) Host.Preferences.SetInt(key, value);
        if (how == Stored.Text) Host.Preferences.SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int read = key == PreferenceKeys.MusicVolume ? SoundSettings.MusicVolume : SoundSettings.EffectsVolume;
        Assert.Equal(expected, read);

        // The value was written straight to the store, past the setters that also change the
        // engine, so Apply has to carry it over.
        SoundSettings.Apply();
        float gain = key == PreferenceKeys.MusicVolume ? Audio.MusicVolume : Audio.EffectsVolume;
        Assert.Equal(SoundSettings.Gain(expected), gain);
    }

    [Theory]
    [InlineData(Stored.Int, 1, true)]
    [InlineData(Stored.Int, 0, false)]
    [InlineData(Stored.Int, 2, true)]
    [InlineData(Stored.Text, 0, true)]
    [InlineData(Stored.Missing, 0, true)]
    public void The_background_fade_is_on_unless_stored_off(Stored how, int value, bool expected)
    {
        if (how == Stored.Int) Host.Preferences.SetInt(PreferenceKeys.FadeMusicInBackground, value);
        // The text holds "off" whatever the value is: a text does not count as the stored integer
        // 0, so the fade stays on.
        if (how == Stored.Text) Host.Preferences.SetString(PreferenceKeys.FadeMusicInBackground, "off");
        Assert.Equal(expected, SoundSettings.FadeMusicInBackground);
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(0, 0)]
    [InlineData(150, 100)] // a slider dragged past its end stops there
    [InlineData(-20, 0)]
    public void A_volume_set_is_kept_and_heard_at_once(int set, int kept)
    {
        // Setting holds a value to the nearest end, while reading a stored one out of range falls
        // back to 100. So -20 set here is kept as 0, but a -1 found in the store reads as 100.
        SoundSettings.MusicVolume = set;
        SoundSettings.EffectsVolume = set;
        Assert.Equal(kept, Host.Preferences.GetInt(PreferenceKeys.MusicVolume));
        Assert.Equal(kept, Host.Preferences.GetInt(PreferenceKeys.EffectsVolume));
        Assert.Equal(SoundSettings.Gain(kept), Audio.MusicVolume);
        Assert.Equal(SoundSettings.Gain(kept), Audio.EffectsVolume);
        Assert.Equal(1f, Audio.MasterVolume); // the switch is not touched
    }

    [Fact]
    public void The_gain_rises_with_the_volume_from_silence_to_full()
    {
        Assert.Equal(0f, SoundSettings.Gain(0));
        Assert.Equal(1f, SoundSettings.Gain(100));
        for (int p = 1; p <= 100; p++) Assert.True(SoundSettings.Gain(p) > SoundSettings.Gain(p - 1));
    }
}

/// <summary>The volumes chosen in one run are the ones the next start plays at.</summary>
public sealed class SoundSettingsAcrossStartsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("clearway-sound-settings-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after a run has ended, and the folder
        // could then not be deleted on Windows. A folder that still cannot be removed does not
        // fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Volumes_set_before_a_restart_are_in_effect_from_the_next_boot()
    {
        // The braces end the first run before the second opens the same folder.
        using (var first = new GameTest(_data))
        {
            GameSetup.Boot(first.Runtime);
            first.Host.Step();
            SoundSettings.MusicVolume = 30;
            SoundSettings.EffectsVolume = 80;
            SoundSettings.FadeMusicInBackground = false;
        }
        using var next = new GameTest(_data);
        // Full volume here shows that the static value from the first run, the gain for 30, was
        // not carried over, so what follows the boot comes from the store.
        Assert.Equal(1f, Audio.MusicVolume); // a fresh engine, before the boot
        GameSetup.Boot(next.Runtime);
        Assert.Equal(SoundSettings.Gain(30), Audio.MusicVolume);
        Assert.Equal(SoundSettings.Gain(80), Audio.EffectsVolume);
        Assert.False(SoundSettings.FadeMusicInBackground);
    }
}
