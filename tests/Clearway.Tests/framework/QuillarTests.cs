/*
 * Checks the start-up sequence of a Quillar container and what its registry answers afterwards.
 * Each test builds a scene in a callback given to Load, using the On and Container helpers, then
 * reads Quillar.Instance, Quillar.managers and the counters or logs kept by the fixture objects.
 * Instance and managers are static and outlive a scene load, so some tests hold on to the earlier
 * value and compare it after the next load. TickLog, at the end, writes down ticks as text and
 * also serves the StaticInstaller tests.
 */
using Clearway.Engine;
using static SceneFixture;

public class QuillarTests : GameTest
{
    [Fact]
    public void Creation_installs_then_injects_then_initialises_managers_then_bindings()
    {
        // Every callback below writes to this one list, so the order of its entries is the order
        // of the sequence.
        var log = new List<string>();
        InjectedTarget? target = null;
        BindingWithFields? binding = null;
        Load(Runtime, () =>
        {
            var m = On<MgrA>("Manager");
            target = On<InjectedTarget>("Target");
            // The lambda reads target when it runs, not when it is assigned, so the entry tells
            // whether injection had already happened by then.
            m.onInit = _ => log.Add("manager init, target injected: " + (target.byType == m));
            Container(i => i.onInstall = inst =>
            {
                log.Add("install, target injected: " + (target.byType != null));
                binding = inst.AddInstBind(new BindingWithFields());
                // The recorder's own tag comes out before its during callback, hence two entries
                // for this one binding.
                inst.AddInstBind(new InitRecorder { log = log, tag = "binding init" })
                    .during = () => log.Add("binding injected at its init: " + (binding.target == target));
            });
        });

        // False at install and True at the manager's init place injection between the two;
        // bindings come last and already hold their target.
        Assert.Equal(new[]
        {
            "install, target injected: False",
            "manager init, target injected: True",
            "binding init",
            "binding injected at its init: True",
        }, log);
        Assert.Same(Quillar.Instance, Runtime.FindFirst<Quillar>());
    }

    [Fact]
    public void Registry_holds_the_later_of_two_managers_of_a_type_in_the_place_of_the_first_and_skips_inactive_objects()
    {
        MgrA a1 = null!, a2 = null!, hidden = null!;
        MgrB b = null!;
        Quillar q = null!;
        Load(Runtime, () =>
        {
            a1 = On<MgrA>("A1");
            b = On<MgrB>("B");
            a2 = On<MgrA>("A2");
            hidden = On<MgrA>("Hidden");
            // Switched off while the scene is still being built, so the container never sees it as
            // an active manager.
            hidden.SceneObject.SetActive(false);
            q = Container().Quillar;
        });

        // The list keeps both MgrA objects in scene order, while the registry has one entry per
        // type: a2 overwrites a1 but the MgrA key stays ahead of MgrB.
        Assert.Equal(new AbstractManager[] { a1, b, a2 }, q.sceneInstManagers);
        Assert.Equal(new[] { typeof(MgrA), typeof(MgrB) }, Quillar.managers.Keys);
        Assert.Same(a2, q.GetManager<MgrA>());
        // Initialisation goes through the registry, not the list: a1 was replaced before its turn
        // and stays at 0, as does the inactive one.
        Assert.Equal((0, 1, 1, 0), (a1.inits, a2.inits, b.inits, hidden.inits));
    }

    [Fact]
    public void Lookups_by_type_are_exact_and_by_interface_take_the_first_in_registry_order()
    {
        MgrA2 sub = null!;
        MgrB b = null!;
        Quillar q = null!;
        var asset = new AssetA2();
        Load(Runtime, () =>
        {
            sub = On<MgrA2>("Sub");
            b = On<MgrB>("B");
            q = Container(scriptables: new List<DataAsset> { asset }).Quillar;
        });

        Assert.Same(sub, q.GetManager<MgrA2>());
        // The only manager keys are MgrA2 and MgrB, so any other type gives null, even
        // AbstractManager, which both can be used as.
        Assert.Null(q.GetManager<MgrA>());
        Assert.Null(q.GetManager<AbstractManager>());
        // The interface lookup walks the registry in order: sub is the first match for IService,
        // and is passed over for IDerivedService, which leads to b. Without a match the answer is
        // null.
        Assert.Same(sub, q.GetManagerIntrface<IService>());
        Assert.Same(b, q.GetManagerIntrface<IDerivedService>());
        Assert.Null(q.GetManagerIntrface<IDisposable>());
        Assert.Same(asset, q.GetSriptableObject<AssetA2>());
        Assert.Null(q.GetSriptableObject(typeof(AssetA)));
    }

    [Fact]
    public void AddManager_replaces_the_registry_entry_with_a_child_of_the_container_not_injected_nor_initialised()
    {
        MgrA first = null!;
        Quillar q = null!;
        TestInstaller installer = null!;
        Load(Runtime, () =>
        {
            first = On<MgrA>("First");
            (q, installer) = Container();
        });

        // Called after the load, when the container's sequence is over, which is why inits is
        // still 0 below.
        var added = installer.AddManager<MgrA>();

        Assert.Same(added, q.GetManager<MgrA>());
        // The replaced manager only loses its registry entry; its object lives on in the scene.
        Assert.True(first.IsAlive());
        Assert.Equal("MgrA", added.SceneObject.Name);
        Assert.Same(q.Transform, added.Transform.Parent);
        Assert.Equal(0, added.inits);
        Assert.DoesNotContain(added, installer.containers);
    }

