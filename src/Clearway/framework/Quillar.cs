using Clearway.Engine;

/// <summary>
/// The composition container of a scene. When the engine creates it (after every object of its scene exists) it
/// rebuilds the manager registry from the managers on active objects, runs its installer, injects the marked
/// fields of everything loaded, initialises managers not yet initialised and initialises the bindings.
/// </summary>
/// <remarks>
/// A scene holds one container with its installer: <c>Quillar.AddTo&lt;GameInstaller&gt;(new SceneObject("Quillar"))</c>,
/// or with an installer already placed, <c>Quillar.AddTo(host, installer)</c>.
/// </remarks>
public sealed class Quillar : Component
{
    /// <summary>The container created last; it outlives its scene until the next one is created.</summary>
    public static Quillar? Instance;

    /// <summary>The manager registry, keyed by each manager's exact run-time type, in first-insertion order.</summary>
    public static TypeMap<AbstractManager> managers = new();

    /// <summary>Every manager found when this container was created, after any entries the scene data put here.</summary>
    public List<AbstractManager> sceneInstManagers = new();

    /// <summary>The scene's installer; required.</summary>
    public AbstractInstaller installer = null!;

    /// <summary>Data assets of the scene, injectable and found by exact type.</summary>
    public List<DataAsset> scriptables = new();

    /// <summary>Attaches a container for <paramref name="installer"/> to <paramref name="host"/>.</summary>
    public static Quillar AddTo(SceneObject host, AbstractInstaller installer) =>
        (Quillar)host.AddComponent(new Quillar { installer = installer });

    /// <summary>Attaches a new installer of type T and a container using it to <paramref name="host"/>.</summary>
    public static Quillar AddTo<TInstaller>(SceneObject host) where TInstaller : AbstractInstaller, new() =>
        AddTo(host, host.AddComponent<TInstaller>());

    internal static void ResetForTests()
    {
        Instance = null;
        managers = new TypeMap<AbstractManager>();
    }

    protected override void Awake()
    {
        if (installer == null)
            throw new InvalidOperationException($"The scene container on '{SceneObject.Name}' has no installer.");
        Instance = this;
        managers = new TypeMap<AbstractManager>();
        if (sceneInstManagers != null)
        {
            foreach (var m in Runtime.Current.FindAll<AbstractManager>())
            {
                sceneInstManagers.Add(m);
                AddInstManagerNoInject(m);
            }
        }
        installer.Install();
        Inject();
        // By position, so a manager added while another initialises is initialised in this pass too.
        for (int i = 0; i < managers.Count; i++) managers.ValueAt(i).Init();
        installer.Init();
    }

    /// <summary>Creates a child object named after T carrying a new T and registers it; no injection, no initialisation.</summary>
    public T AddManagerNoInject<T>() where T : AbstractManager, new()
    {
        var host = Instance ?? this;
        var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
        obj.Transform.SetParent(host.Transform, keepWorld: false);
        var manager = obj.AddComponent<T>();
        managers[typeof(T)] = manager;
        return manager;
    }

    /// <summary>The manager registered under exactly T; a manager of a subclass is not found under its base.</summary>
    public T? GetManager<T>() where T : class =>
        managers.TryGetValue(typeof(T), out var m) ? m as T : null;

    /// <summary>The first manager, in registry order, whose type implements the interface T.</summary>
    public T? GetManagerIntrface<T>() where T : class
    {
        var t = typeof(T);
        for (int i = 0; i < managers.Count; i++)
        {
            var m = managers.ValueAt(i);
            if (InjectionCache.Implements(m.GetType(), t)) return m as T;
        }
        return null;
    }

    public T? GetBind<T>() where T : class => installer.GetBind<T>();
    public object? GetBind(Type type) => installer.GetBind(type);

    public T? GetSriptableObject<T>() where T : class => GetSriptableObject(typeof(T)) as T;

    public object? GetSriptableObject(Type type)
    {
        if (scriptables == null) return null;
        foreach (var s in scriptables)
            if (s != null && s.GetType() == type) return s;
        return null;
    }

