namespace Clearway.Engine;

/// <summary>A named recipe that builds a scene's objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action Build { get; }
}

/// <summary>The registry of scenes and the one scene that is loaded.</summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, SceneDefinition> _defs = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Runtime rt) => _rt = rt;

    public string ActiveName { get; private set; } = "";
    public int LoadCount { get; private set; }
    public IEnumerable<string> Names => _defs.Keys;
    public bool IsLoadPending => _pending != null;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<string>? Loaded;

    public void Register(SceneDefinition def) => _defs[def.Name] = def;
    public void Register(string name, Action build) => Register(new SceneDefinition(name, build));
    public bool Has(string name) => _defs.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!_defs.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; staying in '{ActiveName}'.");
            return;
        }
        _pending = name;
    }

    /// <summary>Replaces the current scene at once, without a fade; hosts use it for the first scene.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        if (RunPendingLoad()) _sinceLoad = float.MaxValue;
    }

    /// <summary>
    /// How long a scene change cross-fades, in seconds: the host draws the last picture of the old scene over
    /// the new one, fading out. 0 (the default) cuts. Input goes to the new scene from its first frame on.
    /// </summary>
    public float FadeSeconds { get; set; }

    /// <summary>How much of the old scene's picture still shows over this frame, from 1 down to 0.</summary>
    public float FadeOpacity => FadeSeconds > 0f && _sinceLoad < FadeSeconds ? 1f - _sinceLoad / FadeSeconds : 0f;

    private float _sinceLoad = float.MaxValue;

    internal void Advance(float delta) => _sinceLoad += delta;

    /// <summary>Runs a load that was asked for; true when a scene was built.</summary>
    internal bool RunPendingLoad()
    {
        if (_pending == null) return false;
        var def = _defs[_pending];
        _pending = null;
        _rt.DestroySceneObjects();
        ActiveName = def.Name;
        LoadCount++;
        using (_rt.DeferAwake())
        {
            try { def.Build(); }
            catch (Exception e) { Log.Error($"Building scene '{def.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        Log.Info($"Scene '{def.Name}' loaded");
        // The frame that built the scene shows it: its time counts towards the fade.
        _sinceLoad = _rt.Delta;
        Loaded?.Invoke(def.Name);
        return true;
    }
}

/// <summary>A named recipe that builds a fresh object tree on every instantiation.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy at the given world placement; all of its components wake after the whole tree exists.</summary>
    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        SceneObject root;
        using (Runtime.Current.DeferAwake())
        {
            root = _build();
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public SceneObject Instantiate() => Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

    public override string ToString() => $"Template '{Name}'";
}

/// <summary>Base of stored data objects that the resource folder hands out by name.</summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";
}

/// <summary>
/// The resource folder: data assets registered by the game under a name, and text files shipped beside the
/// executable (a path such as "Levels/37" reads Resources/Levels/37).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<DataAsset>> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string?> TextCache = new(StringComparer.Ordinal);

    /// <summary>Folder the text resources are read from; by default the runtime's resource path.</summary>
    public static string? Root { get; set; }

    public static void RegisterAsset(string name, Func<DataAsset> make) => Assets[name] = make;
    public static void ClearAssets() { Assets.Clear(); TextCache.Clear(); }

    public static T? Load<T>(string name) where T : DataAsset
    {
        if (!Assets.TryGetValue(name, out var make)) return null;
        var asset = make();
        asset.Name = name;
        return asset as T;
    }

    /// <summary>The text at a relative path inside the resource folder, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        string root = Root ?? (Runtime.HasCurrent ? Runtime.Current.Options.ResourcePath : Path.Combine(AppContext.BaseDirectory, "Resources"));
        string key = root + "|" + path;
        if (TextCache.TryGetValue(key, out var cached)) return cached;
        string? text = null;
        if (IsSafeRelative(path))
        {
            string full = Path.GetFullPath(Path.Combine(root, path));
            string rootFull = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
            if (full.StartsWith(rootFull, StringComparison.Ordinal))
            {
                try
                {
                    if (File.Exists(full)) text = File.ReadAllText(full);
                    else if (File.Exists(full + ".txt")) text = File.ReadAllText(full + ".txt");
                }
                catch (Exception e) { Log.Error($"Resource '{path}' could not be read: {e.Message}"); }
            }
        }
        TextCache[key] = text;
        return text;
    }

    private static bool IsSafeRelative(string path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");
}