    [Fact]
    public void Each_scene_load_finds_the_persistent_managers_again_without_initialising_them_twice()
    {
        // Must come before the first scene load: the two managers found next are the ones that
        // each later container has to pick up again.
        StaticInstaller.Init();
        var ticks = Runtime.FindFirst<TickManager>()!;
        var timers = Runtime.FindFirst<TimerManager>()!;
        MgrA? sceneManager = null;
        Runtime.Scenes.Register("One", () => { sceneManager = On<MgrA>("Scene manager"); Container(); });
        Runtime.Scenes.Register("Two", () => Container());
        var listener = new TickLog();
        ticks.Add(listener);

        // Each scene comes up twice, so the persistent managers meet four containers, with and
        // without a scene manager beside them.
        foreach (var scene in new[] { "One", "Two", "One", "Two" })
        {
            Host.LoadScene(scene);
            Assert.Same(ticks, Quillar.Instance!.GetManager<TickManager>());
            Assert.Same(timers, ticks.TimerManager);
        }
        Host.Steps(10, 0.1f); // a second, in the longest frames a window reports

        // The last scene, Two, has no MgrA. Null here shows that the registry is built anew for
        // each container and not added to.
        Assert.Null(Quillar.Instance!.GetManager<MgrA>());
        Assert.False(sceneManager.IsAlive());
        Assert.Equal(new[] { "tick 1" }, listener.Calls); // one tick timer: the tick manager was initialised once
    }

    [Fact]
    public void A_scene_without_a_container_leaves_the_registry_and_the_instance_as_they_were()
    {
        Quillar q = null!;
        Load(Runtime, () => { On<MgrA>("A"); q = Container().Quillar; }, "With");
        // Keeping the reference lets the test tell a replaced registry from one whose content
        // merely looks the same.
        var registry = Quillar.managers;

        Load(Runtime, () => On<MgrB>("B"), "Without");

        Assert.Same(q, Quillar.Instance);
        Assert.Same(registry, Quillar.managers);
        Assert.Equal(new[] { typeof(MgrA) }, Quillar.managers.Keys);
    }

    [Fact]
    public void A_failing_OnInit_ends_the_sequence_before_later_managers_and_the_bindings()
    {
        MgrA failing = null!;
        MgrB later = null!;
        var log = new List<string>();
        Load(Runtime, () =>
        {
            failing = On<MgrA>("Failing");
            failing.onInit = _ => throw new InvalidOperationException("no");
            later = On<MgrB>("Later");
            Container(i => i.AddInstBind(new InitRecorder { log = log, tag = "binding" }));
        });

        // The failing manager counts as 1 because its counter goes up before onInit throws; later
        // was never reached.
        Assert.Equal((1, 0), (failing.inits, later.inits));
        Assert.Empty(log);
        // The exception ends up in the error log under the container's Awake and does not come out
        // of Load.
        Assert.Contains(Log.Errors, e => e.Contains("Awake of Quillar") && e.Contains("no"));
    }

    [Fact]
    public void A_container_without_an_installer_fails_with_a_clear_message_and_changes_nothing()
    {
        // The registry from before the attempt; the same object must still be there after it.
        var before = Quillar.managers;

        Load(Runtime, () => new SceneObject("Quillar").AddComponent(new Quillar()));

        Assert.Null(Quillar.Instance);
        Assert.Same(before, Quillar.managers);
        Assert.Contains(Log.Errors, e => e.Contains("has no installer"));
    }

    [Fact]
    public void AddTo_places_a_working_container_with_a_new_installer()
    {
        // AddTo creates the installer itself and puts it on the same scene object as the
        // container, so no installer has to be prepared.
        Load(Runtime, () => Quillar.AddTo<PreloaderInstaller>(new SceneObject("Quillar")));

        var q = Assert.IsType<Quillar>(Quillar.Instance);
        Assert.IsType<PreloaderInstaller>(q.installer);
        Assert.Same(q.SceneObject, q.installer.SceneObject);
    }
}

/// <summary>
/// A tick listener that turns each call into a line such as "tick 1", so that tests can compare
/// whole sequences.
/// </summary>
public sealed class TickLog : ITick
{
    public readonly List<string> Calls = new();
    public string name = "tick";
    /// <summary>
    /// When set, lines go here and Calls stays empty; listeners with different names can then share
    /// one list to show their relative order.
    /// </summary>
    public List<string>? shared;

    /// <summary>
    /// The format drops trailing zeros and keeps at most three decimals: 1 gives "1", 0.25 gives
    /// "0.25" where the current culture uses a point.
    /// </summary>
    public void Tick(float tickPeriod) => (shared ?? Calls).Add($"{name} {tickPeriod:0.###}");
}
