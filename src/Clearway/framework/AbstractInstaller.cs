using Clearway.Engine;

/// <summary>
/// A scene's installer: its <see cref="Install"/> adds the scene's bindings when the scene container is created;
/// the container then injects, initialises managers and finally calls <see cref="Init"/>.
/// </summary>
public abstract class AbstractInstaller : Component
{
    /// <summary>The bindings, in insertion order; any object, the same one possibly more than once.</summary>
    public List<object> containers = new();

    /// <summary>Adds the scene's bindings and does scene-wide set-up; called before any injection.</summary>
    public abstract void Install();

    /// <summary>Calls <see cref="IInit.Init"/> on every binding that has it, as they stood when the call began.</summary>
    public void Init()
    {
        var selected = new List<IInit>();
        foreach (var b in containers)
            if (b is IInit i) selected.Add(i);
        foreach (var i in selected) i.Init();
    }

    public T AddInstBind<T>(T obj)
    {
        containers.Add(obj!);
        return obj;
    }

    /// <summary>Binds a new T; it is injected and initialised only by the container's creation sequence.</summary>
    public T AddBind<T>() where T : new()
    {
        var obj = new T();
        containers.Add(obj);
        return obj;
    }

    /// <summary>Removes the first occurrence of this very object (not of one merely equal to it).</summary>
    public void RemoveBind(object obj)
    {
        for (int i = 0; i < containers.Count; i++)
        {
            if (ReferenceEquals(containers[i], obj))
            {
                containers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The first binding of exactly type T; a subclass or an implementation of an interface T does not count.</summary>
    public T? GetBind<T>() where T : class => GetBind(typeof(T)) as T;

    public object? GetBind(Type type)
    {
        foreach (var b in containers)
            if (b != null && b.GetType() == type) return b;
        return null;
    }

    /// <summary>Creates a manager under the current scene container; it is not added to <see cref="containers"/>.</summary>
    public T AddManager<T>() where T : AbstractManager, new()
    {
        var q = Quillar.Instance ?? throw new InvalidOperationException($"{typeof(T).Name} cannot be added: no scene container exists yet.");
        return q.AddManagerNoInject<T>();
    }
}
