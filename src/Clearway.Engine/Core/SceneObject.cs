using System.Numerics;
using System.Reflection;

namespace Clearway.Engine.Core;

/// <summary>An object of a scene: a name, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    internal bool PendingDestroy;
    internal bool MarkedToKeep;
    internal long Order;
    internal int SceneGeneration;

    /// <summary>Creates an object in the running scene (or kept across loads if its future parent is).</summary>
    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        World.Register(this);
    }

    /// <summary>The world the object lives in: where its components find the parts of their subsystems.</summary>
    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own flag; it takes part only when it and all its ancestors are active.</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active) => _activeSelf = active;

    /// <summary>Kept across scene loads (an object kept this way belongs to no scene; its children follow it).</summary>
    public bool KeptAcrossLoads
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.MarkedToKeep) return true;
            return false;
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a component type that can be created.");
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Attaches an already made component; used by scene data that fills fields before creation.</summary>
    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.SceneObject = this;
        c.Traits = ComponentTraits.Of(c.GetType());
        _components.Add(c);
        World.Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>Components of this object and of all descendants, depth first, inactive ones included when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Collect(Transform, list, includeInactive);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    private static void Collect<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.SceneObject._activeSelf) return;
        foreach (var c in t.SceneObject._components)
            if (c is T x && !c.Destroyed) into.Add(x);
        foreach (var child in t.ChildList) Collect(child, into, includeInactive);
    }

    /// <summary>Removes the object (and its children) at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj != null && !obj.IsDestroyed) obj.Destroy(delay);
    }

    /// <summary>Runs the parameterless method <paramref name="method"/> on every component that has one.</summary>
    public void SendMessage(string method)
    {
        bool delivered = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Destroyed) continue;
            MethodInfo? m = c.Traits.Method(method);
            if (m == null) continue;
            delivered = true;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { World.ReportFailure(c, method, e.InnerException ?? e); }
        }
        if (!delivered) Log.Error($"SendMessage {method} has no receiver on '{Name}'.");
    }

    internal void OnParentChanged()
    {
        // The object follows the scene of its new parent.
        if (Transform.Parent != null) SceneGeneration = Transform.Parent.SceneObject.SceneGeneration;
    }

    internal void RemoveDestroyedComponent(Component c) => _components.Remove(c);

    public override string ToString() => $"SceneObject '{Name}'";

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
