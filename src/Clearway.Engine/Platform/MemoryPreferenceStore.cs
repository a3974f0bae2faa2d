/*
 * Keeps integers and texts together in one in-memory dictionary of boxed values, so a key holds a
 * single value whose type is that of its last write; nothing outlives the instance, and no lock
 * guards it.
 */
namespace Clearway.Engine.Platform;

/// <summary>A store that never touches a disk: tests and tools that need no persistence.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A key last written by SetString yields the fallback here, not a conversion: after
    /// SetString("n", "5"), GetInt("n", 1) returns 1, though HasKey("n") is true.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    /// <summary>
    /// Copies the dictionary, so later writes do not show in a snapshot already handed out.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values, StringComparer.Ordinal);
    public void Dispose() { }
}
