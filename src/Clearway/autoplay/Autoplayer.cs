using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Plays levels as a player would, by synthesized pointer input that takes the same road as the mouse:
/// press on a block, drag it, release; the end panel's buttons and the menus are tapped. It follows the
/// solver's moves, so every level is finished in its minimum number of moves. After the last level of a
/// region it goes on through the region and level menus into the next region.
/// </summary>
/// <remarks>
/// A level counts only once this run has ended it and its stars are on disk: the preference file is read again,
/// as the next start would read it, and must hold the rating the game keeps (the best of this run's and any
/// earlier one's). A store that keeps the rating in memory only
/// (a folder that refuses writes) fails the run.
/// </remarks>
public sealed class Autoplayer
{
    private const float FrameSeconds = 1f / 60f;
    private const float LevelTimeout = 120f;
    /// <summary>Real time a star may take to reach the disk; the writer needs milliseconds.</summary>
    private static readonly TimeSpan DiskTimeout = TimeSpan.FromSeconds(10);

    private readonly int _levels;
    private readonly IEnumerator<Frame> _script;
    private Frame _current;

    /// <summary>One frame of synthesized pointer state, in virtual-screen pixels.</summary>
    private readonly record struct Frame(Vector2 Position, bool Held, bool Down, bool Up, uint Keys = 0);

    public Autoplayer(int levels)
    {
        _levels = levels;
        _script = Script().GetEnumerator();
    }

    public bool Done { get; private set; }
    /// <summary>Null while playing or after success; the reason otherwise.</summary>
    public string? Failure { get; private set; }
    public int LevelsFinished { get; private set; }
    public int MovesMade { get; private set; }

    /// <summary>The input for the next frame, in place of what the devices said.</summary>
    public InputSnapshot Next(InputSnapshot real)
    {
        if (Done) return real;
        try
        {
            if (!_script.MoveNext()) { Done = true; return InputSnapshot.Empty; }
            _current = _script.Current;
        }
        catch (Exception e)
        {
            Fail($"autoplay stopped: {e.GetType().Name}: {e.Message}");
            return InputSnapshot.Empty;
        }
        return new InputSnapshot
        {
            PointerPosition = _current.Position,
            PointerHeld = _current.Held,
            PointerWentDown = _current.Down,
            PointerWentUp = _current.Up,
            PointerPresent = true,
            KeysDown = _current.Keys,
        };
    }

    private void Fail(string reason)
    {
        Failure ??= reason;
        Done = true;
    }

    private IEnumerable<Frame> Script()
    {
        var idle = new Frame(new Vector2(VirtualScreen.Centre.X, 900), false, false, false);
        for (int level = 1; level <= _levels; level++)
        {
            // Wait for a level to be on the board and at rest.
            float waited = 0;
            while (!LevelReady())
            {
                waited += FrameSeconds;
                if (waited > 20f) { Fail($"level {level}: the play scene did not show a playable level (scene '{App.ActiveSceneName}')"); yield break; }
                yield return idle;
            }
            for (int i = 0; i < 20; i++) yield return idle;

            var game = Game.instance!;
            int region = Config.numRegion, number = Config.numLevel;
            string key = PreferenceKeys.Stars(region, number);
            var blocks = game.slideObjects.ToList();
            var board = game.CurrentBoard();
            if (board == null) { Fail($"region {region} level {number}: the blocks make no playable position"); yield break; }
            var solution = Solver.Solve(board);
            if (!solution.IsSolvable) { Fail($"region {region} level {number}: the solver finds no way out"); yield break; }

            float started = Time.Now;
            foreach (var move in solution.Path)
            {
                var block = blocks.FirstOrDefault(b => b.num == move.BlockLine);
                if (!Alive.Is(block)) { Fail($"region {region} level {number}: block of line {move.BlockLine} is gone"); yield break; }
                foreach (var f in Drag(block!, move.ToX - move.FromX, move.ToY - move.FromY)) yield return f;
                if (block!.x != move.ToX || block.y != move.ToY)
                {
                    Fail($"region {region} level {number}: the block of line {move.BlockLine} landed on ({block.x}, {block.y}) instead of ({move.ToX}, {move.ToY})");
                    yield break;
                }
                MovesMade++;
            }
            // A level whose way is already free ends with the first drop, even one that does not move.
            if (solution.Moves == 0)
                foreach (var f in Drag(game.mainObject!, 0, 0)) yield return f;

            // This run's end of the level, not a star key an earlier run left.
            while (!game.IsLevelOver)
            {
                if (Time.Now - started > LevelTimeout) { Fail($"region {region} level {number}: the level did not end within {LevelTimeout} s"); yield break; }
                yield return idle;
            }
            if (!Prefs.HasKey(key)) { Fail($"region {region} level {number}: the level ended without a star key '{key}'"); yield break; }
            if (game.numSteps != solution.Moves)
            {
                Fail($"region {region} level {number}: {game.numSteps} moves counted, the solution has {solution.Moves}");
                yield break;
            }
            int stars = Prefs.GetInt(key);
            // Holds the frame while it waits: the check must see the disk, and the writer needs milliseconds.
            Runtime.Current.Preferences.Flush(DiskTimeout);
            string? onDisk = CheckOnDisk(key, stars);
            if (onDisk != null) { Fail($"region {region} level {number}: {onDisk}"); yield break; }
            LevelsFinished++;
            Log.Info($"autoplay: region {region} level {number} finished in {solution.Moves} moves, {stars} stars");
            if (level == _levels) break;

            // Let the end panel open, then tap "next".
            for (int i = 0; i < 40; i++) yield return idle;
            var next = Runtime.Current.FindAll<LevelOperation>().FirstOrDefault(o => o.type == LevelOperation.eType.NextLevel)?.GetComponent<UiButton>();
            if (next == null) { Fail($"region {region} level {number}: no next-level button on the end panel"); yield break; }
            foreach (var f in TapInterface(next)) yield return f;
            if (number < LevelPack.LevelsPerRegion) continue;

            // The region is done and the game is back at the region menu: open the next region's first level.
            foreach (var f in TapMenuButton<OpenRegion>(RegionSelectScene.Name, o => o.numRegion == region + 1, $"region {region + 1}")) yield return f;
            if (Done) yield break;
            foreach (var f in TapMenuButton<OpenLevel>(LevelSelectScene.Name, o => o.num == 1, $"level 1 of region {region + 1}")) yield return f;
            if (Done) yield break;
        }
        for (int i = 0; i < 30; i++) yield return idle;
    }

