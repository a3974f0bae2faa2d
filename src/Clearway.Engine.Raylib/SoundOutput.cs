using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the sound device: the engine's <see cref="Mixer"/>, kept in line with
/// the sources frame by frame (<see cref="SourceMix"/>), is pulled by the device from its own thread through a
/// single stream, so no sound waits for a frame and none is cut. Without a device everything is accepted and nothing
/// is heard; a device that stops answering is said once in the log and the game goes on silently.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    private const int Rate = 44100;
    /// <summary>How long the device may ask for nothing before it counts as lost.</summary>
    private const double SilentDeviceSeconds = 3.0;

    /// <summary>The mix the device's thread reads; one output is open at a time.</summary>
    private static Mixer? _live;

    private bool _device;
    private readonly Mixer _mixer = new(Rate);
    private readonly SourceMix _sources;
    private AudioStream _stream;
    private long _lastRendered = -1;
    private readonly Stopwatch _sinceRendered = new();
    private bool _lostSaid;

    private SoundOutput(bool device)
    {
        _device = device;
        _sources = new SourceMix(_mixer);
    }

    public static SoundOutput Silent() => new(false);

    public static SoundOutput Open()
    {
        if (!MayHaveDevice())
        {
            Log.Info("No sound device: the game runs silently.");
            return new SoundOutput(false);
        }
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Info("No sound device: the game runs silently.");
            return new SoundOutput(false);
        }
        var output = new SoundOutput(true);
        output.Begin();
        return output;
    }

    /// <summary>One stream of 32-bit mono samples, filled by the mixer whenever the device asks.</summary>
    private unsafe void Begin()
    {
        _stream = Rl.LoadAudioStream(Rate, 32, 1);
        _live = _mixer;
        Rl.SetAudioStreamCallback(_stream, &Fill);
        Rl.PlayAudioStream(_stream);
        _sinceRendered.Start();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = _live;
        if (mixer == null) { output.Clear(); return; }
        // Nothing may leave this call: the device's thread belongs to the sound library.
        try { mixer.Render(output); }
        catch (Exception) { output.Clear(); }
    }

    /// <summary>
    /// False only when Linux shows neither sound hardware nor a sound server, so the audio libraries are not
    /// asked (they fill standard error with complaints when there is nothing to find).
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir)) return false;
        return File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"));
    }

    public void Update(Runtime runtime)
    {
        if (!_device) return;
        _sources.Update(runtime.Part<AudioWorld>());
        WatchDevice();
    }

    /// <summary>A device that has asked for no samples for a while is gone (a sound server that stopped): said once.</summary>
    private void WatchDevice()
    {
        long rendered = _mixer.Rendered;
        if (rendered != _lastRendered)
        {
            _lastRendered = rendered;
            _sinceRendered.Restart();
            return;
        }
        if (_lostSaid || _sinceRendered.Elapsed.TotalSeconds < SilentDeviceSeconds) return;
        _lostSaid = true;
        Log.Info("The sound device stopped answering: the game plays on silently.");
    }

    /// <summary>How long the end of a run waits for the sound device to close.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1.5);

    public void Dispose()
    {
        if (!_device) return;
        _device = false;
        if (ReferenceEquals(_live, _mixer)) _live = null;
        // Closing joins the device's thread. A device that stopped answering has that thread waiting for a sound
        // server that is gone, for ever: it is left to the end of the process. Any other gets a bounded wait, in
        // case it goes the same way just now.
        if (!_lostSaid)
        {
            var stream = _stream;
            var closing = Task.Run(() =>
            {
                Rl.StopAudioStream(stream);
                Rl.UnloadAudioStream(stream);
                Rl.CloseAudioDevice();
            });
            if (!closing.Wait(CloseWait)) Log.Info("The sound device did not close in time; the game ends without it.");
        }
        _sources.Close();
    }
}
