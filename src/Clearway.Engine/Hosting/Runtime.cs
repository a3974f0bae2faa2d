using System.Numerics;
using Clearway.Engine.Animation;
using Clearway.Engine.Audio;
using Clearway.Engine.Core;
using Clearway.Engine.Input;
using Clearway.Engine.Physics;
using Clearway.Engine.Platform;
using Clearway.Engine.Rendering;
using Clearway.Engine.Ui;

namespace Clearway.Engine.Hosting;

/// <summary>
/// The running engine: the world of scene objects and components with every subsystem's part in it, the frame's
/// input, and the services (preferences, analytics, advertising, links, clipboard). One runtime is current at a
/// time (<see cref="Current"/>), the one the game's static entry points reach (<see cref="Time"/>,
/// <see cref="App"/>, <see cref="Prefs"/>, ...); a host creates it and disposes it, which is how tests start from
/// a clean engine.
/// </summary>
public sealed class Runtime : World
{
    private readonly RenderWorld _render;
    private readonly PhysicsWorld _physics;
    private readonly UiWorld _ui;
    private readonly AnimationWorld _animation;
    private readonly AudioWorld _audio;
    private readonly StickRepeat _stick = new();

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Analytics = options.Analytics ?? new CapturedAnalytics();
        Advertising = options.Advertising ?? new LocalAdvertising();
        DataPath = options.DataPath;
        Random = new System.Random(options.RandomSeed ?? Environment.TickCount);
        _render = new RenderWorld(this);
        _physics = new PhysicsWorld(_render);
        _ui = new UiWorld(this);
        _animation = new AnimationWorld(this);
        _audio = new AudioWorld();
        AddPart(_render);
        AddPart(_physics);
        AddPart(_ui);
        AddPart(_animation);
        AddPart(_audio);
    }

    /// <summary>The runtime in use. The game's static entry points reach the engine through it.</summary>
    public static new Runtime Current => CurrentOrNull as Runtime ?? throw new InvalidOperationException("No engine runtime is running.");
    public static bool HasCurrent => CurrentOrNull is Runtime;

    public RuntimeOptions Options { get; }
    public IPreferenceStore Preferences { get; }
    public IAnalytics Analytics { get; }
    public IAdvertising Advertising { get; }
    public string DataPath { get; }
    public System.Random Random { get; set; }
    /// <summary>Where checked links go to be opened (see <see cref="RuntimeOptions.LinkLauncher"/>).</summary>
    public ILinkLauncher? LinkLauncher => Options.LinkLauncher;
    /// <summary>The desktop's clipboard, once a host has one (the window does when it opens).</summary>
    public IClipboard? Clipboard { get; set; }
    /// <summary>Where the keyboard is among the screen's buttons and tiles.</summary>
    public KeyboardFocus Focus => _ui.Focus;

    public InputSnapshot Input { get; private set; } = InputSnapshot.Empty;
    /// <summary>
    /// The cursor this frame wants, settled at the end of its every-frame steps: what a component asked for with
    /// <see cref="WantCursor"/>, else the pointing hand over an interface button that can be pressed, else what the
    /// object under the pointer says (<see cref="IPointerCursor"/>), else the arrow. The window shows it.
    /// </summary>
    public CursorShape Cursor { get; private set; }
    /// <summary>The topmost interface button under the pointer this frame (greyed or not), or null; one behind an open modal layer is not.</summary>
    public UiButton? ButtonUnderPointer => _ui.Pointer.ButtonUnderPointer;
    /// <summary>The pointer is on an interface button, or an open modal layer covers the screen: nothing in the world hears it.</summary>
    public bool PointerOverInterface { get; private set; }
    private CursorShape? _cursorWanted;
    /// <summary>Keys of this frame that a button's shortcut has already answered (see <see cref="UiButton.Shortcut"/>): one key, one thing done.</summary>
    public uint KeysTaken => _ui.Pointer.KeysTaken;
    public int TargetFrameRate { get; set; } = 60;
    public float MasterVolume { get => _audio.MasterVolume; set => _audio.MasterVolume = value; }
    public float MusicVolume { get => _audio.MusicVolume; set => _audio.MusicVolume = value; }
    public float EffectsVolume { get => _audio.EffectsVolume; set => _audio.EffectsVolume = value; }
    public bool QuitRequested { get; private set; }
    /// <summary>The window is minimised, or lost the focus it had: the player is elsewhere (set by the frame driver).</summary>
    public bool InBackground { get; internal set; }
    /// <summary>Whether a window that lost its focus (not minimised) pauses the game; true unless the player turned it off.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
    /// <summary>Whether the window fills the screen, as the host last reported it (false without a window).</summary>
    public bool FullScreen { get; set; }
    /// <summary>Full screen on or off as the game asked (a setting); the host takes it in its next frame and clears it.</summary>
    public bool? FullScreenAsked { get; set; }
    /// <summary>Size of the virtual screen in pixels; it takes the window's shape (see <see cref="VirtualScreen.For"/>).</summary>
    public Vector2 ScreenSize { get => _render.ScreenSize; set => _render.ScreenSize = value; }

    public IReadOnlyList<Renderer> Renderers => _render.Renderers;
    public IReadOnlyList<BoxCollider2D> Colliders => _physics.Colliders;
    public IReadOnlyList<UiElement> UiElements => _ui.Elements;
    public IReadOnlyList<AudioSource> AudioSources => _audio.Sources;
    /// <summary>The order of the sorting layers the renderers name.</summary>
    public SortingLayers SortingLayers => _render.SortingLayers;

    /// <summary>The subsystems' parts of this runtime's world, for the static entry points of the game.</summary>
    internal RenderWorld Rendering => _render;
    internal PhysicsWorld Physics => _physics;

    /// <summary>True while an animator on an active object plays a clip.</summary>
    public bool IsAnimating => _animation.IsAnimating;

    public void Quit() => QuitRequested = true;

    /// <summary>Asks for <paramref name="shape"/> as this frame's cursor, over whatever the pointer is on (a held block). The last ask of a frame wins.</summary>
    public void WantCursor(CursorShape shape) => _cursorWanted = shape;

    /// <summary>
    /// Runs one frame, in the engine's fixed order:
    /// <list type="number">
    /// <item>the clock advances; <see cref="World.Now"/> and <see cref="World.Delta"/> hold for the whole frame;</item>
    /// <item>the input, read once, is kept for the frame (the left stick's steps joining the d-pad's);</item>
    /// <item>pointer notifications reach the interface's buttons and the collider under the pointer, then the keyboard moves between buttons;</item>
    /// <item>components that have not started run their first frame, then every active component its every-frame step, in creation order;</item>
    /// <item>delayed and repeating calls and delayed removals that came due run; animators and sources advance;</item>
    /// <item>objects destroyed in the frame go, then a scene load that was asked for runs.</item>
    /// </list>
    /// The frame driver builds the draw list after this call; the host draws it.
    /// </summary>
    public void RunFrame(float delta, InputSnapshot input)
    {
        AdvanceClock(delta);
        // The left stick past its dead zone steps as the d-pad does, at a steady pace while it is held.
        Input = _stick.Apply(input, NowPrecise);
        _cursorWanted = null;
        _ui.Pointer.Dispatch(Input);
        PointerOverInterface = _ui.Pointer.ButtonUnderPointer != null || _ui.TopModal() != null;
        _physics.Pointer.Dispatch(Input, overInterface: PointerOverInterface);
        _ui.Focus.Dispatch(Input, _ui.Pointer.ButtonUnderPointer);
        RunStartsAndUpdates();
        Cursor = SettleCursor(input);
        RunDueCalls();
        _animation.Advance(delta);
        _audio.Advance(delta);
        EndFrame();
    }

    private CursorShape SettleCursor(in InputSnapshot input)
    {
        if (_cursorWanted is CursorShape wanted) return wanted;
        if (!input.PointerPresent) return CursorShape.Arrow;
        if (_ui.Pointer.ButtonUnderPointer is UiButton b)
            return b.Interactable && b.Visible && !_ui.IsBehindModal(b) ? CursorShape.PointingHand : CursorShape.Arrow;
        if (PointerOverInterface) return CursorShape.Arrow;
        var over = _physics.Pointer.Hover;
        if (over == null || !over.ActiveInHierarchy) return CursorShape.Arrow;
        var list = over.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IPointerCursor c && !list[i].Destroyed && c.Cursor is CursorShape shape) return shape;
        return CursorShape.Arrow;
    }

    /// <summary>Fills <paramref name="list"/> with this frame's picture: the world sorted by layer, order and depth, then the interface.</summary>
    public void BuildDrawList(DrawList list)
    {
        _render.Draw(list);
        _ui.Draw(list);
    }
}
