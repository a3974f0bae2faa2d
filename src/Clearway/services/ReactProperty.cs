using Clearway.Engine;

/// <summary>
/// An observable value: every accepted assignment reaches the listeners, and a new listener is called at once
/// with the current value. A filter decides which assignments are accepted.
/// </summary>
public sealed class ReactProperty<T>
{
    // Re-entrant, so a listener may subscribe or unsubscribe from inside its first call.
    private readonly object gate = new();
    private T value = default!;
    private Func<T, bool> predicate = static _ => true;
    // Never empty, so raising needs no check; outside code cannot name this entry to remove it.
    private Action<T> changed = Nothing;

    private static void Nothing(T _) { }

    public event Action<T> OnChange
    {
        add
        {
            lock (gate)
            {
                changed += value;
                if (value == null) return;
                try { value(this.value); }
                catch (Exception)
                {
                    Log.Info(string.Format("Null React: [{0}] value: {1}", value.Method.Name, this.value?.ToString() ?? ""));
                }
            }
        }
        remove
        {
            lock (gate) changed = (Action<T>?)Delegate.Remove(changed, value) ?? Nothing;
        }
    }

    public T Value
    {
        get => value;
        set
        {
            if (!predicate(value)) return;
            this.value = value;
            changed(value);
        }
    }

    /// <summary>Replaces the filter (it is not combined with the previous one) and returns this property.</summary>
    public ReactProperty<T> Where(Func<T, bool> predicate)
    {
        this.predicate = predicate;
        return this;
    }

    /// <summary>Sends the current value to the listeners again, if the filter accepts it.</summary>
    public void Invoke()
    {
        if (predicate(value)) changed(value);
    }
}
