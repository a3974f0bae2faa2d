using Clearway.Engine;

// Test-only managers, installers, bindings and targets for the composition framework.
#pragma warning disable CS0649 // marked fields are filled by injection, through reflection

public interface IService { }
public interface IDerivedService : IService { }

/// <summary>A manager that counts its initialisations and can be told what to do in them.</summary>
public class CountingManager : AbstractManager
{
    public string tag = "";
    public int inits;
    public Action<CountingManager>? onInit;

    protected override void OnInit()
    {
        inits++;
        onInit?.Invoke(this);
    }
}

public class MgrA : CountingManager, IService { }
public class MgrA2 : MgrA { }
// Reaches IService only through an inherited interface.
public class MgrB : CountingManager, IDerivedService { }

public class AssetA : DataAsset { }
public class AssetA2 : AssetA { }

public class PlainBinding : IService
{
    public string tag = "";
}

public sealed record ValueBinding(int N);

public sealed class DisposableBinding : IDisposable { public void Dispose() { } }
public sealed class DisposableAsset : DataAsset, IDisposable { public void Dispose() { } }

/// <summary>An IInit binding that records its call and may do more inside it.</summary>
public class InitRecorder : IInit
{
    public List<string> log = new();
    public string tag = "";
    public Action? during;

    public void Init()
    {
        log.Add(tag);
        during?.Invoke();
    }
}

/// <summary>An installer whose bindings and install step the test chooses.</summary>
public class TestInstaller : AbstractInstaller
{
    public readonly List<object> toBind = new();
    public Action<TestInstaller>? onInstall;

    public override void Install()
    {
        foreach (var b in toBind) AddInstBind(b);
        onInstall?.Invoke(this);
    }
}

public class InjectedBase : Component
{
    [Inject] private MgrA? basePrivate;
    [Inject] protected MgrA? baseProtected;

    public MgrA? BasePrivate => basePrivate;
    public MgrA? BaseProtected => baseProtected;
}

public sealed class DerivedInjectAttribute : InjectAttribute { }

/// <summary>One marked field for each matching rule of injection.</summary>
public class InjectedTarget : InjectedBase
{
    [Inject] public static MgrA? staticField;
    [Inject] public MgrA? byType;
    [Inject] private MgrA? ownPrivate;
    [Inject] public CountingManager? byBaseType;
    [Inject] public IService? byInterface;
    [Inject] public IDisposable? byUnmatchedInterface;
    [Inject] public AssetA? asset;
    [Inject] public PlainBinding? binding;
    [DerivedInject] public MgrA? derivedMarker;
    public MgrA? unmarked;

    public MgrA? OwnPrivate => ownPrivate;
}

/// <summary>A binding with fields for the second pass.</summary>
public class BindingWithFields
{
    [Inject] public InjectedTarget? target;
    [Inject] public PlainBinding? other;
    [Inject] public AssetA? asset;
    [Inject] public MgrA? manager;
    [Inject] public Transform? transform;
}

public class HandleA
{
    public string tag = "";
    [Inject] public HandleB? other;
    [Inject] public TimerManager? timers;
}

public class HandleB : HandleA { }

public static class SceneFixture
{
    /// <summary>Registers a one-off scene on the test's runtime and loads it now.</summary>
    public static void Load(Runtime runtime, Action build, string name = "Test")
    {
        runtime.Scenes.Register(name, build);
        runtime.Scenes.LoadNow(name);
    }

    public static T On<T>(string objectName, SceneObject? parent = null) where T : Component, new()
    {
        var o = new SceneObject(objectName);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o.AddComponent<T>();
    }

    public static (Quillar Quillar, TestInstaller Installer) Container(Action<TestInstaller>? configure = null, List<DataAsset>? scriptables = null)
    {
        var host = new SceneObject("Quillar");
        var installer = host.AddComponent<TestInstaller>();
        configure?.Invoke(installer);
        var q = host.AddComponent(new Quillar { installer = installer, scriptables = scriptables ?? new() });
        return ((Quillar)q, installer);
    }
}
