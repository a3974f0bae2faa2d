namespace Clearway.Engine.Core;

/// <summary>The registry of scenes and the one scene that is loaded.</summary>
public sealed class SceneManager
{
    private readonly World _rt;
    private readonly Dictionary<string, SceneDefinition> _defs = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World rt) => _rt = rt;

    public string ActiveName { get; private set; } = "";
    /// <summary>The scene that was loaded before <see cref="ActiveName"/>; empty before the second load.</summary>
    public string PreviousName { get; private set; } = "";
    public int LoadCount { get; private set; }
    public IEnumerable<string> Names => _defs.Keys;
    public bool IsLoadPending => _pending != null;

    /// <summary>Raised with the scene's name just before its objects go for the next scene.</summary>
    public event Action<string>? Leaving;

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
        if (ActiveName.Length > 0) Leaving?.Invoke(ActiveName);
        _rt.DestroySceneObjects();
        PreviousName = ActiveName;
        ActiveName = def.Name;
        LoadCount++;
        using (_rt.DeferAwake())
        {
            try { def.Build(); }
            catch (Exception e) { Log.Error($"Building scene '{def.Name}' failed: {e}"); }
        }
        Log.Info($"Scene '{def.Name}' loaded");
        // The frame that built the scene shows it: its time counts towards the fade.
        _sinceLoad = _rt.Delta;
        Loaded?.Invoke(def.Name);
        return true;
    }
}
