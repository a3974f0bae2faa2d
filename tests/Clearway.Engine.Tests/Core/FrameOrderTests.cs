/*
 * Checks the order in which the engine calls components: awake, start, input and update calls,
 * delayed calls, removals, scene loads, pause and the end of a run. Tests build objects in the
 * runtime of a headless host, step it by hand where frames matter, then check the recorded calls
 * or the state left behind. Probe writes tagged entries into one static list, so the order across
 * objects is simply the order of the list. That sharing only works while tests run one at a time.
 * The end of the run is tested apart, with its own recorder and its own host.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Static so that probes on different objects write into one sequence; a list per probe could
    /// not show which object came first.
    /// </summary>
    public static List<string> Journal = new();
    public string Tag = "";
    public Action<Probe>? OnUpdate;
    /// <summary>
    /// Has to be set before the probe is added to its object: outside a scene build, AddComponent
    /// itself runs Awake, and a hook set later would miss it.
    /// </summary>
    public Action<Probe>? OnAwake;

    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook adds to the journal comes
    /// after it, and a hook that throws still leaves the entry.
    /// </summary>
    protected internal override void Awake() { Journal.Add($"{Tag}.Awake"); OnAwake?.Invoke(this); }
    protected internal override void Start() => Journal.Add($"{Tag}.Start");
    protected internal override void Update() { Journal.Add($"{Tag}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause({paused})");
    protected internal override void OnPointerDown() => Journal.Add($"{Tag}.Down");
    /// <summary>
    /// Reached by name through Invoke, InvokeRepeating and SendMessage, in places as the plain
    /// string "Ping", so a rename has to change those strings too.
    /// </summary>
    public void Ping() => Journal.Add($"{Tag}.Ping");
    public void Animated() => Journal.Add($"{Tag}.Animated");
    /// <summary>
    /// Nothing calls this directly. The message test sends "Secret" by name to show that private
    /// methods are found as well, so it must stay private.
    /// </summary>
    private void Secret() => Journal.Add($"{Tag}.Secret");
}

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test here starts with an
    /// empty journal.
    /// </summary>
    public FrameOrderTests() => Probe.Journal = new List<string>();

    /// <summary>
    /// The check for errors comes last because it may throw, and by then both the host and the log
    /// capture have been let go.
    /// </summary>
    public void Dispose() { _host.Dispose(); _log.Dispose(); _log.ThrowIfUnseenErrors(); }

    /// <summary>
    /// Sets the tag before adding the probe, since Awake runs during AddComponent and would
    /// otherwise be recorded as ".Awake". Callers set OnUpdate on the returned probe afterwards,
    /// which is early enough because updates wait for a step.
    /// </summary>
    private static Probe Make(string tag)
    {
        var o = new SceneObject(tag);
        var p = new Probe { Tag = tag };
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void Scene_build_creates_every_object_before_any_awake_then_starts_before_updates()
    {
        // Filled by A's Awake with a search for B, which is created after A. It is non-null only
        // if awakes wait until the whole scene has been built.
        SceneObject? seenByA = null;
        _host.Runtime.Scenes.Register("S", () =>
        {
            var a = new SceneObject("A");
            a.AddComponent(new Probe { Tag = "A", OnAwake = _ => seenByA = Runtime.Current.FindObject("B") });
            var b = new SceneObject("B");
            b.AddComponent(new Probe { Tag = "B" });
        });
        _host.LoadScene("S");
        Assert.NotNull(seenByA);
        Assert.Equal(new[] { "A.Awake", "B.Awake" }, Probe.Journal);

        _host.Step();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start", "A.Update", "B.Update" }, Probe.Journal);
        Assert.Equal("S", _host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void A_frame_runs_pointer_notifications_then_updates_then_due_calls_removals_and_animators_then_removes()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var a = Make("A");
        a.SceneObject.AddComponent<BoxCollider2D>();
        var b = Make("B");
        var button = new SceneObject("Button").AddComponent<UiButton>();
        button.Shortcut = Key.R;
        button.OnClick.Add(() => Probe.Journal.Add("Ui.Click"));
        // One frame gets the awakes, starts and first updates over with, so that after the clear
        // the journal holds the next frame alone.
        _host.Step();
        Probe.Journal.Clear();

        // Everything comes due in the next frame, which also brings a press on A and a key for the button.
        a.OnUpdate = _ => Probe.Journal.Add(Runtime.Current.FindObject("B") != null ? "B found" : "B gone");
        // The call, the removal and the clip are all set to 0.01 s and the frame below lasts 0.02
        // s, so the three fall due together and only the engine's own order decides which comes
        // first.
        a.Invoke(nameof(Probe.Ping), 0.01f);
        b.SceneObject.Destroy(0.01f);
        var animator = a.SceneObject.AddComponent<Animator>();
        // The event is heard within a frame of 0.02 s, so the 1 given here cannot be a time in
        // seconds, unlike the clip's length of 0.01.
        animator.Clips["go"] = new AnimClip(0.01f).WithEvent(1f, nameof(Probe.Animated));
        animator.SetTrigger("go");
        _host.Press(Vector3.Zero);
        _host.PressKey(Key.R);
        _host.Step(0.02f);

        Assert.Equal(new[]
        {
            "Ui.Click", "A.Down",               // 3. pointer notifications, the interface first
            "A.Update", "B found", "B.Update",  // 4. every frame; B's removal has not come due yet
            "A.Ping", "A.Animated",             // 5. due calls, due removals, animators
            "B.OnDestroy",                      // 7. end of frame
        }, Probe.Journal);
        Assert.True(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Destroyed_object_lives_until_the_end_of_the_frame_and_reads_destroyed_after()
    {
        var a = Make("A");
        var b = Make("B");
        bool aliveDuringFrame = false;
        // Reads the state straight after asking for the removal, inside the same update, where the
        // object must still count as alive.
        a.OnUpdate = _ => { b.SceneObject.Destroy(); aliveDuringFrame = !b.SceneObject.IsDestroyed; };
        _host.Step();
        Assert.True(aliveDuringFrame);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.False(b.IsAlive());
        Assert.Contains("B.OnDestroy", Probe.Journal);
        // The journal may hold an update of B from the frame that removed it; clearing it makes
        // the next check speak of the following frame only.
        Probe.Journal.Clear();
        _host.Step();
        Assert.DoesNotContain("B.Update", Probe.Journal);
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time_and_takes_children_along()
    {
        var parent = Make("P");
        var child = Make("C");
        child.Transform.SetParent(parent.Transform);
        parent.SceneObject.Destroy(0.5f);
        // Three steps reach 0.3 s, short of the 0.5 s delay, and three more reach 0.6 s, past it.
        // Neither check sits on the limit itself, where rounding of the summed steps could decide
        // the result.
        _host.Steps(3, 0.1f);
        Assert.False(parent.SceneObject.IsDestroyed);
        _host.Steps(3, 0.1f);
        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.True(Probe.Journal.IndexOf("C.OnDestroy") < Probe.Journal.IndexOf("P.OnDestroy"));
    }

    [Fact]
    public void Scene_load_happens_after_the_frame_and_keeps_objects_marked_to_survive()
    {
        _host.Runtime.Scenes.Register("One", () => Make("One"));
        _host.Runtime.Scenes.Register("Two", () => Make("Two"));
        _host.LoadScene("One");
        // Created after One, so its update follows the one that asks for the load. Its entry in
        // the journal therefore shows that the frame went on after the request.
        var kept = Make("Kept");
        _host.Runtime.KeepAcrossLoads(kept.SceneObject);
        var one = _host.Runtime.FindObject("One")!;
        one.GetComponent<Probe>()!.OnUpdate = _ => _host.Runtime.Scenes.Load("Two");
        _host.Step();
        Assert.True(one.IsDestroyed);
        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.NotNull(_host.Runtime.FindObject("Two"));
        Assert.Equal("Two", _host.Runtime.Scenes.ActiveName);
        // The frame that asked for the load ran to its end first.
        Assert.True(Probe.Journal.IndexOf("Kept.Update") < Probe.Journal.IndexOf("One.OnDestroy"));
    }

    [Fact]
    public void The_end_of_the_run_ends_every_object_kept_ones_too_once_before_the_runtime_goes()
    {
        var scene = Make("Scene");
        var kept = Make("Kept");
        _host.Runtime.KeepAcrossLoads(kept.SceneObject);
        _host.Step();

        _host.Runtime.DestroyAll();
        Assert.True(scene.IsDestroyed && kept.IsDestroyed);
        Assert.Equal(new[] { "Scene.OnDestroy", "Kept.OnDestroy" }, Probe.Journal.Where(j => j.EndsWith("OnDestroy")));
        // Counting again after Dispose shows that it does not call OnDestroy a second time on
        // objects that DestroyAll has already ended.
        _host.Runtime.Dispose();
        Assert.Equal(2, Probe.Journal.Count(j => j.EndsWith("OnDestroy")));
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_is_drawn_in_that_frame_after_its_first_frames()
    {
        // The second scene fills its label and creates a child object only on its first frame.
        _host.Runtime.Scenes.Register("One", () => Make("One"));
        _host.Runtime.Scenes.Register("Two", () =>
        {
            var o = new SceneObject("Two");
            o.AddComponent(new Probe { Tag = "Two" });
            o.AddComponent<Camera>();
            o.AddComponent<Filler>();
        });
        _host.LoadScene("One");
        _host.Runtime.FindObject("One")!.GetComponent<Probe>()!.OnUpdate = p => { if (p.Tag == "One") Runtime.Current.Scenes.Load("Two"); };
        _host.Step();

        Assert.Equal("Two", _host.Runtime.Scenes.ActiveName);
        // The step that loaded the scene also ran its starts, but no updates: those wait for the
        // next frame.
        Assert.Contains("Two.Start", Probe.Journal);
        Assert.DoesNotContain("Two.Update", Probe.Journal);
        var texts = _host.DrawList.Items.ToArray().Where(i => i.Kind == DrawKind.Text).Select(i => i.Text).ToArray();
        Assert.Equal(new[] { "filled", "made by the first frame" }, texts);
    }

    /// <summary>
    /// Its Start creates an object whose own component has a Start too, so the text of both is
    /// drawn in the loading frame only if starts caused by other starts also run before drawing.
    /// </summary>
    private sealed class Filler : Component
    {
        protected internal override void Start()
        {
            var label = SceneObject.AddComponent<TextLabel>();
            label.Text = "filled";
            var child = new SceneObject("Child");
            child.AddComponent<Filler2>();
        }
    }

    private sealed class Filler2 : Component
    {
        protected internal override void Start()
        {
            var l = SceneObject.AddComponent<TextLabel>();
            l.Text = "made by the first frame";
            // Sorts this text after the first label, whose order is left alone, which gives the
            // draw list the order the test compares.
            l.SortingOrder = 1;
        }
    }

    [Fact]
    public void A_scene_change_fades_the_old_picture_out_within_the_fade_time_and_input_reaches_the_new_scene_at_once()
    {
        var scenes = _host.Runtime.Scenes;
        scenes.FadeSeconds = 0.2f;
        int clicks = 0;
        scenes.Register("One", () => Make("One"));
        scenes.Register("Two", () =>
        {
            var b = new SceneObject("Button").AddComponent<UiButton>();
            b.Transform.Position = new Vector3(100, 100, 0);
            b.OnClick.Add(() => clicks++);
        });
        _host.LoadScene("One");
        _host.Step();
        Assert.Equal(0f, _host.DrawList.SceneFade);

        scenes.Load("Two");
        _host.Step(0.05f);
        // One step of 0.05 s out of a fade of 0.2 s leaves 1 - 0.05 / 0.2 = 0.75. Two more steps
        // leave 0.25, and the fourth ends at 0.
        Assert.Equal(0.75f, _host.DrawList.SceneFade, 3);
        int loads = _host.DrawList.SceneLoads;

        // Pressed while the old picture is still fading and released one step later, which makes
        // one click. The numbers match the button's position, as it is placed in screen units.
        _host.PressScreen(new Vector2(100, 100));
        _host.Step(0.05f);
        _host.Release();
        _host.Step(0.05f);
        Assert.Equal(1, clicks);
        Assert.Equal(0.25f, _host.DrawList.SceneFade, 3);
        _host.Step(0.05f);
        Assert.Equal(0f, _host.DrawList.SceneFade);
        Assert.Equal(loads, _host.DrawList.SceneLoads);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        _host.Runtime.Scenes.Register("One", () => Make("One"));
        _host.LoadScene("One");
        _host.Runtime.Scenes.Load("Nowhere");
        _host.Step();
        Assert.Equal("One", _host.Runtime.Scenes.ActiveName);
        Assert.Single(_log.Errors, e => e.Contains("Nowhere"));
        Assert.False(_host.Runtime.FindObject("One")!.IsDestroyed);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_object_and_the_others_still_run()
    {
        // A is created first, so its exception comes before B's turn, and B's entry shows that the
        // frame carried on.
        Make("A").OnUpdate = _ => throw new InvalidOperationException("boom");
        Make("B");
        _host.Step();
        Assert.Contains("B.Update", Probe.Journal);
        Assert.Single(_log.Errors, e => e.Contains("'A'") && e.Contains("boom"));
    }

    [Fact]
    public void Inactive_objects_skip_updates_and_start_once_activated()
    {
        var p = Make("A");
        // Awake has already run inside Make, so the expected journal holds it once: activating the
        // object brings Start, not a second Awake.
        p.SceneObject.SetActive(false);
        _host.Step();
        Assert.DoesNotContain("A.Start", Probe.Journal);
        p.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "A.Awake", "A.Start", "A.Update" }, Probe.Journal);
    }

    [Fact]
    public void Pause_and_resume_reach_every_component_once_per_change()
    {
        Make("A");
        _host.Pause();
        // A repeated pause is no change, so it must add no entry.
        _host.Pause();
        _host.Resume();
        Assert.Equal(new[] { "A.Awake", "A.Pause(True)", "A.Pause(False)" }, Probe.Journal);
    }

    [Fact]
    public void Message_runs_the_method_on_every_component_that_has_one_and_logs_when_none_does()
    {
        var o = new SceneObject("O");
        o.AddComponent(new Probe { Tag = "1" });
        o.AddComponent(new Probe { Tag = "2" });
        // The camera has no Ping, yet no error is expected: one is logged only when no component
        // on the object has the method.
        o.AddComponent<Camera>();
        o.SendMessage("Ping");
        o.SendMessage("Secret");
        Assert.Equal(new[] { "1.Awake", "2.Awake", "1.Ping", "2.Ping", "1.Secret", "2.Secret" }, Probe.Journal);
        Assert.Empty(_log.Errors);
        o.SendMessage("Nobody");
        Assert.Single(_log.Errors, e => e.Contains("Nobody"));
    }

    [Fact]
    public void Repeating_call_fires_first_after_its_delay_then_at_its_period()
    {
        var p = Make("A");
        p.InvokeRepeating("Ping", 1f, 0.5f);
        var times = new List<float>();
        // 27 steps of 0.1 s reach 2.7 s, which takes in the calls at 1.0, 1.5, 2.0 and 2.5 but not
        // the one due at 3.0. Times are rounded before comparing because the summed steps drift
        // slightly.
        for (int i = 0; i < 27; i++)
        {
            int before = Probe.Journal.Count(j => j == "A.Ping");
            _host.Step(0.1f);
            if (Probe.Journal.Count(j => j == "A.Ping") > before) times.Add(_host.Runtime.Now);
        }
        Assert.Equal(new[] { 1.0f, 1.5f, 2.0f, 2.5f }, times.Select(t => MathF.Round(t, 1)));
        Assert.All(times, t => Assert.True(t >= 0.999f));
        p.CancelInvoke("Ping");
        int pings = Probe.Journal.Count(j => j == "A.Ping");
        // One more second, from 2.7 to 3.7, would bring calls at 3.0 and 3.5 if the cancel had not
        // worked.
        _host.Steps(10, 0.1f);
        Assert.Equal(pings, Probe.Journal.Count(j => j == "A.Ping"));
    }

    [Fact]
    public void Template_instantiates_a_fresh_tree_at_the_given_placement_and_wakes_it_whole()
    {
        var t = new Template("Block", () =>
        {
            var root = new SceneObject("Block");
            // Awake counts the children to show that the tree is complete before it wakes; waking
            // the root as soon as it was made would record 0.
            root.AddComponent(new Probe { Tag = "root", OnAwake = p => Probe.Journal.Add("children:" + p.Transform.ChildCount) });
            var child = new SceneObject("Light");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            return root;
        });
        var a = t.Instantiate(new Vector3(2, 3, 0), Transform.Euler(0, 0, 90));
        var b = t.Instantiate();
        Assert.NotSame(a, b);
        Assert.Contains("children:1", Probe.Journal);
        // A quarter turn about Z takes the local offset (0, 1, 0) to (-1, 0, 0), and adding the
        // placement (2, 3, 0) gives (1, 3, 0).
        var light = a.Transform.GetChild(0).Position;
        Assert.Equal(1f, light.X, 4);
        Assert.Equal(3f, light.Y, 4);
    }
}

/// <summary>The run's end, the one place every host ends a run.</summary>
public sealed class RunEndTests
{
    private sealed class Settler : Component
    {
        /// <summary>
        /// Static, so it outlives a test; the test clears it before creating any component.
        /// </summary>
        public static readonly List<string> Heard = new();
        public string Tag = "";
        protected internal override void OnApplicationQuit() => Heard.Add(Tag);
    }

    [Fact]
    public void Every_live_component_hears_the_end_once_in_creation_order()
    {
        using var host = new HeadlessHost();
        Settler.Heard.Clear();
        new SceneObject("a").AddComponent<Settler>().Tag = "a";
        var gone = new SceneObject("gone");
        gone.AddComponent<Settler>().Tag = "gone";
        new SceneObject("b").AddComponent<Settler>().Tag = "b";
        SceneObject.Destroy(gone);
        // Removal happens at the end of a frame, so this step is what takes "gone" away before the
        // run ends.
        host.Step();

        host.Runtime.EndRun();
        // The second call must be silent, or "a" and "b" would each be heard twice.
        host.Runtime.EndRun();

        Assert.Equal(new[] { "a", "b" }, Settler.Heard);
        Assert.True(host.Runtime.Ended);
    }
}