    private void AddInstManagerNoInject(AbstractManager manager) => managers[manager.GetType()] = manager;

    private void AddInstManager(AbstractManager manager)
    {
        AddInstManagerNoInject(manager);
        Inject();
    }

    private void AddInstManagerAndInit(AbstractManager manager)
    {
        AddInstManager(manager);
        manager.Init();
    }

    /// <summary>
    /// The marked fields of the given objects, grouped by object in list order; absent elements are skipped and an
    /// object listed twice yields its fields twice. <paramref name="log"/> has no effect.
    /// </summary>
    public static List<FieldPair> GetAttrs(IReadOnlyList<object?> list, bool log)
    {
        var pairs = new List<FieldPair>();
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null) continue;
            foreach (var f in InjectionCache.MarkedFields(o.GetType())) pairs.Add(new FieldPair(o, f));
        }
        return pairs;
    }

    /// <summary>
    /// Fills marked fields. With every argument absent: every component of every loaded active object and its
    /// subtree (the whole world), then the installer's bindings. Otherwise the subtree of <paramref name="graph"/>,
    /// the subtrees of <paramref name="roots"/>, <paramref name="toInjectObject"/> and <paramref name="toInjectObjects"/>,
    /// then the bindings. A destroyed <paramref name="graph"/> counts as absent.
    /// </summary>
    public void Inject(Transform? graph = null, object? toInjectObject = null, List<object>? toInjectObjects = null, List<Transform>? roots = null)
    {
        bool graphPresent = graph != null && !graph.SceneObject.IsDestroyed;
        var targets = new List<object?>();
        if (graphPresent) AppendSubtree(graph!, targets);
        if (!graphPresent && toInjectObject == null && toInjectObjects == null && roots == null)
        {
            // Once per found component, so an object's subtree comes again for each component on it and on each
            // of its ancestors; for a binding's field the last object of the right type in this list wins.
            foreach (var c in Runtime.Current.FindAll<Component>())
            {
                var t = c.Transform;
                targets.Add(t);
                AppendSubtree(t, targets);
            }
        }
        if (roots != null)
        {
            foreach (var root in roots)
            {
                if (root == null) continue;
                AppendSubtree(root, targets);
                targets.Add(root);
            }
        }
        if (toInjectObject != null) targets.Add(toInjectObject);
        if (toInjectObjects != null) targets.AddRange(toInjectObjects);

        InjectTargets(targets);
        InjectBindings(targets);
    }

    private static void AppendSubtree(Transform t, List<object?> into) =>
        into.AddRange(t.SceneObject.GetComponentsInChildren<Component>(includeInactive: true));

    // Later sources override earlier ones: handle over data asset over binding over manager.
    private void InjectTargets(List<object?> targets)
    {
        foreach (var (target, field) in GetAttrs(targets, false))
        {
            var t = field.FieldType;
            object? value = null;
            if (managers.TryGetValue(t, out var byType)) value = byType;
            if (t.IsInterface)
            {
                for (int i = 0; i < managers.Count; i++)
                {
                    var m = managers.ValueAt(i);
                    if (InjectionCache.Implements(m.GetType(), t)) value = m;
                }
            }
            value = installer.GetBind(t) ?? value;
            value = GetSriptableObject(t) ?? value;
            value = StaticInstaller.GetHandle(t) ?? value;
            if (value != null) field.SetValue(target, value);
        }
    }

    // Bindings take other bindings, objects of the target list and data assets, all by exact type; never managers
    // or handles.
    private void InjectBindings(List<object?> targets)
    {
        var bindings = installer.containers;
        foreach (var (target, field) in GetAttrs(bindings, false))
        {
            var t = field.FieldType;
            object? value = null;
            foreach (var b in bindings)
                if (b != null && b.GetType() == t) value = b;
            foreach (var o in targets)
                if (o != null && o.GetType() == t) value = o;
            value = GetSriptableObject(t) ?? value;
            if (value != null) field.SetValue(target, value);
        }
    }
}
