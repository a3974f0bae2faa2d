namespace Clearway.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the lifecycle methods: <see cref="Awake"/> when it is
/// created, <see cref="Start"/> before its first frame, <see cref="Update"/> every frame while its object is active,
/// <see cref="OnDestroy"/> when its object is removed at the end of a frame.
/// </summary>
public abstract class Component
{
    internal long Order;
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal ComponentTraits Traits = null!;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    /// <summary>True once the component's object has been removed; such a component no longer takes part.</summary>
    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>
    /// The run is ending (the window closed, the game quit, the system asked the process to end): the last
    /// chance to settle what the player has done (a level just won) before the stores are flushed and the
    /// process ends. Runs once, on the main thread, after the last frame (see <see cref="World.EndRun"/>).
    /// </summary>
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerExit() { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerUpAsButton() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => SceneObject.World.Invocations.Add(this, method, delay, -1f);

    /// <summary>Calls the named method first after <paramref name="delay"/>, then every <paramref name="period"/> seconds of game time.</summary>
    public void InvokeRepeating(string method, float delay, float period) => SceneObject.World.Invocations.Add(this, method, delay, period);

    public void CancelInvoke() => SceneObject.World.Invocations.Cancel(this, null);
    public void CancelInvoke(string method) => SceneObject.World.Invocations.Cancel(this, method);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
