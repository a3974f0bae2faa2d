using System.Numerics;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Hosting;

/// <summary>
/// The per-frame code every host shares, run through the headless host exactly as the window runs it: the
/// clamp of a long frame, pause on a focus change, the input hook, the frame itself, then the draw list.
/// </summary>
public sealed class FrameDriverTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() { _host.Dispose(); _log.Dispose(); _log.ThrowIfUnseenErrors(); }

    /// <summary>Writes what it sees each frame into the journal.</summary>
    private sealed class Witness : Component
    {
        public List<string> Journal = null!;
        public Action<Witness>? OnUpdate;

        protected internal override void Update()
        {
            Journal.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void OnApplicationPause(bool paused) => Journal.Add(paused ? "Pause" : "Resume");
    }

    private Witness MakeWitness()
    {
        var w = new SceneObject("Witness").AddComponent<Witness>();
        w.Journal = _journal;
        return w;
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(5f, 0.1f)]   // a stall: the window was dragged, a breakpoint held it
    [InlineData(-1f, 0f)]    // a clock that went backwards
    public void A_frame_reaches_the_game_clock_cut_to_the_longest_frame_a_window_reports(float measured, float delta)
    {
        _host.Step(measured);
        Assert.Equal(delta, _host.Runtime.Delta);
        Assert.Equal(delta, _host.Runtime.Now);
    }

    // Focus and minimised state, one pair a frame; what the components heard and when.
    [Theory]
    [InlineData("focused, unfocused, focused", "Update Pause Update Resume Update")]
    [InlineData("focused, minimised, focused", "Update Pause Update Resume Update")]
    [InlineData("unfocused, unfocused", "Update Update")] // no window manager: never had focus, never lost it
    [InlineData("minimised, unfocused", "Pause Update Resume Update")]
    public void A_change_of_focus_pauses_or_resumes_before_the_frame_that_sees_it(string frames, string heard)
    {
        MakeWitness();
        foreach (var state in frames.Split(", "))
        {
            _host.Focused = state == "focused";
            _host.Minimised = state == "minimised";
            _host.Step();
        }
        Assert.Equal(heard, string.Join(" ", _journal));
    }

    [Fact]
    public void The_input_hook_sees_what_the_host_read_and_the_frame_sees_what_the_hook_gave()
    {
        var seenByHook = new List<Vector2>();
        _host.Driver.InputHook = real =>
        {
            seenByHook.Add(real.PointerPosition);
            return new InputSnapshot { PointerPresent = true, PointerPosition = new Vector2(7, 9), KeysDown = InputSnapshot.Bit(Key.Space) };
        };
        var seenByFrame = new List<string>();
        MakeWitness().OnUpdate = _ => seenByFrame.Add($"{Runtime.Current.Input.PointerPosition} {Runtime.Current.Input.KeyWentDown(Key.Space)}");

        _host.PointerAt(new Vector2(100, 200));
        _host.Step();

        Assert.Equal(new[] { new Vector2(100, 200) }, seenByHook);
        Assert.Equal(new[] { $"{new Vector2(7, 9)} True" }, seenByFrame);
    }

    [Fact]
    public void The_draw_list_shows_what_this_frame_left()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var sprite = new SceneObject("Sprite");
        sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(new Texture2D(10, 10));
        MakeWitness().OnUpdate = _ => sprite.Transform.Position = new Vector3(1, 0, 0);

        _host.Step();

        var item = Assert.Single(_host.DrawList.World.ToArray());
        Assert.Equal(_host.WorldToScreen(new Vector3(1, 0, 0)).X, (item.P0.X + item.P1.X) / 2f, 3);
    }

    [Fact]
    public void A_still_screen_rests_as_a_window_would_until_a_press_or_a_change_of_its_picture()
    {
        var label = new SceneObject("Label").AddComponent<UiText>();
        label.Text = "still";
        _host.Steps(45);
        Assert.False(_host.Idle.Awake);
        Assert.True(_host.Idle.RestUntil > _host.Runtime.NowPrecise);

        _host.PressScreen(new Vector2(10, 10));
        _host.Step();
        Assert.True(_host.Idle.Awake);
        _host.Release();
        _host.Steps(45);
        Assert.False(_host.Idle.Awake);

        label.Text = "changed";
        _host.Step();
        Assert.True(_host.Idle.Draw);
        Assert.True(_host.Idle.Awake);
    }
}
