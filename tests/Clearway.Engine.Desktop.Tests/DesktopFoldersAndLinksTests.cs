/*
 * Checks where DataFolder and CacheFolder resolve to on each desktop platform, and what
 * DesktopLinks puts in the process start info for a link. The folder tests mostly run against a
 * made-up UserEnvironment from Machine, so a single host can exercise the rules of all three
 * platforms without touching real variables. Resolve takes the folder named by an option first,
 * null meaning none, and then the environment. The link tests only inspect the start info; no
 * process is started.
 */
using Clearway.Engine.Desktop;

/// <summary>Each platform's folders for data and cache, and how links reach its opener.</summary>
public class DesktopFoldersAndLinksTests
{
    private static readonly Dictionary<Environment.SpecialFolder, string> Known = new()
    {
        [Environment.SpecialFolder.UserProfile] = "/Users/ada",
        [Environment.SpecialFolder.ApplicationData] = "/Users/ada/AppData/Roaming",
        [Environment.SpecialFolder.LocalApplicationData] = "/Users/ada/AppData/Local",
    };

    /// <summary>A machine of <paramref name="platform"/> with the variables "NAME=value;NAME=value" and the known folders above, or none.</summary>
    private static UserEnvironment Machine(DesktopPlatform platform, string variables, bool knownFolders = true)
    {
        // Splitting at the first '=' only lets a value contain one itself. An empty string gives
        // no variables, and a name given twice makes ToDictionary throw.
        var vars = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // An unset variable reads as null but a missing folder as an empty string, the same
        // answers the .NET Environment methods give.
        return new UserEnvironment(platform, name => vars.GetValueOrDefault(name), f => knownFolders ? Known.GetValueOrDefault(f, "") : "");
    }

    /// <summary>
    /// Joins with the host's separator, so expected paths match on whichever system runs the tests.
    /// </summary>
    private static string P(params string[] parts) => Path.Combine(parts);

    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only when absolute; a relative value falls back to
    /// the home folder. CLEARWAY_DATA_DIR is taken as it stands, with no application name appended.
    /// </summary>
    public static TheoryData<DesktopPlatform, string, string> DataFolders => new()
    {
        { DesktopPlatform.Linux, "", P("/Users/ada", ".local", "share", "clearway") },
        { DesktopPlatform.Linux, "XDG_DATA_HOME=/xdg/data", P("/xdg/data", "clearway") },
        { DesktopPlatform.Linux, "XDG_DATA_HOME=relative/data", P("/Users/ada", ".local", "share", "clearway") },
        { DesktopPlatform.Windows, "XDG_DATA_HOME=/xdg/data", P("/Users/ada/AppData/Roaming", "Clearway") },
        { DesktopPlatform.MacOS, "XDG_DATA_HOME=/xdg/data", P("/Users/ada", "Library", "Application Support", "Clearway") },
        { DesktopPlatform.Windows, "CLEARWAY_DATA_DIR=/profiles/two", P("/profiles/two") },
        { DesktopPlatform.MacOS, "CLEARWAY_DATA_DIR=/profiles/two", P("/profiles/two") },
    };

