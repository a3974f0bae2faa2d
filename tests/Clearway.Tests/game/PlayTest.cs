using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The play scene on a headless host, reading its level files from a temporary folder that each test
/// fills with small fixtures. Level lines are written from board coordinates to keep fixtures readable.
/// </summary>
public abstract class PlayTest : GameTest
{
    private readonly string _resources;

    protected PlayTest(bool fixtures = true)
    {
        _resources = Directory.CreateTempSubdirectory("clearway-levels-").FullName;
        Directory.CreateDirectory(Path.Combine(_resources, "Levels"));
        if (fixtures) Resources.Root = _resources;
    }

    protected Game Game => Game.instance!;

    /// <summary>A horizontal block whose cell nearest the exit is (x, y).</summary>
    protected static string H(int x, int y, int size = 2, bool main = false) => $"{5 - x} {y} 1 {(main ? 1 : 0)} {size}";
    protected static string MainAt(int x, int y = 2) => H(x, y, 2, main: true);
    /// <summary>A vertical block whose lowest cell is (x, y).</summary>
    protected static string V(int x, int y, int size = 2) => $"{5 - x} {y} 0 0 {size}";

    protected void WriteLevel(int file, params string[] lines) => WriteText(file.ToString(), string.Join("\n", lines));

    protected void WriteText(string name, string text) => File.WriteAllText(Path.Combine(_resources, "Levels", name), text);

    /// <summary>A file at the top of the resource folder, beside Levels (the endless pool).</summary>
    protected void WriteResource(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_resources, name), bytes);

    /// <summary>Opens the play scene and runs the frames that load the level and wake the pointer router.</summary>
    protected Game StartGame(float firstFrame = 1f / 60f)
    {
        Host.LoadScene(GameScene.Name);
        Host.Step(firstFrame);
        Host.Step();
        return Game;
    }

    protected SlideObject Block(int num) => Game.slideObjects.Single(b => b.num == num);

    /// <summary>Presses on the block's anchor cell, through the camera, as a player would.</summary>
    protected void Press(SlideObject block)
    {
        Host.Press(block.Transform.Position);
        Host.Step();
    }

    /// <summary>Drags a block by a world offset and lets go; returns once the drop has run.</summary>
    protected void Drag(SlideObject block, float dx, float dy = 0f)
    {
        var at = block.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Move(at + new Vector3(dx, dy, 0));
        Host.Step();
        Host.Release();
        Host.Step();
        Host.Step();
    }

    /// <summary>Time passes with the pointer idle.</summary>
    protected void Wait(float seconds, float frame = 1f / 60f)
    {
        for (float t = 0; t < seconds; t += frame) Host.Step(frame);
    }

    protected int Count(string analyticsEvent) => Host.Analytics.Events.Count(e => e.Name == analyticsEvent);

    public override void Dispose()
    {
        base.Dispose();
        Resources.Root = null;
        try { Directory.Delete(_resources, recursive: true); } catch (IOException) { }
    }
}
