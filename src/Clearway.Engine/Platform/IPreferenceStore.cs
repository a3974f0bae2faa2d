namespace Clearway.Engine.Platform;

/// <summary>Persistent key/value store of integers and texts. A missing integer reads 0.</summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Every key with its value as stored (int or string), for checks and tools.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>Keys whose latest value has not reached the disk yet.</summary>
    IReadOnlyCollection<string> UnsavedKeys => Array.Empty<string>();

    /// <summary>
    /// Why values cannot be written right now, in words for the player ("the data folder is read-only");
    /// null while every write lands.
    /// </summary>
    string? Problem => null;

    /// <summary>Waits until every value is on disk, for at most <paramref name="timeout"/>. True when none is left unsaved.</summary>
    bool Flush(TimeSpan timeout) => true;

    /// <summary>
    /// Keeps a copy of the store as it stands on disk, every value written first, as file <paramref name="name"/> in
    /// the store's own folder; the copy survives a power cut once this returns. The copy's full path, or null (with
    /// the reason in the log) where none could be made, or the store has no file.
    /// </summary>
    string? KeepCopy(string name) => null;

    /// <summary>Lines for the player about the file (a damaged file kept aside), oldest first.</summary>
    IReadOnlyList<string> Warnings => Array.Empty<string>();
}
