using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Soak;

/// <summary>
/// A seeded random player: taps and drags anything on screen (some taps quicker than a frame), presses Esc,
/// Ctrl+Z, R and the keyboard player's keys (Tab, Shift+Tab, arrows, Enter, Space, H, M) in any order with the
/// pointer, pauses and resumes, plays in a window of random sizes (pointer positions go through the letterbox)
/// and wanders through every scene. After every frame the board must be sound, no block may stay taken without
/// the pointer held, and the move counter must have moved only with the blocks; at the end both stores must
/// read back what was written.
/// </summary>
public static class Reliability
{
    public static int Run(long frames, int seed, TextWriter o)
    {
        var dir = Directory.CreateTempSubdirectory("clearway-reliability-").FullName;
        var r = new Random(seed);
        var problems = new List<string>();
        long checkedFrames = 0, playFrames = 0, taps = 0, drags = 0, pauses = 0, resizes = 0, undos = 0, restarts = 0, keys = 0;
        int upFrames = 0;
        var moves = new MoveWatch();
        var scenes = new HashSet<string>();
        var window = VirtualScreen.Size;
        Dictionary<string, object> prefsSnapshot;
        Dictionary<string, ISaveItem>? saveSnapshot;

        GameStatics.Reset();
        using (var log = new LogCapture())
        using (var host = new HeadlessHost(dir, seed))
        {
            GameSetup.Register(host.Runtime);
            GameSetup.Boot(host.Runtime);
            var pointer = VirtualScreen.Centre;
            bool held = false;
            int dragFramesLeft = 0;
            Vector2 dragVelocity = default;
            for (long f = 0; f < frames; f++)
            {
                double roll = r.NextDouble();
                // Stay in play longer than in the menus: that is where the board can go wrong.
                bool inPlay = host.Runtime.Scenes.ActiveName == "Game";
                if (inPlay && roll >= 0.04 && roll < 0.045 && r.Next(10) != 0) roll = 1;
                if (dragFramesLeft > 0)
                {
                    dragFramesLeft--;
                    pointer += dragVelocity;
                    host.MoveScreen(ThroughWindow(pointer, window));
                    if (dragFramesLeft == 0) { host.Release(); held = false; }
                }
                else if (roll < 0.04)
                {
                    // Tap or drag something that can be hit: a collider or an interface button, or anywhere.
                    pointer = PickTarget(host.Runtime, r);
                    host.PressScreen(ThroughWindow(pointer, window));
                    held = true;
                    if (r.Next(6) == 0) { host.Release(); held = false; taps++; } // pressed and let go within one frame
                    else if (r.Next(3) == 0) { dragFramesLeft = 1; taps++; }
                    else
                    {
                        dragFramesLeft = 2 + r.Next(40);
                        float angle = r.Next(4) * MathF.PI / 2 + (float)(r.NextDouble() - 0.5) * 0.3f;
                        dragVelocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (float)(r.NextDouble() * 12);
                        drags++;
                    }
                }
                else if (roll < 0.045) host.PressKey(Key.Escape);
                else if (roll < 0.047)
                {
                    host.Pause();
                    host.Steps(1 + r.Next(3));
                    host.Resume();
                    pauses++;
                }
                else if (roll < 0.049)
                {
                    window = new Vector2(360 + r.Next(1600), 640 + r.Next(1000));
                    resizes++;
                }
                else if (roll < 0.0495 && held) { host.Release(); held = false; }
                else if (inPlay && roll < 0.0535)
                {
                    host.HoldKey(Key.Control);
                    host.PressKey(Key.Z);
                    undos++;
                }
                else if (inPlay && roll < 0.055)
                {
                    host.PressKey(Key.R);
                    restarts++;
                }
                else if (roll < (inPlay ? 0.075 : 0.06))
                {
                    var key = PlayerKeys[r.Next(PlayerKeys.Length)];
                    if (key == Key.Tab && r.Next(3) == 0) host.HoldKey(Key.Shift);
                    host.PressKey(key);
                    keys++;
                }

                host.Step(r.Next(20) == 0 ? 0.1f : 1f / 60f);
                host.ReleaseKey(Key.Control);
                host.ReleaseKey(Key.Shift);
                // Frames the pointer has been up, as the game was told: the host hands on one change of the button
                // a frame, as a window does, so a tap given within one frame is down in this one and up in the next.
                var seen = host.Runtime.Input;
                upFrames = seen.PointerHeld || seen.PointerWentDown ? 0 : upFrames + 1;
                scenes.Add(host.Runtime.Scenes.ActiveName);
                if (Alive.Is(Game.instance) && host.Runtime.Scenes.ActiveName == "Game")
                {
                    playFrames++;
                    // The move watch sees every frame, whatever the other checks found.
                    var counted = moves.Check(Game.instance!);
                    var fault = CheckBoard(Game.instance!) ?? CheckHold(Game.instance!, upFrames) ?? counted;
                    if (fault != null && problems.Count < 20) problems.Add($"frame {f}: {fault}");
                }
                checkedFrames++;
                foreach (var e in log.Errors) if (problems.Count < 20) problems.Add($"frame {f}: error in the log: {e}");
                log.Clear();
                // A quit button only asks to quit; the player here stays.
            }
            // The run ends first, as a quit ends it: what its end keeps (the time of a level in play) is part of what
            // the next start must read.
            host.Runtime.EndRun();
            prefsSnapshot = host.Preferences.Snapshot().ToDictionary(k => k.Key, k => k.Value);
            saveSnapshot = SaveSystem.GetItems()?.ToDictionary(k => k.Key, k => k.Value);
            SaveSystem.Save();
        }

        // Read both stores back as the next start would.
        using (var again = SqlitePreferenceStore.Open(dir))
        {
            var now = again.Snapshot();
            foreach (var (k, v) in prefsSnapshot)
                if (!now.TryGetValue(k, out var w) || !Equals(v, w)) problems.Add($"preference '{k}' was {v}, reads back {(w ?? "nothing")}");
            if (now.Count != prefsSnapshot.Count) problems.Add($"preference store held {prefsSnapshot.Count} keys, reads back {now.Count}");
        }
        var file = Path.Combine(dir, "saves.bin");
        if (saveSnapshot != null)
        {
            if (!SaveSystem.TryReadFile(File.ReadAllBytes(file), out var read, out var err)) problems.Add("save file does not read back: " + err);
            else
                foreach (var (k, v) in saveSnapshot)
                    if (read == null || !read.TryGetValue(k, out var w) || !SameItem(v, w)) problems.Add($"save item '{k}' does not read back");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }

        o.WriteLine($"reliability: {checkedFrames} frames ({playFrames} in play), {taps} taps, {drags} drags, {keys} keys, {undos} Ctrl+Z, {restarts} R, {pauses} pauses, {resizes} window sizes, scenes seen: {string.Join(", ", scenes.OrderBy(s => s))}");
        o.WriteLine($"reliability: {moves.Counted} moves counted, {moves.Undone} taken back, {moves.Loads} levels loaded");
        o.WriteLine($"reliability: {prefsSnapshot.Count} preferences and {saveSnapshot?.Count ?? 0} save items read back; {problems.Count} problems");
        foreach (var p in problems) o.WriteLine("  " + p);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Keys a keyboard player presses; Esc has its own share.</summary>
    private static readonly Key[] PlayerKeys = { Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Space, Key.H, Key.M };

    /// <summary>With the pointer up, no block is held, and none stays taken past the frame that drops it.</summary>
    internal static string? CheckHold(Game game, int framesUp)
    {
        if (framesUp == 0) return null;
        if (game.isSelected) return "a block is held with the pointer up";
        if (framesUp > 1 && Alive.Is(game.selectedObject)) return $"block {game.selectedObject!.num} stays taken {framesUp} frames after the release";
        return null;
    }

    private static bool SameItem(ISaveItem a, ISaveItem b) =>
        a.GetType() == b.GetType() && a.Key == b.Key &&
        Equals(a.GetType().GetField("item")?.GetValue(a), b.GetType().GetField("item")?.GetValue(b));

    /// <summary>A virtual-screen point as the window would report it: through the letterbox and back, at whole window pixels.</summary>
    private static Vector2 ThroughWindow(Vector2 point, Vector2 window)
    {
        var box = Letterbox.Fit(window, VirtualScreen.Size);
        var w = box.ToWindow(point);
        return box.ToVirtual(new Vector2(MathF.Round(w.X), MathF.Round(w.Y)));
    }

    private static Vector2 PickTarget(Runtime rt, Random r)
    {
        var cam = Camera.Main;
        int pick = r.Next(10);
        if (rt.Scenes.ActiveName == "Game" && pick >= 5 && r.Next(4) != 0) pick = 0;
        if (pick < 5 && cam != null)
        {
            var colliders = rt.Colliders.Where(c => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy).ToList();
            // In the menus, half the taps head on towards play, so the board gets most of the frames.
            if (rt.Scenes.ActiveName != "Game" && r.Next(2) == 0)
            {
                var onward = colliders.Where(LeadsOn).ToList();
                if (onward.Count > 0) colliders = onward;
            }
            if (colliders.Count > 0)
            {
                var c = colliders[r.Next(colliders.Count)];
                var p = c.Transform.Position;
                return cam.WorldToScreen(p + new Vector3(0, (float)r.NextDouble() * 0.5f, 0));
            }
        }
        if (pick < 8)
        {
            var buttons = rt.UiElements.OfType<UiButton>().Where(b => b.Visible).ToList();
            if (buttons.Count > 0)
            {
                var (tl, size) = buttons[r.Next(buttons.Count)].ScreenRect;
                return tl + size * new Vector2((float)r.NextDouble(), (float)r.NextDouble());
            }
        }
        return new Vector2(r.Next(-20, 560), r.Next(-20, 980));
    }

    private static bool LeadsOn(BoxCollider2D c)
    {
        var button = c.SceneObject.GetComponent<OLDBUTTON.Button>();
        if (button == null || button.isDisable || button.Script == null) return false;
        var target = button.Script.SceneObject;
        return target.GetComponent<OpenLevel>() != null || target.GetComponent<OpenRegion>() != null
            || target.GetComponent<OpenScene>()?.scene == "RegionSelect";
    }

    /// <summary>The grid equals a rebuild from the blocks, and no block lies outside the board or over another.</summary>
    internal static string? CheckBoard(Game game)
    {
        var expect = new int[6, 6];
        foreach (var b in game.slideObjects)
        {
            if (!Alive.Is(b)) return $"block {b.num} on the list is destroyed";
            for (int k = 0; k < b.size; k++)
            {
                int cx = b.type == SlideObject.eType.Horizontal ? b.x - k : b.x;
                int cy = b.type == SlideObject.eType.Horizontal ? b.y : b.y + k;
                if (cx is < 0 or > 5 || cy is < 0 or > 5) return $"block {b.num} covers ({cx}, {cy}), outside the board";
                if (expect[cx, cy] != 0) return $"blocks {expect[cx, cy]} and {b.num} share ({cx}, {cy})";
                expect[cx, cy] = b.num;
            }
        }
        // After the level end the block list is empty and the grid keeps the last level's cells until the next load.
        if (game.slideObjects.Count == 0) return null;
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
                if (game.grid[x, y] != expect[x, y]) return $"grid ({x}, {y}) holds {game.grid[x, y]}, the blocks say {expect[x, y]}";
        return null;
    }

    /// <summary>
    /// Watches the move counter against the blocks from frame to frame: it goes up only when a block has gone to
    /// another cell and down only when one has gone back, never below zero or below what undo can still take back,
    /// and no block changes its cell without the counter moving (a drop and an undo in one frame may cancel out).
    /// </summary>
    internal sealed class MoveWatch
    {
        private readonly Dictionary<SlideObject, (int X, int Y)> _cells = new();
        private int _steps;
        private Game? _game;

        public long Counted { get; private set; }
        public long Undone { get; private set; }
        public long Loads { get; private set; }

        public string? Check(Game game)
        {
            bool loaded = game != _game || game.slideObjects.Any(b => !_cells.ContainsKey(b));
            int changed = 0;
            if (!loaded)
                foreach (var b in game.slideObjects)
                    if (_cells[b] != (b.x, b.y)) changed++;
            int delta = game.numSteps - _steps;
            string? fault = null;
            if (game.numSteps < 0) fault = $"the move counter reads {game.numSteps}";
            else if (game.UndoDepth > game.numSteps) fault = $"{game.UndoDepth} moves to undo, {game.numSteps} counted";
            else if (loaded && game.slideObjects.Count > 0 && game.numSteps != 0) fault = $"a level was loaded with {game.numSteps} moves counted";
            else if (!loaded && Math.Abs(delta) > changed) fault = $"the move counter went from {_steps} to {game.numSteps}, {changed} blocks changed their cell";
            else if (!loaded && changed == 1 && delta == 0) fault = "a block changed its cell and no move was counted or taken back";
            if (loaded) Loads++;
            else if (delta > 0) Counted += delta;
            else Undone -= delta;

            _game = game;
            _steps = game.numSteps;
            _cells.Clear();
            foreach (var b in game.slideObjects) _cells[b] = (b.x, b.y);
            return fault;
        }
    }
}
