namespace Clearway.Soak;

/// <summary>The save store's two readers, filled in once the store exposes them.</summary>
public static class SaveFuzzTargets
{
    public static IEnumerable<Fuzz.Target> All() => Array.Empty<Fuzz.Target>();
}
