using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Input;

namespace Clearway.Engine.Ui;

/// <summary>
/// The keyboard's place among the screen's <see cref="IFocusable"/> things. Tab and Shift+Tab go through them in
/// reading order (rows top to bottom, each left to right), the arrow keys to the nearest one that way, Enter or
/// Space presses the one in focus. The first of these keys on a screen lands on its starting place without
/// moving on. The focus is shown (<see cref="Shown"/>) from a key until the pointer is used; it is forgotten when
/// its target goes. A screen that uses these keys itself (the board in play) switches it off with
/// <see cref="Enabled"/>.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly World _world;
    private readonly UiWorld _ui;
    private readonly List<IFocusable> _scratch = new();
    /// <summary>The player is moving by keyboard: a screen that comes up shows its starting place at once.</summary>
    private bool _keyboard;
    /// <summary>The focus was put where the screen starts, not moved there by the player.</summary>
    private bool _placed;

    internal KeyboardFocus(World world, UiWorld ui)
    {
        _world = world;
        _ui = ui;
    }

    public IFocusable? Current { get; private set; }
    /// <summary>Whether the focus should be drawn: the keyboard is in use.</summary>
    public bool Shown { get; private set; }
    public bool Enabled { get; set; } = true;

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

    /// <summary>The player is using the keyboard elsewhere (the board in play): the next screen's buttons show their focus at once.</summary>
    public void KeyboardInUse() => _keyboard = true;

    /// <summary>One move, as its key does it; false when there was nowhere to go.</summary>
    public bool Move(FocusMove move)
    {
        _keyboard = true;
        Collect(_scratch);
        if (_scratch.Count == 0) { Set(null); return false; }
        if (Current == null || !_scratch.Contains(Current))
        {
            Set(Start(_scratch));
            return true;
        }
        if (!Shown)
        {
            // Back from the pointer: the key shows where the focus is before it moves it.
            Shown = true;
            return true;
        }
        int at = _scratch.IndexOf(Current);
        IFocusable? next = move switch
        {
            FocusMove.Next => _scratch[(at + 1) % _scratch.Count],
            FocusMove.Previous => _scratch[(at + _scratch.Count - 1) % _scratch.Count],
            _ => Nearest(Current, _scratch, Direction(move)),
        };
        if (next == null) { Shown = true; return false; }
        Set(next);
        return true;
    }

    internal void Dispatch(in InputSnapshot input)
    {
        if (Current != null && (!Reachable(Current) || !Current.CanFocus)) Set(null);
        if (input.PointerWentDown) { Shown = false; _keyboard = false; }
        if (!Enabled) return;
        if (_keyboard && (Current == null || _placed)) PlaceAtStart();
        if (input.KeysDown == 0) return;
        // A slider in focus keeps Left and Right for its own value.
        bool sideways = !(Shown && Current is { TakesLeftRight: true });
        if (input.KeyWentDown(Key.Tab)) Move(input.KeyHeld(Key.Shift) ? FocusMove.Previous : FocusMove.Next);
        else if (sideways && input.KeyWentDown(Key.Left)) Move(FocusMove.Left);
        else if (sideways && input.KeyWentDown(Key.Right)) Move(FocusMove.Right);
        else if (input.KeyWentDown(Key.Up)) Move(FocusMove.Up);
        else if (input.KeyWentDown(Key.Down)) Move(FocusMove.Down);
        else if (input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space))
        {
            // Pressing what is not shown would act on a choice the player cannot see: the key shows it first.
            if (Current != null && Shown) Press(Current);
            else Move(FocusMove.Next);
        }
    }

    /// <summary>On a screen reached by keyboard, the focus waits at its start, and follows a better start that comes up later (tiles made in the screen's first frame).</summary>
    private void PlaceAtStart()
    {
        IFocusable? best = null;
        var all = _world.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IFocusable f && Reachable(f) && f.CanFocus && (best == null || f.FocusPriority > best.FocusPriority)) best = f;
        if (best == null || ReferenceEquals(best, Current) || (Current != null && best.FocusPriority <= Current.FocusPriority)) return;
        if (Current == null && best.FocusPriority <= 0)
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
    internal static void SortInReadingOrder(List<IFocusable> list)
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

    private static IFocusable Start(List<IFocusable> targets)
    {
        var best = targets[0];
        foreach (var t in targets)
            if (t.FocusPriority > best.FocusPriority) best = t;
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
