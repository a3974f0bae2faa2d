namespace Clearway.Engine.Core;

/// <summary>
/// The running scenes: every scene object and component with their lifecycle, the game clock, delayed calls, scene
/// loading, and the parts the subsystems keep in it (<see cref="WorldPart"/>). One world is current at a time: the
/// one objects made without a world join (<c>new SceneObject("name")</c>). The engine's runtime is a world with its
/// subsystems and services; a world alone runs no frames of its own, its owner steps it.
/// </summary>
public class World : IDisposable
{
    private static World? _current;

    private readonly List<SceneObject> _objects = new(256);
    private readonly List<Component> _components = new(512);
    private readonly List<Component> _awakeQueue = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, float Due)> _delayedDestroys = new();
    private readonly List<SceneObject> _destroyScratch = new();
    private readonly Dictionary<Type, WorldPart> _parts = new();
    private readonly List<WorldPart> _partList = new();
    private readonly FailureReports _failures = new();
    private int _deferAwake;
    private long _nextOrder;
    private bool _componentsDirty;
    private long _awakeFrame = -1;

    public World()
    {
        Scenes = new SceneManager(this);
        Invocations = new InvocationQueue(this);
        _current = this;
    }

    /// <summary>The world objects made without one join; set by the world last made, until it is disposed.</summary>
    internal static World Current => _current ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The current world, or null when none is.</summary>
    internal static World? CurrentOrNull => _current;

    public SceneManager Scenes { get; }
    internal InvocationQueue Invocations { get; }

    /// <summary>Game clock in seconds since start; one value per frame.</summary>
    public float Now { get; private set; }
    /// <summary>The clock kept in double precision, so long runs and small steps do not drift.</summary>
    public double NowPrecise { get; private set; }
    /// <summary>Duration of the last frame in seconds.</summary>
    public float Delta { get; private set; }
    public long FrameCount { get; private set; }
    public bool Paused { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>A subsystem's part of this world; a part that was never added is a fault of whoever composed the world.</summary>
    public T Part<T>() where T : WorldPart =>
        _parts.TryGetValue(typeof(T), out var part) ? (T)part : throw new InvalidOperationException($"This world has no {typeof(T).Name}; the runtime that composes it adds one.");

    /// <summary>Adds a subsystem's part; one of each kind.</summary>
    public void AddPart(WorldPart part)
    {
        _parts.Add(part.GetType(), part);
        _partList.Add(part);
    }

    /// <summary>Asks the host to run and draw every frame at the frame rate, for this frame (a frame counter measuring frames calls it in each of its own).</summary>
    public void KeepAwake() => _awakeFrame = FrameCount;

    /// <summary>True when a component asked in the last frame to keep every frame coming.</summary>
    public bool AwakeRequested => _awakeFrame == FrameCount;

    /// <summary>Game time of the earliest delayed or repeating call still to come; infinity when there is none.</summary>
    public double NextDueCall => Invocations.NextDue();

    /// <summary>True once <see cref="EndRun"/> has run.</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// The one place a run ends, whatever ended it (the window's close button, a quit, a signal from the system,
    /// the frame limit): every live component hears <see cref="Component.OnApplicationQuit"/>, in creation order,
    /// once. Hosts call it after their last frame and before they flush the stores and close.
    /// </summary>
    public void EndRun()
    {
        if (Ended) return;
        Ended = true;
        foreach (var c in _components.ToArray())
        {
            if (c.Destroyed || !c.Traits.HasQuit) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.OnApplicationQuit), e); }
        }
    }

    internal void Register(SceneObject o)
    {
        o.Order = _nextOrder++;
        _objects.Add(o);
    }

    internal void Register(Component c)
    {
        c.Order = _nextOrder++;
        _components.Add(c);
        if (_deferAwake > 0) _awakeQueue.Add(c);
        else RunAwake(c);
        _startQueue.Add(c);
    }

    private void RunAwake(Component c)
    {
        if (c.Awoken || c.Destroyed) return;
        c.Awoken = true;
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
        private readonly World _world;
        internal AwakeScope(World world) => _world = world;
        public void Dispose() => _world.EndDeferAwake();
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
        if (o.PendingDestroy) return;
        o.PendingDestroy = true;
        _destroyQueue.Add(o);
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.Destroyed || !c.Traits.HasPause) continue;
            try { c.OnApplicationPause(paused); }
            catch (Exception e) { ReportFailure(c, nameof(Component.OnApplicationPause), e); }
        }
    }

    /// <summary>The clock's step at the start of a frame: <see cref="Now"/> and <see cref="Delta"/> hold for the whole frame.</summary>
    internal void AdvanceClock(float delta)
    {
        Delta = delta;
        NowPrecise += delta;
        Now = (float)NowPrecise;
        FrameCount++;
        Scenes.Advance(delta);
    }

    /// <summary>First frames of components that have not started, then every active component's every-frame step, in creation order.</summary>
    internal void RunStartsAndUpdates()
    {
        RunStarts();
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.Traits.HasUpdate || c.Destroyed || !c.Started || !c.SceneObject.ActiveInHierarchy) continue;
            if (IsSwitchedOff(c, nameof(Component.Update))) continue;
            try { c.Update(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.Update), e, everyFrame: true); }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components created by a Start run their own Start next frame.
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.Destroyed || c.Started) continue;
            if (!c.SceneObject.ActiveInHierarchy) continue;
            c.Started = true;
            if (!c.Traits.HasStart) continue;
            try { c.Start(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.Start), e); }
        }
        // Keep the ones waiting for their object to become active.
        int w = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c.Started && !c.Destroyed) _startQueue[w++] = c;
        }
        _startQueue.RemoveRange(w, _startQueue.Count - w);
    }

    /// <summary>Delayed and repeating calls that came due, then delayed removals that came due.</summary>
    internal void RunDueCalls()
    {
        Invocations.RunDue();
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

    /// <summary>The end of a frame: objects destroyed in it go, then a scene load that was asked for runs.</summary>
    internal void EndFrame()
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
        for (int i = o.Transform.ChildList.Count - 1; i >= 0; i--) DestroyTree(o.Transform.ChildList[i].SceneObject);
        foreach (var c in o.Components)
        {
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (!c.Awoken) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { ReportFailure(c, nameof(Component.OnDestroy), e); }
        }
        o.IsDestroyed = true;
        o.Transform.Parent?.ChildList.Remove(o.Transform);
        Invocations.Cancel(o);
        _componentsDirty = true;
    }

    private void Compact()
    {
        _componentsDirty = false;
        _components.RemoveAll(static c => c.Destroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
        foreach (var part in _partList) part.RemoveDestroyed();
    }

    /// <summary>Every live component of kind T on an active object of a loaded scene, in creation order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed && c.SceneObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && !o.PendingDestroy && o.Name == name) return o;
        return null;
    }

    /// <summary>Marks a root object (or the root of its tree) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        t.SceneObject.MarkedToKeep = true;
    }

    /// <summary>Removes every object not kept across loads, at once (used by scene loads).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.KeptAcrossLoads) continue;
            if (!o.PendingDestroy) { o.PendingDestroy = true; _destroyQueue.Add(o); }
        }
        _delayedDestroys.RemoveAll(d => !d.Obj.KeptAcrossLoads);
        FlushDestroys();
        Compact();
    }

    /// <summary>
    /// Calls <see cref="IEditTimeUpdate.EditTimeUpdate"/> on every live component of an active object, in creation
    /// order, without running a frame. Components created by the pass wait for the next one.
    /// </summary>
    public void RunEditTimePass()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c is not IEditTimeUpdate e || c.Destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            try { e.EditTimeUpdate(); }
            catch (Exception ex) { ReportFailure(c, nameof(IEditTimeUpdate.EditTimeUpdate), ex); }
        }
    }

    /// <summary>
    /// The end of the run: every object goes, those kept across loads too, each component's <c>OnDestroy</c> running
    /// as at a scene change. A host calls it before it flushes the stores, so what components keep on their way out
    /// reaches the disk; <see cref="Dispose"/> does it too, for a host that did not.
    /// </summary>
    public void DestroyAll()
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) { o.PendingDestroy = true; _destroyQueue.Add(o); }
        FlushDestroys();
    }

    public void Dispose()
    {
        DestroyAll();
        _failures.ReportTotals();
        if (_current == this) _current = null;
        GC.SuppressFinalize(this);
    }
}
