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
    /// <summary>Keys of this frame that a button's shortcut has already answered (see <see cref="UiButton.Shortcut"/>): one key, one thing done.</summary>
    public uint KeysTaken => _ui.Pointer.KeysTaken;
    public int TargetFrameRate { get; set; } = 60;
    public float MasterVolume { get => _audio.MasterVolume; set => _audio.MasterVolume = value; }
    public float MusicVolume { get => _audio.MusicVolume; set => _audio.MusicVolume = value; }
    public float EffectsVolume { get => _audio.EffectsVolume; set => _audio.EffectsVolume = value; }
    public bool QuitRequested { get; private set; }
    /// <summary>The window is minimised, or lost the focus it had: the player is elsewhere (set by the frame driver).</summary>
    public bool InBackground { get; internal set; }
    /// <summary>Size of the virtual screen in pixels (portrait 9:16).</summary>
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
        _ui.Pointer.Dispatch(Input);
        _physics.Pointer.Dispatch(Input, overInterface: _ui.Pointer.ButtonUnderPointer != null);
        _ui.Focus.Dispatch(Input, _ui.Pointer.ButtonUnderPointer);
        RunStartsAndUpdates();
        RunDueCalls();
        _animation.Advance(delta);
        _audio.Advance(delta);
        EndFrame();
    }

    /// <summary>Fills <paramref name="list"/> with this frame's picture: the world sorted by layer, order and depth, then the interface.</summary>
    public void BuildDrawList(DrawList list)
    {
        _render.Draw(list);
        _ui.Draw(list);
    }
}
