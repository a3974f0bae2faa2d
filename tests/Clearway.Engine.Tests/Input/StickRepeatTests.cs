using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Input;

public sealed class StickRepeatTests
{
    /// <summary>
    /// The stick sampled at 60 frames a second: each case is a list of "seconds x y" holds, one after another; the
    /// steps made are written as the d-pad's ways, one letter each (L R U D).
    /// </summary>
    [Theory]
    [InlineData("0.1 0.3 0", "")]                        // inside the dead zone: nothing
    [InlineData("0.1 0.6 0", "R")]                       // past it: one step at once
    [InlineData("0.1 1 0", "R")]                         // however far, one step
    [InlineData("1.0 0.8 0", "RRRRR")]                   // held: every 0.2 s, at once and at 0.2, 0.4, 0.6, 0.8
    [InlineData("0.1 0 -0.9|0.1 0 0|0.1 0 -0.9", "UU")]  // let go and pushed again: a step each time
    [InlineData("0.1 -0.6 0|0.3 -0.4 0", "LL")]          // back inside the dead zone but not the release zone: still held
    [InlineData("0.1 -0.6 0|0.3 -0.2 0", "L")]           // inside the release zone: let go
    [InlineData("0.1 0.6 0.2|0.1 0.3 0.7", "RD")]        // the stronger axis, and a harder push the other way turns
    [InlineData("0.1 0.55 0.5|0.1 0.5 0.55", "R")]       // a diagonal wavering on its middle keeps its way
    public void The_stick_steps_once_past_its_dead_zone_then_at_a_steady_pace_while_held(string holds, string steps)
    {
        var repeat = new StickRepeat();
        double now = 0;
        var made = new System.Text.StringBuilder();
        foreach (var hold in holds.Split('|'))
        {
            var p = hold.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            int frames = (int)Math.Round(p[0] * 60);
            for (int f = 0; f < frames; f++, now += 1.0 / 60)
                if (repeat.Step(new Vector2(p[1], p[2]), now) is PadButton b) made.Append(b.ToString()[0]);
        }
        Assert.Equal(steps, made.ToString());
    }

    [Fact]
    public void The_host_s_stick_reaches_the_frames_as_d_pad_presses_and_its_buttons_as_pressed_once()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var probe = new SceneObject("Probe").AddComponent<PadProbe>();
        probe.Seen = seen;
        host.Stick(new Vector2(0, 0.9f));
        host.Steps(30); // half a second: at once, at 0.2 and at 0.4
        host.Stick(Vector2.Zero);
        host.PressPad(PadButton.North);
        host.PressPad(PadButton.North);
        host.Steps(3);
        Assert.Equal(new[] { "Down", "Down", "Down", "North", "North" }, seen);
        Assert.True(host.Runtime.Input.PadConnected);
    }

    private sealed class PadProbe : Component
    {
        public List<string> Seen = new();

        protected internal override void Update()
        {
            foreach (var b in Enum.GetValues<PadButton>())
                if (Runtime.Current.Input.PadWentDown(b)) Seen.Add(b.ToString());
        }
    }
}
