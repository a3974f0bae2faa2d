namespace Clearway.Engine.Platform;

/// <summary>
/// A store still being opened on a worker (reading a database file costs a start tens of milliseconds that the
/// window's opening can cover). Every call waits for the opening to finish, then goes to the store it gave, so
/// nothing reads a value before the file has been read.
/// </summary>
public sealed class DeferredPreferenceStore : IPreferenceStore
{
    private readonly Task<IPreferenceStore> _opening;

    public DeferredPreferenceStore(Func<IPreferenceStore> open) => _opening = Task.Run(open);

    private IPreferenceStore Store => _opening.GetAwaiter().GetResult();

    public int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public bool HasKey(string key) => Store.HasKey(key);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => Store.Snapshot();
    public IReadOnlyCollection<string> UnsavedKeys => Store.UnsavedKeys;
    public string? Problem => Store.Problem;
    public bool Flush(TimeSpan timeout) => Store.Flush(timeout);
    public string? KeepCopy(string name) => Store.KeepCopy(name);
    public IReadOnlyList<string> Warnings => Store.Warnings;
    public void Dispose() => Store.Dispose();
}
