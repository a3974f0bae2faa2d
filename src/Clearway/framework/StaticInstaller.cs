using Clearway.Engine;

/// <summary>
/// The framework's start-up routine, run once before the first scene: creates the global managers on objects kept
/// across loads, injects and initialises them in order, initialises the start-up handles and instantiates the
/// template objects of the data asset "PrefabAssetRunInstaller". It also owns the start-up handles.
/// </summary>
public static class StaticInstaller
{
    public const string PrefabAssetName = "PrefabAssetRunInstaller";

    private static List<object> handles = new();
    // The engine runtime Init last ran for; a second call for the same runtime does nothing.
    private static Runtime? initialisedFor;

    /// <summary>The start-up sequence; runs once per engine runtime (the game has one, tests one per case).</summary>
    public static void Init()
    {
        var runtime = Runtime.Current;
        if (ReferenceEquals(initialisedFor, runtime)) return;
        initialisedFor = runtime;

        handles = new List<object>();
        var map = new TypeMap<object>();
        map[typeof(TimerManager)] = CreateManager<TimerManager>();
        map[typeof(TickManager)] = CreateManager<TickManager>();
        SimpleInject(map);
        // The timer manager's list must exist before the tick manager arms its timer in it.
        for (int i = 0; i < map.Count; i++) ((AbstractManager)map.ValueAt(i)).Init();
        var selected = new List<IInit>();
        foreach (var h in handles)
            if (h is IInit init) selected.Add(init);
        foreach (var init in selected) init.Init();
        PrefabLoad();
    }

    internal static void ResetForTests()
    {
        handles = new List<object>();
        initialisedFor = null;
    }

    /// <summary>A new T on its own object, named after T and kept across scene loads; not registered, injected or initialised.</summary>
    public static T CreateManager<T>() where T : AbstractManager, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        App.KeepAcrossLoads(obj);
        return obj.AddComponent<T>();
    }

    /// <summary>Adds a new T unless a handle of exactly type T is there already.</summary>
    internal static void AddHandles<T>() where T : new()
    {
        if (GetHandle(typeof(T)) == null) handles.Add(new T()!);
    }

    public static T? GetHandle<T>() where T : class => GetHandle(typeof(T)) as T;

    public static object? GetHandle(Type type)
    {
        foreach (var h in handles)
            if (h.GetType() == type) return h;
        return null;
    }

    /// <summary>
    /// The start-up injection: the map's values take map values by key and by interface (the last match wins);
    /// handles take handles and map values by exact type. Bindings and data assets play no part.
    /// </summary>
    internal static void SimpleInject(TypeMap<object> managers)
    {
        foreach (var (target, field) in Quillar.GetAttrs(managers.Values, false))
        {
            var t = field.FieldType;
            object? value = null;
            if (managers.TryGetValue(t, out var byKey)) value = byKey;
            if (t.IsInterface)
            {
                for (int i = 0; i < managers.Count; i++)
                    if (InjectionCache.Implements(managers.ValueAt(i).GetType(), t)) value = managers.ValueAt(i);
            }
            if (value != null) field.SetValue(target, value);
        }
        foreach (var (target, field) in Quillar.GetAttrs(handles, false))
        {
            var t = field.FieldType;
            object? value = null;
            foreach (var h in handles)
                if (h.GetType() == t) value = h;
            for (int i = 0; i < managers.Count; i++)
                if (managers.ValueAt(i).GetType() == t) value = managers.ValueAt(i);
            if (value != null) field.SetValue(target, value);
        }
    }

    private static void PrefabLoad()
    {
        var asset = Resources.Load<PrefabAssetRunInstaller>(PrefabAssetName);
        if (asset?.Prefabs == null) return;
        var prefabs = asset.Prefabs;
        // The count is read again each time: an instantiated object may add to the list.
        for (int i = 0; i < prefabs.Count; i++)
        {
            var prefab = prefabs[i];
            if (prefab == null) continue;
            try
            {
                var copy = prefab.Instantiate();
                copy.Name = prefab.Name;
            }
            catch (Exception)
            {
                Log.Info("[PrefabAssetRunInstaller] No Instantiate prefab");
            }
        }
    }
}
