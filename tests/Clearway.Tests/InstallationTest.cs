using Clearway.Engine;

/// <summary>
/// Several runs of the game on one data folder, as starts of one installation share it, with level files and
/// resources of the test's own; both folders are deleted at the end. Each run is a <see cref="GameTest"/> of its own.
/// </summary>
public abstract class InstallationTest : IDisposable
{
    protected readonly string Data = Directory.CreateTempSubdirectory("clearway-install-data-").FullName;
    private readonly string _resources = Directory.CreateTempSubdirectory("clearway-install-resources-").FullName;

    protected InstallationTest() => Directory.CreateDirectory(Path.Combine(_resources, "Levels"));

    protected void WriteLevel(int file, string text) => File.WriteAllText(Path.Combine(_resources, "Levels", file.ToString()), text);

    protected void WriteResource(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_resources, name), bytes);

    /// <summary>One run of the game on the shared data folder, reading the test's resources.</summary>
    protected GameTest Run()
    {
        var t = new GameTest(Data);
        Resources.Root = _resources;
        return t;
    }

    public virtual void Dispose()
    {
        Resources.Root = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var dir in new[] { Data, _resources })
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        GC.SuppressFinalize(this);
    }
}