    /// <summary>
    /// Both sides go through GetFullPath because a Windows host turns "/xdg/data" into a path with
    /// a drive and backslashes.
    /// </summary>
    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_data_folder_follows_the_platform_unless_one_is_named(DesktopPlatform platform, string variables, string expected) =>
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(DataFolder.Resolve(null, Machine(platform, variables))));

    /// <summary>
    /// The cache variable wins over the one derived from a named data folder, as the last row
    /// shows; with only the data folder named, the cache is its "cache" subfolder.
    /// </summary>
    public static TheoryData<DesktopPlatform, string, string> CacheFolders => new()
    {
        { DesktopPlatform.Linux, "", P("/Users/ada", ".cache", "clearway") },
        { DesktopPlatform.Linux, "XDG_CACHE_HOME=/xdg/cache", P("/xdg/cache", "clearway") },
        { DesktopPlatform.Linux, "XDG_CACHE_HOME=cache", P("/Users/ada", ".cache", "clearway") },
        { DesktopPlatform.Windows, "XDG_CACHE_HOME=/xdg/cache", P("/Users/ada/AppData/Local", "Clearway", "Cache") },
        { DesktopPlatform.MacOS, "", P("/Users/ada", "Library", "Caches", "Clearway") },
        // A named data folder is a profile of its own: its cache does not mix with the player's.
        { DesktopPlatform.Linux, "CLEARWAY_DATA_DIR=/profiles/two", P("/profiles/two", "cache") },
        { DesktopPlatform.Windows, "CLEARWAY_DATA_DIR=/profiles/two;CLEARWAY_CACHE_DIR=/fast/cache", P("/fast/cache") },
    };

    [Theory]
    [MemberData(nameof(CacheFolders))]
    public void The_cache_folder_follows_the_platform_unless_one_is_named(DesktopPlatform platform, string variables, string expected) =>
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(CacheFolder.Resolve(null, Machine(platform, variables))));

    [Fact]
    public void The_option_names_the_data_folder_before_the_environment_and_brings_its_cache_along()
    {
        // The variable names a different folder from the option, so a result under "two" would
        // reveal that the environment had won.
        var env = Machine(DesktopPlatform.Linux, "CLEARWAY_DATA_DIR=/profiles/two");
        Assert.Equal(Path.GetFullPath("/profiles/one"), DataFolder.Resolve("/profiles/one", env));
        Assert.Equal(Path.Combine(Path.GetFullPath("/profiles/one"), "cache"), CacheFolder.Resolve("/profiles/one", env));
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux)]
    [InlineData(DesktopPlatform.Windows)]
    [InlineData(DesktopPlatform.MacOS)]
    public void Without_a_home_the_folders_are_still_absolute_and_never_beside_the_working_folder(DesktopPlatform platform)
    {
        // Neither variables nor known folders are available here, which leaves the temporary
        // folder as the expected base.
        var homeless = Machine(platform, "", knownFolders: false);
        foreach (var folder in new[] { DataFolder.Resolve(null, homeless), CacheFolder.Resolve(null, homeless) })
        {
            // The folder is passed as the failure message, to show which of the two paths was not
            // rooted.
            Assert.True(Path.IsPathRooted(folder), folder);
            Assert.StartsWith(Path.GetTempPath(), folder);
        }
    }

    /// <summary>
    /// Omitting the environment argument makes this run against the real process, so only
    /// rootedness can be asserted, not a fixed path.
    /// </summary>
    [Fact]
    public void The_process_itself_resolves_to_an_absolute_data_folder() =>
        Assert.True(Path.IsPathRooted(DataFolder.Resolve(null)));

    [Theory]
    [InlineData(DesktopPlatform.Linux, "xdg-open", false)]
    [InlineData(DesktopPlatform.MacOS, "open", false)]
    public void Linux_and_macOS_hand_the_link_to_their_opener_as_one_argument(DesktopPlatform platform, string opener, bool shell)
    {
        // The link carries a space, a quote and shell characters, which would split or alter a
        // command line put together as text.
        var psi = DesktopLinks.StartInfo(new Uri("https://example.com/a b\"c;$(rm -rf ~)&d=1"), platform);
        Assert.Equal(opener, psi.FileName);
        Assert.Equal(shell, psi.UseShellExecute);
        Assert.Equal("", psi.Arguments);
        var argument = Assert.Single(psi.ArgumentList);
        // Uri escapes the space to %20 and the quote to %22 but leaves ; $ ( ) and & as they are,
        // so the link has to stay one ArgumentList entry with no shell involved.
        Assert.Equal("https://example.com/a%20b%22c;$(rm%20-rf%20~)&d=1", argument);
    }

    [Fact]
    public void Windows_opens_the_link_itself_through_the_shell_verb_with_no_command_line()
    {
        // With UseShellExecute the link itself is the FileName, so the & before "calc" stays part
        // of the address and both argument forms must remain empty.
        var psi = DesktopLinks.StartInfo(new Uri("https://example.com/a b\"c&calc"), DesktopPlatform.Windows);
        Assert.True(psi.UseShellExecute);
        Assert.Equal("https://example.com/a%20b%22c&calc", psi.FileName);
        Assert.Equal("", psi.Arguments);
        Assert.Empty(psi.ArgumentList);
    }
}
