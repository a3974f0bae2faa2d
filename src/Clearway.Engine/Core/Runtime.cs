using System.Numerics;
using Clearway.Engine.Input;
using Clearway.Engine.Platform;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Core;

/// <summary>
/// The running engine: every scene object and component, the clock, input, the scene registry and the services.
/// One runtime is current at a time (<see cref="Current"/>); a host creates it and disposes it, which is how tests
/// start from a clean engine.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static Runtime? _current;

    private readonly List<SceneObject> _objects = new(256);
    private readonly List<Component> _components = new(512);
    private readonly List<Component> _awakeQueue = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, float Due)> _delayedDestroys = new();
    private readonly List<SceneObject> _destroyScratch = new();
    private int _deferAwake;
    private long _nextOrder;
    private bool _componentsDirty;
    private readonly FailureReports _failures = new();

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Analytics = options.Analytics ?? new CapturedAnalytics();
        Advertising = options.Advertising ?? new LocalAdvertising();
        DataPath = options.DataPath;
        Random = new System.Random(options.RandomSeed ?? Environment.TickCount);
        Scenes = new SceneManager(this);
        Invocations = new InvocationQueue(this);
        UiPointer = new UiPointerRouter(this);
        Pointer = new PointerRouter(this);
        Focus = new Ui.KeyboardFocus(this);
        _current = this;
    }

    /// <summary>The runtime in use. Components reach the engine through it.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is running.");
    public static bool HasCurrent => _current != null;

    public RuntimeOptions Options { get; }
    public IPreferenceStore Preferences { get; }
    public IAnalytics Analytics { get; }
    public IAdvertising Advertising { get; }
    public string DataPath { get; }
    public System.Random Random { get; set; }
    /// <summary>Where checked links go to be opened (see <see cref="RuntimeOptions.LinkLauncher"/>).</summary>
    public ILinkLauncher? LinkLauncher => Options.LinkLauncher;
    /// <summary>The desktop's clipboard, once a host has one (the window does when it opens).</summary>
    public IClipboard? Clipboard { get; set; }
    public SceneManager Scenes { get; }
    internal InvocationQueue Invocations { get; }
    internal UiPointerRouter UiPointer { get; }
    internal PointerRouter Pointer { get; }
    /// <summary>Where the keyboard is among the screen's buttons and tiles.</summary>
    public Ui.KeyboardFocus Focus { get; }

    /// <summary>Game clock in seconds since start; one value per frame.</summary>
    public float Now { get; private set; }
    /// <summary>The clock kept in double precision, so long runs and small steps do not drift.</summary>
    public double NowPrecise { get; private set; }
    /// <summary>Duration of the last frame in seconds.</summary>
    public float Delta { get; private set; }
    public long FrameCount { get; private set; }
    public InputSnapshot Input { get; private set; } = InputSnapshot.Empty;
    public int TargetFrameRate { get; set; } = 60;
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool QuitRequested { get; private set; }
    public bool Paused { get; private set; }
    /// <summary>The window is minimised, or lost the focus it had: the player is elsewhere (set by the frame driver).</summary>
    public bool InBackground { get; internal set; }
    /// <summary>Size of the virtual screen in pixels (portrait 9:16).</summary>
    public Vector2 ScreenSize { get; set; } = VirtualScreen.Size;

    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Component> AllComponents => _components;

    public void Quit() => QuitRequested = true;

    /// <summary>True once <see cref="EndRun"/> has run.</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// The one place a run ends, whatever ended it (the window's close button, <see cref="Quit"/>, a signal from
    /// the system, the frame limit): every live component hears <see cref="Component.OnApplicationQuit"/>, in
    /// creation order, once. Hosts call it after their last frame and before they flush the stores and close.
    /// </summary>
    public void EndRun()
    {
        if (Ended) return;
        Ended = true;
        foreach (var c in _components.ToArray())
        {
            if (c.destroyed || !c.traits.HasQuit) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.OnApplicationQuit), e); }
        }
    }

    internal void Register(SceneObject o)
    {
        o.order = _nextOrder++;
        _objects.Add(o);
    }

    internal void Register(Component c)
    {
        c.order = _nextOrder++;
        _components.Add(c);
        if (_deferAwake > 0) _awakeQueue.Add(c);
        else RunAwake(c);
        _startQueue.Add(c);
    }

    private void RunAwake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { ReportFailure(c, nameof(Component.Awake), e); }
    }

    /// <summary>
    /// Within the scope, components are created without their <c>Awake</c>; at its end every one of them is
    /// woken in creation order. Building a scene or a template uses it so that all objects exist first.
    /// </summary>
    public AwakeScope DeferAwake()
    {
        _deferAwake++;
        return new AwakeScope(this);
    }

    public readonly struct AwakeScope : IDisposable
    {
        private readonly Runtime _rt;
        internal AwakeScope(Runtime rt) => _rt = rt;
        public void Dispose() => _rt.EndDeferAwake();
    }

    private void EndDeferAwake()
    {
        if (--_deferAwake > 0) return;
        for (int i = 0; i < _awakeQueue.Count; i++) RunAwake(_awakeQueue[i]);
        _awakeQueue.Clear();
    }

    /// <summary>Logs a callback's exception (see <see cref="FailureReports"/>); an every-frame callback that keeps failing is switched off.</summary>
    internal void ReportFailure(Component c, string callback, Exception e, bool everyFrame = false) =>
        _failures.Report(c, callback, e, FrameCount, everyFrame);

    internal bool IsSwitchedOff(Component c, string callback) => _failures.AnySwitchedOff && _failures.IsSwitchedOff(c, callback);

    internal void Destroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((o, Now + delay));
            return;
        }
        if (o.pendingDestroy) return;
        o.pendingDestroy = true;
        _destroyQueue.Add(o);
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.destroyed || !c.traits.HasPause) continue;
            try { c.OnApplicationPause(paused); }
            catch (Exception e) { ReportFailure(c, nameof(Component.OnApplicationPause), e); }
        }
    }

    /// <summary>
    /// Runs one frame: clock, input, pointer notifications, first frames and every-frame steps, due calls and
    /// delayed removals, animators, then removals and a scene load that was asked for.
    /// </summary>
    public void RunFrame(float delta, InputSnapshot input)
    {
        // 1. The clock.
        Delta = delta;
        NowPrecise += delta;
        Now = (float)NowPrecise;
        FrameCount++;
        Scenes.Advance(delta);
        // 2. Input, read once.
        Input = input;
        // 3. Pointer notifications, then the keyboard's moves between buttons.
        UiPointer.Dispatch();
        Pointer.Dispatch();
        Focus.Dispatch();
        // 4. First frames, then every frame.
        RunStarts();
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.traits.HasUpdate || c.destroyed || !c.started || !c.SceneObject.ActiveInHierarchy) continue;
            if (IsSwitchedOff(c, nameof(Component.Update))) continue;
            try { c.Update(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.Update), e, everyFrame: true); }
        }
        // 5. Due calls, delayed removals, animators.
        Invocations.RunDue();
        CollectDueDestroys();
        AdvanceAnimators(delta);
        // 6. The frame driver builds the draw list after this call; the host draws it.
        // 7. End of frame.
        EndOfFrame();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components created by a Start run their own Start next frame.
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.destroyed || c.started) continue;
            if (!c.SceneObject.ActiveInHierarchy) continue;
            c.started = true;
            if (!c.traits.HasStart) continue;
            try { c.Start(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.Start), e); }
        }
        // Keep the ones waiting for their object to become active.
        int w = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c.started && !c.destroyed) _startQueue[w++] = c;
        }
        _startQueue.RemoveRange(w, _startQueue.Count - w);
    }

    private void CollectDueDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = _delayedDestroys[i];
            if (o.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (due <= Now)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(o, 0f);
            }
        }
    }

    private void EndOfFrame()
    {
        if (_destroyQueue.Count > 0) FlushDestroys();
        if (Scenes.RunPendingLoad()) StartLoadedScene();
        if (_destroyQueue.Count > 0) FlushDestroys();
        if (_componentsDirty) Compact();
    }

    /// <summary>
    /// A scene loaded at the end of a frame is drawn in that frame: its first frames run now, so the picture
    /// shows it set up (texts filled in, objects placed), never as it stands between building and starting.
    /// What those first frames create starts too, a few rounds deep.
    /// </summary>
    private void StartLoadedScene()
    {
        for (int round = 0; round < 4 && _startQueue.Count > 0; round++)
        {
            int before = _startQueue.Count;
            RunStarts();
            if (_startQueue.Count >= before) break; // only objects waiting to become active are left
        }
    }

    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var root in _destroyScratch) DestroyTree(root);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children first, so a parent's OnDestroy still sees itself intact.
        for (int i = o.Transform.children.Count - 1; i >= 0; i--) DestroyTree(o.Transform.children[i].SceneObject);
        foreach (var c in o.Components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            if (!c.awoken) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.OnDestroy), e); }
        }
        o.IsDestroyed = true;
        o.Transform.Parent?.children.Remove(o.Transform);
        Pointer.Forget(o);
        Invocations.Cancel(o);
        _componentsDirty = true;
    }

    private void Compact()
    {
        _componentsDirty = false;
        _components.RemoveAll(static c => c.destroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
        _animators.RemoveAll(static a => a.IsDestroyed);
        _renderers.RemoveAll(static r => r.IsDestroyed);
        _colliders.RemoveAll(static c => c.IsDestroyed);
        _uiElements.RemoveAll(static u => u.IsDestroyed);
        _audioSources.RemoveAll(static a => a.IsDestroyed);
    }

    /// <summary>Every live component of kind T on an active object of a loaded scene, in creation order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.destroyed && c.SceneObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && !o.pendingDestroy && o.Name == name) return o;
        return null;
    }

    /// <summary>Marks a root object (or the root of its tree) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        t.SceneObject.keepAcrossLoads = true;
    }

    /// <summary>Removes every object not kept across loads, at once (used by scene loads).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.KeptAcrossLoads) continue;
            if (!o.pendingDestroy) { o.pendingDestroy = true; _destroyQueue.Add(o); }
        }
        _delayedDestroys.RemoveAll(d => !d.Obj.KeptAcrossLoads);
        FlushDestroys();
        Compact();
    }

    /// <summary>
    /// The end of the run: every object goes, those kept across loads too, each component's <c>OnDestroy</c> running
    /// as at a scene change. A host calls it before it flushes the stores, so what components keep on their way out
    /// reaches the disk; <see cref="Dispose"/> does it too, for a host that did not.
    /// </summary>
    public void DestroyAll()
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) { o.pendingDestroy = true; _destroyQueue.Add(o); }
        FlushDestroys();
    }

    public void Dispose()
    {
        DestroyAll();
        _failures.ReportTotals();
        if (_current == this) _current = null;
    }
}

public sealed class RuntimeOptions
{
    public IPreferenceStore? Preferences { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IAdvertising? Advertising { get; init; }
    public string DataPath { get; init; } = Path.GetTempPath();
    public string ResourcePath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    public int? RandomSeed { get; init; }
    /// <summary>Opens links once they are checked (the desktop's opener); unset, no link is opened.</summary>
    public ILinkLauncher? LinkLauncher { get; init; }
}
