using Clearway.Release;

/// <summary>The game's own assemblies a published build must hold.</summary>
public class GameAssembliesTests
{
    [Fact]
    public void The_game_s_assemblies_are_found_through_its_references_down_to_the_file_look()
    {
        var found = Release.GameAssemblies();

        Assert.Equal(
            new[] { "Clearway.dll", "Clearway.Engine.dll", "Clearway.Engine.Desktop.dll", "Clearway.Engine.Raylib.dll", "Clearway.Files.dll", "Clearway.Puzzles.dll" },
            found);
        // A build places them where the launcher is, as a published one must.
        Assert.All(found, f => Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, f)), f));
    }
}
