using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>
/// One data folder that outlives a series of "processes": each <see cref="Restart"/> drops the game's
/// process-wide state and starts a fresh engine on the same folder, as a new launch of the game would.
/// </summary>
public sealed class SaveProcess : IDisposable
{
    private HeadlessHost? host;
    private LogCapture? log;
    // Errors of earlier "processes" that nobody looked at before the restart that ended them.
    private readonly List<string> unseen = new();

    public SaveProcess()
    {
        Folder = Directory.CreateTempSubdirectory("clearway-save-").FullName;
        Restart();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, SaveSystem.FileName);
    public LogCapture Log => log!;
    public IPreferenceStore Prefs => host!.Preferences;

    public void Restart()
    {
        Stop();
        GameStatics.Reset();
        log = new LogCapture();
        host = new HeadlessHost(Folder);
    }

    public byte[]? FileBytes() => File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;

    /// <summary>The save file as the store's own reader sees it.</summary>
    public Dictionary<string, ISaveItem> FileItems()
    {
        Assert.True(SaveSystem.TryReadFile(File.ReadAllBytes(FilePath), out var items, out var error), error);
        return items!;
    }

    public string AllLog() => string.Join("\n", Log.Lines.Select(l => $"{l.Level}: {l.Message}"));

    private void Stop()
    {
        host?.Dispose();
        log?.Dispose();
        if (log != null) unseen.AddRange(log.UnseenErrors);
        host = null;
        log = null;
    }

    public void Dispose()
    {
        Stop();
        GameStatics.Reset();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
        LogCapture.ThrowIfAny(unseen);
    }
}
