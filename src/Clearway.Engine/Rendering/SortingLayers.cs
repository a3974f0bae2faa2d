namespace Clearway.Engine.Rendering;

/// <summary>Names of the sorting layers, back to front; unknown names sort with "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Board", "Blocks", "Effects", "Overlay" };

    public static IReadOnlyList<string> All => Names;

    public static void Set(params string[] names)
    {
        Names.Clear();
        Names.AddRange(names);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
    }

    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }
}