    /// <summary>Null when the preference file, read as the next start reads it, holds <paramref name="stars"/> under <paramref name="key"/>; the fault otherwise.</summary>
    private static string? CheckOnDisk(string key, int stars)
    {
        var store = Runtime.Current.Preferences;
        if (store.UnsavedKeys.Contains(key))
            return $"the star key '{key}' did not reach the disk ({store.Problem ?? "no reason given"})";
        IReadOnlyDictionary<string, object> stored;
        // A file that cannot be read back is its own fault, never taken for one that lacks the key.
        try { stored = SqlitePreferenceStore.ReadStored(App.DataPath); }
        catch (Exception e) { return $"the preference file cannot be read back to check '{key}' ({e.Message})"; }
        if (!stored.TryGetValue(key, out var value)) return $"the preference file holds no star key '{key}'";
        if (value is not int onDisk || onDisk != stars) return $"the preference file holds {value} under '{key}', the game shows {stars}";
        return null;
    }

    /// <summary>Waits for <paramref name="scene"/>, then taps the legacy button whose target is the wanted <typeparamref name="T"/>.</summary>
    private IEnumerable<Frame> TapMenuButton<T>(string scene, Func<T, bool> wanted, string what) where T : Component
    {
        var idle = new Frame(new Vector2(270, 900), false, false, false);
        float waited = 0;
        while (App.ActiveSceneName != scene)
        {
            waited += FrameSeconds;
            if (waited > 20f) { Fail($"the scene '{scene}' did not open on the way to {what} (scene '{App.ActiveSceneName}')"); yield break; }
            yield return idle;
        }
        for (int i = 0; i < 20; i++) yield return idle;
        var button = Runtime.Current.FindAll<OLDBUTTON.Button>().FirstOrDefault(b => b.Script is T t && wanted(t) && !b.isDisable);
        if (button == null) { Fail($"no button for {what} in '{scene}'"); yield break; }
        var at = Camera.Main!.WorldToScreen(button.Transform.Position);
        yield return new Frame(at, false, false, false);
        yield return new Frame(at, true, true, false);
        for (int i = 0; i < 4; i++) yield return new Frame(at, true, false, false);
        yield return new Frame(at, false, false, true);
        // The pointer stays on the button: leaving it would cut the press animation short, and the button acts at its end.
        for (int i = 0; i < 30; i++) yield return new Frame(at, false, false, false);
    }

    private static bool LevelReady()
    {
        var game = Game.instance;
        if (!Alive.Is(game) || App.ActiveSceneName != "Game" || !Alive.Is(game!.mainObject) || game.slideObjects.Count == 0) return false;
        foreach (var b in game.slideObjects) if (b.IsMoving) return false;
        return true;
    }

    /// <summary>Press on the block's anchor cell, drag by whole cells over a few frames, release, and wait for the glide.</summary>
    private static IEnumerable<Frame> Drag(SlideObject block, int dx, int dy)
    {
        var cam = Camera.Main!;
        var board = block.Transform.Parent;
        var anchor = board == null ? block.Transform.Position : board.TransformPoint(new Vector3(block.x, block.y, 0));
        var from = cam.WorldToScreen(anchor);
        // The drag adds the pointer's world movement to the block's board coordinates one for one.
        var to = cam.WorldToScreen(anchor + new Vector3(dx, dy, 0));
        int steps = Math.Max(6, 4 * (Math.Abs(dx) + Math.Abs(dy)));
        yield return new Frame(from, true, true, false);
        for (int i = 1; i <= steps; i++) yield return new Frame(Vector2.Lerp(from, to, i / (float)steps), true, false, false);
        yield return new Frame(to, true, false, false);
        yield return new Frame(to, false, false, true);
        for (int i = 0; i < 18; i++) yield return new Frame(to, false, false, false);
    }

    private static IEnumerable<Frame> TapInterface(UiElement e)
    {
        var (tl, size) = e.ScreenRect;
        var c = tl + size / 2f;
        yield return new Frame(c, false, false, false);
        yield return new Frame(c, true, true, false);
        yield return new Frame(c, true, false, false);
        yield return new Frame(c, false, false, true);
        for (int i = 0; i < 10; i++) yield return new Frame(c, false, false, false);
    }
}
