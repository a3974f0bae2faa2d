using Clearway.Engine;

/// <summary>
/// A long-lived service component, initialised exactly once after its marked fields have been filled.
/// Scene containers and the start-up routine are the only callers of <see cref="Init"/>.
/// </summary>
public abstract class AbstractManager : Component
{
    private bool IsInit;

    /// <summary>Runs <see cref="OnInit"/> the first time only.</summary>
    public void Init()
    {
        if (IsInit) return;
        // Set first: a nested Init from inside OnInit does nothing, and a manager whose OnInit failed is not retried.
        IsInit = true;
        OnInit();
    }

    /// <summary>The manager's own one-time initialisation; reached only through <see cref="Init"/>.</summary>
    protected abstract void OnInit();
}
