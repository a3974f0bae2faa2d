using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>
/// A headless engine with the game's content registered and its process-wide state reset. Derive from it,
/// or create one per test with <c>using var t = new GameTest();</c>.
/// </summary>
/// <remarks>
/// A test fails when it leaves an error line in the log that it never looked at: a fault the game only logs
/// (a component that throws, a write that fails) must not pass unseen. A test that checks its errors reads
/// <see cref="LogCapture.Errors"/>; one that provokes them without checking calls <see cref="LogCapture.ExpectErrors"/>.
/// </remarks>
public class GameTest : IDisposable
{
    public GameTest() : this(null) { }

    public GameTest(string? dataFolder, int seed = 12345)
    {
        GameStatics.Reset();
        Log = new LogCapture();
        Host = new HeadlessHost(dataFolder, seed, mergeRules: PreferenceKeys.RuleOf);
        GameSetup.Register(Host.Runtime);
    }

    public HeadlessHost Host { get; }
    /// <summary>The test provokes errors throughout, up to the host's end (a folder that refuses every write).</summary>
    public bool ErrorsExpected { get; init; }
    public LogCapture Log { get; }
    public Runtime Runtime => Host.Runtime;

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        GameStatics.Reset();
        GC.SuppressFinalize(this);
        if (!ErrorsExpected) Log.ThrowIfUnseenErrors();
    }
}
