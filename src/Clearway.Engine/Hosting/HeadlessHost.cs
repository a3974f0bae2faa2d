using System.Numerics;
using Clearway.Engine.Input;
using Clearway.Engine.Platform;
using Clearway.Engine.Rendering;
using Clearway.Engine.Ui;

namespace Clearway.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a manual clock, scripted pointer, keys and focus, the draw list kept for
/// inspection, and a temporary data folder deleted on dispose. The script reaches the frames as a window's input
/// does, through an <see cref="InputCollector"/> (a press and its release given between two frames arrive in two),
/// and frames go through the same <see cref="FrameDriver"/> as the window's, so a long step is cut and a focus
/// loss pauses here too.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly InputCollector _input = new();
    private readonly IdleWatch _idle = new();
    private readonly PictureLook _shown = new();
    private Vector2 _pointer = new(-1, -1);
    private bool _held, _present;
    private uint _heldKeys, _heldPad;
    private Vector2 _stick;

    public HeadlessHost(string? dataFolder = null, int seed = 12345, string? resourcePath = null, IAdvertising? advertising = null, Func<string, MergeRule>? mergeRules = null)
    {
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("clearway-test-").FullName;
        Directory.CreateDirectory(DataFolder);
        Analytics = new CapturedAnalytics();
        Advertising = advertising ?? new LocalAdvertising();
        Preferences = SqlitePreferenceStore.Open(DataFolder, mergeRules);
        Runtime = new Runtime(new RuntimeOptions
        {
            Preferences = Preferences,
            Analytics = Analytics,
            Advertising = Advertising,
            DataPath = DataFolder,
            RandomSeed = seed,
            ResourcePath = resourcePath ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            LinkLauncher = new RecordedLinks(this),
        });
        Runtime.Clipboard = new RecordedClipboard(Copied);
        Driver = new FrameDriver(Runtime);
    }

    public Runtime Runtime { get; }
    public string DataFolder { get; }
    public IPreferenceStore Preferences { get; }
    public CapturedAnalytics Analytics { get; }
    public IAdvertising Advertising { get; }
    /// <summary>Steps the frames: the clamp, the focus pause, the input hook, the runtime's frame and the draw list.</summary>
    public FrameDriver Driver { get; }
    public DrawList DrawList => Driver.DrawList;
    /// <summary>Links the game asked to open; a headless run never starts the desktop's opener.</summary>
    public List<Uri> OpenedLinks { get; } = new();
    /// <summary>Whether the pretended opener opens the links it is given (false: as on a desktop without a browser).</summary>
    public bool LinksOpen { get; set; } = true;
    /// <summary>Texts the game put on the clipboard.</summary>
    public List<string> Copied { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Whether the picture has focus, as a window would say at the next frame.</summary>
    public bool Focused { get; set; } = true;
    public bool Minimised { get; set; }

    /// <summary>
    /// Gives the picture the shape of a window of <paramref name="width"/> × <paramref name="height"/> pixels, as a
    /// window resized to it would at its next frame; the script still speaks in virtual-screen pixels.
    /// </summary>
    public void Resize(int width, int height) => Runtime.ScreenSize = VirtualScreen.For(new Vector2(width, height));

    /// <summary>
    /// Runs one frame that took <paramref name="seconds"/> (default <see cref="FrameTime"/>), cut to the driver's
    /// <see cref="FrameDriver.MaxDelta"/> as a window's would be, and builds its draw list.
    /// </summary>
    public void Step(float? seconds = null)
    {
        // The script speaks in virtual-screen pixels: a window the picture fills exactly.
        var box = new Letterbox(Vector2.Zero, 1f, Runtime.ScreenSize);
        var last = Runtime.Input.PointerPosition;
        Driver.Step(seconds ?? FrameTime, _input.Next(box, _pointer, _present, _held, _heldKeys, new PadState(_heldPad, _stick, PadConnected)), Focused, Minimised);
        bool changed = !_shown.Matches(DrawList);
        if (changed) _shown.Remember(DrawList);
        var seen = Runtime.Input;
        Idle = _idle.Next(new IdleWatch.Facts(
            Runtime.NowPrecise,
            Input: IdleWatch.CameIn(seen, seen.PointerPosition != last) || _input.HasPending,
            PictureChanged: changed || DrawList.SceneFade > 0f,
            Animating: Runtime.IsAnimating,
            AwakeRequested: Runtime.AwakeRequested,
            NextDue: Runtime.NextDueCall), 1.0 / Math.Max(Runtime.TargetFrameRate, 1));
    }

    public void Steps(int frames, float? seconds = null)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    /// <summary>
    /// What a window would do after the last frame, by the same policy (<see cref="IdleWatch"/>) on the host's clock:
    /// draw it or keep the picture shown, and rest or not.
    /// </summary>
    public IdleWatch.Decision Idle { get; private set; }

    public Vector2 WorldToScreen(Vector3 world) => Camera.Main?.WorldToScreen(world) ?? Vector2.Zero;

    // Pointer, in virtual-screen pixels.
    public void PointerAt(Vector2 screen) { _pointer = screen; _present = true; }
    public void PressScreen(Vector2 screen)
    {
        PointerAt(screen);
        _held = true;
        _input.Button(true, screen);
    }

    public void MoveScreen(Vector2 screen) => PointerAt(screen);

    public void Release()
    {
        _held = false;
        _input.Button(false, _pointer);
    }

    public void PointerLeaves() { _present = false; }

    // Pointer, in world coordinates through the main camera.
    public void Press(Vector3 world) => PressScreen(WorldToScreen(world));
    public void Move(Vector3 world) => MoveScreen(WorldToScreen(world));
    public void Press(float x, float y) => Press(new Vector3(x, y, 0));
    public void Move(float x, float y) => Move(new Vector3(x, y, 0));

    /// <summary>The key goes down for the next frame (and is held in it); pressed again before it, in the frame after.</summary>
    public void PressKey(Key k) => _input.KeyPressed(k);
    /// <summary>The key stays held from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key k) => _heldKeys |= InputSnapshot.Bit(k);
    public void ReleaseKey(Key k) => _heldKeys &= ~InputSnapshot.Bit(k);

    /// <summary>Whether a gamepad is connected, as the window would say at the next frame.</summary>
    public bool PadConnected { get; set; }
    /// <summary>A gamepad button goes down for the next frame; pressing one connects the pad.</summary>
    public void PressPad(PadButton b)
    {
        PadConnected = true;
        _input.PadPressed(b);
    }
    public void HoldPad(PadButton b) { PadConnected = true; _heldPad |= InputSnapshot.Bit(b); }
    public void ReleasePad(PadButton b) => _heldPad &= ~InputSnapshot.Bit(b);
    /// <summary>The left stick from the next frame on (x right, y down, each -1 to 1).</summary>
    public void Stick(Vector2 at)
    {
        PadConnected = true;
        _stick = at;
    }

    /// <summary>Click the centre of an interface element: press in one frame, release in the next.</summary>
    public void Tap(UiElement e)
    {
        var (tl, size) = e.ScreenRect;
        PressScreen(tl + size / 2f);
        Step();
        Release();
        Step();
    }

    public void Pause() => Runtime.SetPaused(true);
    public void Resume() => Runtime.SetPaused(false);

    /// <summary>A headless run never starts the desktop's opener: links are kept in <see cref="OpenedLinks"/>.</summary>
    private sealed class RecordedLinks(HeadlessHost host) : ILinkLauncher
    {
        public bool Launch(Uri link, Action<Uri>? failedLater)
        {
            host.OpenedLinks.Add(link);
            return host.LinksOpen;
        }
    }

    private sealed class RecordedClipboard(List<string> copied) : IClipboard
    {
        public bool Copy(string text)
        {
            copied.Add(text);
            return true;
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Preferences.Dispose();
        Resources.ClearAssets();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
