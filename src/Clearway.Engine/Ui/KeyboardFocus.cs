using System.Globalization;
using System.Numerics;
using System.Text;
using Clearway.Engine.Core;
using Clearway.Engine.Input;

namespace Clearway.Engine.Ui;

/// <summary>
/// The keyboard's place among the screen's <see cref="IFocusable"/> things. Tab and Shift+Tab go through them in
/// reading order (rows top to bottom, each left to right), the arrow keys to the nearest one that way, Enter or
/// Space presses the one in focus; a gamepad's d-pad, shoulders and south button do the same (the game may read
/// these from its own table of keys: <see cref="Commands"/>). The first key after the pointer acts at once: an
/// arrow moves from where the focus is (or from the screen's start), Enter presses it. A press of the pointer puts
/// the focus, unseen, on what it pressed, or on nothing when that cannot take it. The focus is shown (<see cref="Shown"/>) from a
/// key until the pointer is used; it is forgotten when its target goes. Leaving a screen remembers where the focus
/// was, and coming back starts there (<see cref="ReturnPriority"/>). A screen that uses these keys itself (the
/// board in play) switches the moves off with <see cref="Enabled"/>.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>
    /// The start a remembered place has when its screen comes back: above a screen's own marks of its main choice,
    /// below what a screen marks higher to say "this one now" (the tile of a level just played, a lit tile).
    /// </summary>
    public const int ReturnPriority = 5;
    /// <summary>Frames after a screen is built in which its remembered place may still appear (tiles made in a first frame).</summary>
    private const int LookFrames = 3;

    private readonly World _world;
    private readonly UiWorld _ui;
    private readonly List<IFocusable> _scratch = new();
    private readonly Dictionary<string, string> _remembered = new(StringComparer.Ordinal);
    /// <summary>The player is moving by keyboard: a screen that comes up shows its starting place at once.</summary>
    private bool _keyboard;
    /// <summary>The focus was put where the screen starts, not moved there by the player.</summary>
    private bool _placed;
    /// <summary>What this screen remembers, while it is being looked for, and what was found.</summary>
    private string? _lookFor;
    private int _lookLeft;
    private IFocusable? _returnTo;

    internal KeyboardFocus(World world, UiWorld ui)
    {
        _world = world;
        _ui = ui;
        world.Scenes.Leaving += Leave;
        world.Scenes.Loaded += Arrive;
    }

    public IFocusable? Current { get; private set; }
    /// <summary>Whether the focus should be drawn: the keyboard is in use.</summary>
    public bool Shown { get; private set; }
    public bool Enabled { get; set; } = true;
    /// <summary>What a frame's input asks of the focus; unset, the keys and pad buttons of <see cref="DefaultCommand"/>.</summary>
    public Func<InputSnapshot, FocusCommand>? Commands { get; set; }
    /// <summary>Scenes whose focus is not remembered when they are left (one whose buttons come and go with its play).</summary>
    public HashSet<string> Unremembered { get; } = new(StringComparer.Ordinal);
    /// <summary>The place this screen came back to, once found.</summary>
    public IFocusable? ReturnTarget => _returnTo != null && Alive(_returnTo) ? _returnTo : null;

    /// <summary>The things the keyboard can reach now, in reading order.</summary>
    public List<IFocusable> Targets()
    {
        var list = new List<IFocusable>();
        Collect(list);
        return list;
    }

    /// <summary>Puts the focus on <paramref name="target"/> and shows it.</summary>
    public void Set(IFocusable? target)
    {
        Current = target;
        Shown = target != null;
        _placed = false;
    }

    /// <summary>Puts the focus on <paramref name="target"/> without showing it (the pointer's choice).</summary>
    public void Touch(IFocusable? target)
    {
        Current = target;
        Shown = false;
        _placed = false;
    }

    /// <summary>The player is using the keyboard elsewhere (the board in play): the next screen's buttons show their focus at once.</summary>
    public void KeyboardInUse() => _keyboard = true;

    /// <summary>One move, as its key does it; false when there was nowhere to go.</summary>
    public bool Move(FocusMove move)
    {
        _keyboard = true;
        Collect(_scratch);
        if (_scratch.Count == 0) { Set(null); return false; }
        var from = Current != null && _scratch.Contains(Current) ? Current : null;
        if (from == null)
        {
            // Nothing in focus yet: Tab lands on the screen's start, an arrow goes from there.
            var start = Start(_scratch);
            if (move is FocusMove.Next or FocusMove.Previous) { Set(start); return true; }
            from = start;
        }
        int at = _scratch.IndexOf(from);
        IFocusable? next = move switch
        {
            FocusMove.Next => _scratch[(at + 1) % _scratch.Count],
            FocusMove.Previous => _scratch[(at + _scratch.Count - 1) % _scratch.Count],
            _ => Nearest(from, _scratch, Direction(move)),
        };
        if (next == null) { Set(from); return false; }
        Set(next);
        return true;
    }

    /// <summary>Enter on the focus: presses it and shows it; with nothing in focus, the screen's start.</summary>
    public bool PressCurrent()
    {
        _keyboard = true;
        var target = Current != null && Reachable(Current) && Current.CanFocus ? Current : null;
        if (target == null)
        {
            Collect(_scratch);
            if (_scratch.Count == 0) return false;
            target = Start(_scratch);
        }
        Set(target);
        Press(target);
        return true;
    }

    /// <summary>Tab, Shift+Tab, the arrows and Enter or Space; the d-pad, the shoulders and the south button.</summary>
    public static FocusCommand DefaultCommand(InputSnapshot input)
    {
        if (input.KeyWentDown(Key.Tab)) return input.KeyHeld(Key.Shift) ? FocusCommand.Previous : FocusCommand.Next;
        if (input.KeyWentDown(Key.Left) || input.PadWentDown(PadButton.Left)) return FocusCommand.Left;
        if (input.KeyWentDown(Key.Right) || input.PadWentDown(PadButton.Right)) return FocusCommand.Right;
        if (input.KeyWentDown(Key.Up) || input.PadWentDown(PadButton.Up)) return FocusCommand.Up;
        if (input.KeyWentDown(Key.Down) || input.PadWentDown(PadButton.Down)) return FocusCommand.Down;
        if (input.PadWentDown(PadButton.RightShoulder)) return FocusCommand.Next;
        if (input.PadWentDown(PadButton.LeftShoulder)) return FocusCommand.Previous;
        if (input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space) || input.PadWentDown(PadButton.South)) return FocusCommand.Press;
        return FocusCommand.None;
    }

    /// <summary>Carries out one command: a move or a press.</summary>
    public void Apply(FocusCommand command)
    {
        switch (command)
        {
            case FocusCommand.Next: Move(FocusMove.Next); break;
            case FocusCommand.Previous: Move(FocusMove.Previous); break;
            case FocusCommand.Left: Move(FocusMove.Left); break;
            case FocusCommand.Right: Move(FocusMove.Right); break;
            case FocusCommand.Up: Move(FocusMove.Up); break;
            case FocusCommand.Down: Move(FocusMove.Down); break;
            case FocusCommand.Press: PressCurrent(); break;
        }
    }

    /// <param name="input">The frame's input.</param>
    /// <param name="overInterface">The interface button under the pointer this frame, the topmost, if any.</param>
    internal void Dispatch(in InputSnapshot input, UiButton? overInterface = null)
    {
        if (Current != null && (!Reachable(Current) || !Current.CanFocus)) Set(null);
        if (input.PointerWentDown)
        {
            Shown = false;
            _keyboard = false;
            // What is on top takes the press: an interface button (a dim that stops presses is one), else the world's.
            if (overInterface != null) { if (overInterface.CanFocus) Touch(overInterface); }
            else Touch(input.PointerPosition);
        }
        LookForReturn();
        if (!Enabled) return;
        var command = input.AnyPress ? (Commands ?? DefaultCommand)(input) : FocusCommand.None;
        // A slider in focus keeps Left and Right for its own value.
        if (command is FocusCommand.Left or FocusCommand.Right && Shown && Current is { TakesLeftRight: true }) command = FocusCommand.None;
        // Any other key or pad button (Esc, a shortcut) says the player is on the keyboard too: the screen shows where
        // the focus is. A move or a press itself starts from where it is, the start when nothing is.
        if (input.AnyPress && command == FocusCommand.None) _keyboard = true;
        if (_keyboard && (Current == null || _placed)) PlaceAtStart();
        if (command != FocusCommand.None) Apply(command);
    }

    /// <summary>The pointer went down at <paramref name="at"/>: the smallest thing there that can take the focus has it, unseen; none, when nothing there can.</summary>
    private void Touch(Vector2 at)
    {
        Collect(_scratch);
        IFocusable? best = null;
        float bestArea = float.MaxValue;
        foreach (var f in _scratch)
        {
            var (tl, size) = f.FocusRect;
            if (at.X < tl.X || at.Y < tl.Y || at.X > tl.X + size.X || at.Y > tl.Y + size.Y) continue;
            float area = size.X * size.Y;
            if (area < bestArea) { bestArea = area; best = f; }
        }
        // A press on nothing that takes the focus (the board, the backdrop) lets it go: a later Enter must not press
        // a button the player has long left.
        Touch(best);
    }

    private void Leave(string scene)
    {
        if (Unremembered.Contains(scene)) _remembered.Remove(scene);
        if (Current == null || !Alive(Current) || Unremembered.Contains(scene)) return;
        if (IdOf(Current) is string id) _remembered[scene] = id;
    }

    private void Arrive(string scene)
    {
        _returnTo = null;
        _lookFor = _remembered.GetValueOrDefault(scene);
        _lookLeft = LookFrames;
    }

    private void LookForReturn()
    {
        if (_lookFor == null) return;
        var all = _world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not IFocusable f || !Alive(f) || IdOf(f) != _lookFor) continue;
            _returnTo = f;
            _lookFor = null;
            return;
        }
        if (--_lookLeft <= 0) _lookFor = null;
    }

    /// <summary>A name for a thing that is the same each time its screen is built: its object's path, each step with its place among its siblings.</summary>
    private static string? IdOf(IFocusable f)
    {
        if (f is not Component c) return null;
        var sb = new StringBuilder();
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            int index = t.Parent == null ? 0 : IndexIn(t.Parent, t);
            sb.Insert(0, string.Create(CultureInfo.InvariantCulture, $"/{t.SceneObject.Name}#{index}"));
        }
        sb.Append(':').Append(c.GetType().Name);
        return sb.ToString();
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child) return i;
        return -1;
    }

    private int PriorityOf(IFocusable f) =>
        ReferenceEquals(f, _returnTo) ? Math.Max(f.FocusPriority, ReturnPriority) : f.FocusPriority;

    /// <summary>On a screen reached by keyboard, the focus waits at its start, and follows a better start that comes up later (tiles made in the screen's first frame).</summary>
    private void PlaceAtStart()
    {
        IFocusable? best = null;
        var all = _world.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IFocusable f && Reachable(f) && f.CanFocus && (best == null || PriorityOf(f) > PriorityOf(best))) best = f;
        if (best == null || ReferenceEquals(best, Current) || (Current != null && PriorityOf(best) <= PriorityOf(Current))) return;
        if (Current == null && PriorityOf(best) <= 0)
        {
            // Nothing marked: the first in reading order.
            Collect(_scratch);
            best = _scratch[0];
        }
        Set(best);
        _placed = true;
    }

    private void Press(IFocusable target)
    {
        try { target.Press(); }
        catch (Exception e) when (target is Component c) { _world.ReportFailure(c, "keyboard press", e); }
    }

    private static bool Alive(IFocusable f) => f is not Component c || (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy);

    /// <summary>Alive, and not behind an open modal layer: the keyboard stays inside a panel while it is up.</summary>
    private bool Reachable(IFocusable f) => Alive(f) && !(f is Component c && _ui.IsBehindModal(c));

    private void Collect(List<IFocusable> into)
    {
        into.Clear();
        var all = _world.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IFocusable f && Reachable(f) && f.CanFocus) into.Add(f);
        SortInReadingOrder(into);
    }

    private static Vector2 Centre(IFocusable f)
    {
        var (tl, size) = f.FocusRect;
        return tl + size / 2f;
    }

    /// <summary>
    /// Rows top to bottom, left to right within a row. Going down the screen, a thing joins the row above when
    /// its centre lies within half the row's first thing's height of that one's centre.
    /// </summary>
    public static void SortInReadingOrder(List<IFocusable> list)
    {
        var keyed = list.Select(f => (Item: f, Centre: Centre(f), Half: f.FocusRect.Size.Y / 2f)).OrderBy(k => k.Centre.Y).ToList();
        list.Clear();
        for (int i = 0; i < keyed.Count;)
        {
            var first = keyed[i];
            int end = i + 1;
            while (end < keyed.Count && keyed[end].Centre.Y - first.Centre.Y <= first.Half) end++;
            list.AddRange(keyed.Skip(i).Take(end - i).OrderBy(k => k.Centre.X).Select(k => k.Item));
            i = end;
        }
    }

    private IFocusable Start(List<IFocusable> targets)
    {
        var best = targets[0];
        foreach (var t in targets)
            if (PriorityOf(t) > PriorityOf(best)) best = t;
        return best;
    }

    private static Vector2 Direction(FocusMove move) => move switch
    {
        FocusMove.Left => new Vector2(-1, 0),
        FocusMove.Right => new Vector2(1, 0),
        FocusMove.Up => new Vector2(0, -1),
        _ => new Vector2(0, 1),
    };

    internal static IFocusable? Nearest(IFocusable from, List<IFocusable> targets, Vector2 way) =>
        NearestThatWay(from, targets, Centre, way);

    /// <summary>
    /// Among <paramref name="candidates"/>, the nearest whose centre lies in direction <paramref name="way"/> from
    /// <paramref name="from"/>'s, within 60° of it either side; one off to the side counts as farther (twice its
    /// sideways distance), so a straight neighbour beats a nearer diagonal one. Null when nothing lies that way.
    /// </summary>
    public static T? NearestThatWay<T>(T from, IEnumerable<T> candidates, Func<T, Vector2> centre, Vector2 way) where T : class
    {
        var c = centre(from);
        T? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in candidates)
        {
            if (ReferenceEquals(t, from)) continue;
            var d = centre(t) - c;
            float along = Vector2.Dot(d, way);
            float aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (along <= 1e-3f || aside > along * 1.74f) continue;
            float score = along + 2f * aside;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }
}
