/*
 * Drives one sprite button with a simulated pointer and checks its tint, animation triggers, click
 * sounds, cursor and message. The constructor opens a scene holding the button and a Receiver that
 * counts the messages reaching it. Run plays a line of named pointer steps, one frame each, and
 * the tests then read the button's state at once or wait for the push animation, whose end sends
 * the message.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>The legacy sprite button: colours and triggers on the pointer, and a message only when the push ends.</summary>
public sealed class ButtonTests : MenuTest
{
    private sealed class Receiver : Component
    {
        public int taps;
        public void MouseDown() => taps++;
    }

    private OLDBUTTON.Button _button = null!;
    private Receiver _receiver = null!;

    public ButtonTests()
    {
        // The fields are filled when this scene is built, so they are null until Open below has
        // run.
        Runtime.Scenes.Register("ButtonFixture", () =>
        {
            MenuWidgets.Camera();
            _button = MenuWidgets.SpriteButton("Button", Art.ButtonWide, Vector3.Zero, 1f, new Color32(250, 240, 200));
            // The target sits on another object, so the message must travel to it.
            _receiver = new SceneObject("Target").AddComponent<Receiver>();
            _button.Script = _receiver;
        });
        Open("ButtonFixture");
    }

    /// <summary>
    /// Normal has to equal the colour given to SpriteButton in the constructor, since the tests
    /// expect the button to return to it.
    /// </summary>
    private static readonly Color32 Normal = new(250, 240, 200), Push = new(137, 137, 137), Disab = new(100, 100, 100);

    private void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "press": Host.Press(Vector3.Zero); break;
                case "leave": Host.Move(Far); break;
                case "back": Host.Move(Vector3.Zero); break;
                case "release": Host.Release(); break;
                case "disable": _button.isDisable = true; break;
                case "enable": _button.isDisable = false; break;
                case "nomouse": Config.isMouseTry = false; break;
                default: throw new ArgumentException(step);
            }
            // A frame after each step lets the button react before the next one; without it a
            // press and its release would fall into the same frame.
            Host.Step();
        }
    }

    /// <summary>
    /// Destroyed sound objects drop out of the count, so it is read straight after the steps.
    /// </summary>
    private int Clicks => Runtime.Objects.Count(o => o.Name == "FastAudio" && !o.IsDestroyed);

    /// <summary>
    /// With "nomouse" a press neither tints nor triggers, yet leaving still fires "normal". "over"
    /// belongs to the press and "push" to a release on the button, so the click sound goes with
    /// "push".
    /// </summary>
    public static TheoryData<string, string, string, int> Cases => new()
    {
        // steps, colour afterwards, triggers fired, click sounds
        { "press", "push", "over", 0 },
        { "press release", "normal", "over push", 1 },
        { "press leave release", "normal", "over normal", 0 },
        // Coming back before letting go enters again, and the release counts.
        { "press leave back release", "normal", "over normal push", 1 },
        { "disable press release", "disab", "", 0 },
        { "disable enable press release", "normal", "over push", 1 },
        { "nomouse press release", "normal", "", 0 },
        { "nomouse press leave", "normal", "normal", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pointer_steps_tint_and_trigger(string steps, string colour, string triggers, int clicks)
    {
        Run(steps);

        var expected = colour switch { "push" => Push, "disab" => Disab, _ => Normal };
        Assert.Equal((Color)expected, _button.spr!.Color);
        Assert.Equal(triggers, string.Join(" ", _button.anim!.TriggerHistory));
        Assert.Equal(clicks, Clicks);
    }

    /// <summary>
    /// Hovering gives focus and the hand cursor to an enabled button only, and fires no trigger in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(false, CursorShape.PointingHand)]
    [InlineData(true, CursorShape.Arrow)]
    public void Hovering_does_not_tint_the_cursor_alone_answers_it(bool disabled, CursorShape cursor)
    {
        _button.isDisable = disabled;
        Host.Move(Vector3.Zero);
        Host.Step();
        Assert.Equal(!disabled, _button.isFocus);
        Assert.Equal((Color)(disabled ? Disab : Normal), _button.spr!.Color);
        Assert.Empty(_button.anim!.TriggerHistory);
        Assert.Equal(cursor, Runtime.Cursor);
        Host.Move(Far);
        Host.Step();
        Assert.Equal(CursorShape.Arrow, Runtime.Cursor);
    }

    [Fact]
    public void The_message_is_sent_once_when_the_push_animation_ends()
    {
        Run("press release");
        // The bounce lasts 0.25 s at speed 1, played 1.2 times faster: about 0.21 s.
        Wait(0.15f);
        // 0.25 s / 1.2 is about 0.208 s: at 0.15 s the push is still running, and 0.1 s later it
        // has ended. The further second shows that the message does not repeat.
        Assert.Equal(0, _receiver.taps);
        Wait(0.1f);
        Assert.Equal(1, _receiver.taps);
        Wait(1f);
        Assert.Equal(1, _receiver.taps);
    }

    [Fact]
    public void A_button_disabled_before_the_push_ends_sends_nothing()
    {
        Run("press release");
        // 0.1 s falls before the end at about 0.21 s, so the button is disabled while its message
        // is still due; the 0.5 s after it goes well past that end.
        Wait(0.1f);
        _button.isDisable = true;
        Wait(0.5f);
        Assert.Equal(0, _receiver.taps);
    }

    [Fact]
    public void A_press_that_leaves_sends_nothing()
    {
        Run("press leave release");
        Wait(0.5f);
        Assert.Equal(0, _receiver.taps);
    }

    [Fact]
    public void Writing_isDisable_neither_triggers_nor_changes_focus()
    {
        Host.Move(Vector3.Zero);
        Host.Step();
        // No frame is stepped between writing the flag and reading the colour, so the tint has to
        // follow at once. The pointer stays on the button throughout, which is why focus is still
        // expected after enabling.
        _button.isDisable = true;
        Assert.Equal((Color)Disab, _button.spr!.Color);
        _button.isDisable = false;
        Assert.True(_button.isFocus);
        Assert.Equal((Color)Normal, _button.spr!.Color);
        Assert.Empty(_button.anim!.TriggerHistory);
    }
}
