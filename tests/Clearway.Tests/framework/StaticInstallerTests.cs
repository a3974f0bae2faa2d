/*
 * Checks what StaticInstaller does at start-up: it makes the tick and timer managers, copies the
 * template objects of a registered PrefabAssetRunInstaller asset, keeps one handle per type and
 * injects from a type map. The asset has to be registered before Init or GameSetup.Boot, since it
 * is read during that call. Results are then looked up in the runtime by object name or type, and
 * in the log. Handles live in a static list that the first Init starts afresh.
 */
using Clearway.Engine;
using static SceneFixture;

public class StaticInstallerTests : GameTest
{
    /// <summary>
    /// The ways in which the asset can offer no templates: not registered at all, registered with a
    /// null list, or with an empty one.
    /// </summary>
    public enum AssetKind { Absent, WithoutList, EmptyList }

    [Theory]
    [InlineData(AssetKind.Absent)]
    [InlineData(AssetKind.WithoutList)]
    [InlineData(AssetKind.EmptyList)]
    public void Start_up_makes_both_managers_kept_across_loads_injected_and_ticking_whatever_the_asset(AssetKind kind)
    {
        // Without this the Absent case could still find an asset registered earlier.
        Resources.ClearAssets();
        if (kind != AssetKind.Absent)
            Resources.RegisterAsset(StaticInstaller.PrefabAssetName, () => new PrefabAssetRunInstaller
            {
                Prefabs = kind == AssetKind.EmptyList ? new List<Template>() : null,
            });

        GameSetup.Boot(Runtime);
        var ticks = Runtime.FindObject("TickManager")?.GetComponent<TickManager>();
        var timers = Runtime.FindObject("TimerManager")?.GetComponent<TimerManager>();
        var listener = new TickLog();
        ticks!.Add(listener);
        Host.Steps(10, 0.1f); // a second, in the longest frames a window reports

        Assert.Same(timers, ticks.TimerManager);
        Assert.True(ticks.SceneObject.KeptAcrossLoads && timers!.SceneObject.KeptAcrossLoads);
        // Ten frames of 0.1 s make one second and exactly one tick of period 1, so the tick
        // manager reached its timer manager and armed one timer.
        Assert.Equal(new[] { "tick 1" }, listener.Calls);
        Assert.True(Runtime.Scenes.LoadCount >= 1);
        // Having nothing to copy is a normal start and must leave no message from the installer.
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("PrefabAssetRunInstaller"));
    }

    [Fact]
    public void Template_objects_are_copied_under_their_own_names_skipping_absent_ones_and_reporting_failures()
    {
        // The good entries name their object "built", so finding "Music" shows that the copy was
        // renamed after its template. Router comes after both bad entries and shows that neither
        // ends the loop.
        var prefabs = new List<Template>
        {
            new("Music", () => new SceneObject("built")),
            null!,
            new("Broken", () => throw new InvalidOperationException()),
            new("Router", () => new SceneObject("built")),
        };
        Resources.RegisterAsset(StaticInstaller.PrefabAssetName, () => new PrefabAssetRunInstaller { Prefabs = prefabs });

        StaticInstaller.Init();

        Assert.NotNull(Runtime.FindObject("Music"));
        Assert.NotNull(Runtime.FindObject("Router"));
        Assert.Null(Runtime.FindObject("built"));
        // Two entries yield no object but only one line is logged: the null entry is passed over
        // silently and the throwing one is reported.
        Assert.Equal(new[] { "[PrefabAssetRunInstaller] No Instantiate prefab" }, Log.Infos);
    }

    [Fact]
    public void Managers_exist_and_are_initialised_before_any_template_object_is_built()
    {
        // Set from inside the template's factory, which runs in the middle of Init. Should the
        // factory never run, it stays false and the test fails.
        bool ready = false;
        Resources.RegisterAsset(StaticInstaller.PrefabAssetName, () => new PrefabAssetRunInstaller
        {
            Prefabs = new List<Template>
            {
                new("Probe", () =>
                {
                    var tm = Runtime.FindFirst<TimerManager>();
                    ready = tm != null && tm.PendingCount == 1; // the tick manager's timer is armed
                    return new SceneObject("Probe");
                }),
            },
        });

        StaticInstaller.Init();

        Assert.True(ready);
    }

    [Fact]
    public void Init_runs_once_per_runtime()
    {
        StaticInstaller.Init();
        StaticInstaller.Init();

        // Assert.Single fails on two as well as on none, so the second call neither doubled nor
        // removed a manager.
        Assert.Single(Runtime.FindAll<TimerManager>());
        Assert.Single(Runtime.FindAll<TickManager>());
    }

    [Fact]
    public void Handles_are_one_per_exact_type_and_found_by_exact_type()
    {
        StaticInstaller.AddHandles<HandleA>();
        StaticInstaller.AddHandles<HandleA>();
        StaticInstaller.AddHandles<HandleB>();

        var a = StaticInstaller.GetHandle<HandleA>();
        var b = StaticInstaller.GetHandle<HandleB>();

        Assert.IsType<HandleA>(a);
        Assert.IsType<HandleB>(b);
        // Both handles are objects, yet asking for object finds neither: a base type is no match.
        Assert.Null(StaticInstaller.GetHandle(typeof(object)));
        // Handles added before the first Init are lost with it, so code that needs them has to add
        // them afterwards.
        StaticInstaller.Init(); // a fresh list
        Assert.Null(StaticInstaller.GetHandle<HandleA>());
    }

    [Fact]
    public void Start_up_injection_gives_managers_managers_and_handles_handles_or_managers_by_exact_type()
    {
        MgrA a = null!;
        MgrB b = null!;
        InjectedTarget target = null!;
        TimerManager timers = null!;
        // No container is placed here, so the fields are still empty when SimpleInject is called.
        Load(Runtime, () =>
        {
            a = On<MgrA>("A");
            b = On<MgrB>("B");
            target = On<InjectedTarget>("Target");
            timers = On<TimerManager>("Timers");
        });
        StaticInstaller.AddHandles<HandleA>();
        StaticInstaller.AddHandles<HandleB>();
        // The order of the entries matters: MgrB is set after MgrA, which decides who fills the
        // interface field.
        var map = new TypeMap<object>();
        map[typeof(MgrA)] = a;
        map[typeof(InjectedTarget)] = target;
        map[typeof(MgrB)] = b;
        map[typeof(TimerManager)] = timers;

        StaticInstaller.SimpleInject(map);

        Assert.Same(a, target.byType);
        Assert.Same(b, target.byInterface);   // the last value implementing it
        // No key equals the field's base type, so it stays null although managers deriving from it
        // are in the map.
        Assert.Null(target.byBaseType);
        var handleA = StaticInstaller.GetHandle<HandleA>()!;
        var handleB = StaticInstaller.GetHandle<HandleB>()!;
        Assert.Same(handleB, handleA.other);
        Assert.Same(timers, handleA.timers);
        // Handles are matched without leaving out the one being filled, so HandleB receives
        // itself.
        Assert.Same(handleB, handleB.other);
    }
}
