namespace Clearway.Engine.Rendering;

/// <summary>
/// Names of a runtime's sorting layers, back to front. The game names its own; until it does there is only
/// <see cref="Default"/>, and a name that is not on the list sorts with it.
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> _names = new() { Default };

    public IReadOnlyList<string> All => _names;

    /// <summary>Replaces the list; <see cref="Default"/> goes first unless the list places it.</summary>
    public void Set(params string[] names)
    {
        _names.Clear();
        _names.AddRange(names);
        if (!_names.Contains(Default)) _names.Insert(0, Default);
    }

    public int IndexOf(string? name)
    {
        int i = name == null ? -1 : _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf(Default);
    }
}
