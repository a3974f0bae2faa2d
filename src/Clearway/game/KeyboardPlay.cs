using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Play by keyboard or gamepad, with the keys of <see cref="KeyTable"/>'s play rows. Tab and Shift+Tab (the
/// shoulder buttons) go round the board's blocks, top row first and each row from the left by each block's top-left
/// cell, then the play screen's buttons in the order they stand on the screen, then the first block again; the
/// chosen block carries a mark, a button the focus ring, and Enter or Space (the pad's south button) presses that
/// button. An arrow key (the d-pad, the stick) along the chosen block's axis moves it one cell, through the same
/// rules as a drop of the pointer (<see cref="Game.CommitMove"/>: glided, the way to the exit tested), and one across
/// it chooses the nearest block that way; on a button the arrows move between the buttons. The cells one chosen
/// block is stepped in a row make one move, as a drag of the same distance does; choosing another block, or none,
/// ends it. H (the pad's west button) asks for a hint. While the board is in play the engine's moves between
/// buttons rest; once the level is won, or while a question is up over the board, they return, for its buttons.
/// Using the pointer puts the mark away.
/// </summary>
public sealed class KeyboardPlay : Component
{
    public SlideObject? chosen;

    protected override void Update()
    {
        // The solution over the board has the keys while it is up (it steps with the arrows).
        if (SolutionViewer.IsOpen) return;
        var game = Game.instance;
        bool inPlay = InPlay(game);
        bool asking = Alive.Is(game) && game!.IsAsking;
        var focus = Runtime.Current.Focus;
        // The buttons' focus waits until the board is cleared, for the end panel: the run-off too is the board's.
        focus.Enabled = asking || !(Alive.Is(game) && game!.slideObjects.Count > 0);
        if (chosen != null && (!inPlay || Input.PointerWentDown || !game!.slideObjects.Contains(chosen))) Choose(null);
        if (!inPlay || asking || !Runtime.Current.Input.AnyPress) return;
        focus.KeyboardInUse();
        if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Hint)) Hint.Instance?.button?.Click();
        if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Previous)) Cycle(game!, -1);
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Next)) Cycle(game!, 1);
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Left)) Arrow(game!, -1, 0);
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Right)) Arrow(game!, 1, 0);
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Up)) Arrow(game!, 0, 1);
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Down)) Arrow(game!, 0, -1);
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Press) && chosen == null && FocusedButton() != null) focus.PressCurrent();
    }

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) Runtime.Current.Focus.Enabled = true;
    }

    /// <summary>Blocks stand on the board and the main block has not yet driven off.</summary>
    private static bool InPlay(Game? game) =>
        Alive.Is(game) && game!.slideObjects.Count > 0 && !(Alive.Is(game.mainObject) && game.mainObject!.IsFinishing);

    private void Choose(SlideObject? block)
    {
        if (block != chosen && Alive.Is(Game.instance)) Game.instance!.EndSlide();
        if (Alive.Is(chosen)) chosen!.ShowChosen(false);
        chosen = block;
        chosen?.ShowChosen(true);
        // One mark at a time: a chosen block takes the focus from the buttons.
        if (block != null && FocusedButton() != null) Runtime.Current.Focus.Set(null);
    }

    /// <summary>The play screen's button the focus is on, if any.</summary>
    private static IFocusable? FocusedButton()
    {
        var focus = Runtime.Current.Focus;
        return focus.Current is { CanFocus: true } f && !(f is Component c && c.IsDestroyed) ? f : null;
    }

    /// <summary>What Tab goes round: the blocks, then the buttons.</summary>
    public static List<object> Cycle(Game game)
    {
        var all = new List<object>(InReadingOrder(game));
        all.AddRange(Runtime.Current.Focus.Targets());
        return all;
    }

    private void Cycle(Game game, int step)
    {
        var order = Cycle(game);
        if (order.Count == 0) return;
        object? at = chosen != null ? chosen : FocusedButton();
        int i = at == null ? -1 : order.IndexOf(at);
        int next = i < 0 ? (step > 0 ? 0 : order.Count - 1) : (i + step + order.Count) % order.Count;
        if (order[next] is SlideObject block) Choose(block);
        else
        {
            Choose(null);
            Runtime.Current.Focus.Set((IFocusable)order[next]);
        }
    }

    /// <summary>One arrow (board directions, y up): a move along the chosen block's axis, else a choice; on a button, to the next button that way.</summary>
    private void Arrow(Game game, int dx, int dy)
    {
        if (chosen == null)
        {
            if (FocusedButton() != null && Runtime.Current.Focus.Shown)
            {
                Runtime.Current.Focus.Move(dx < 0 ? FocusMove.Left : dx > 0 ? FocusMove.Right : dy > 0 ? FocusMove.Up : FocusMove.Down);
                return;
            }
            Choose(Alive.Is(game.mainObject) ? game.mainObject : InReadingOrder(game).FirstOrDefault());
            return;
        }
        bool along = chosen.type == SlideObject.eType.Horizontal ? dx != 0 : dy != 0;
        if (!along)
        {
            if (Nearest(game, chosen, new Vector2(dx, dy)) is SlideObject other) Choose(other);
            return;
        }
        if (game.CommitMove(chosen, chosen.x + dx, chosen.y + dy, slide: true)) return;
        // Already against the exit with the way free (a hint took the last block in the way): this key drives it out.
        if (chosen == game.mainObject && dx > 0 && game.IsFreeWay()) game.CommitMove(chosen, chosen.x, chosen.y, slide: true);
    }

    /// <summary>The middle of a block on the board: its anchor is its cell nearest the exit, or its bottom cell.</summary>
    public static Vector2 Centre(SlideObject b) => b.type == SlideObject.eType.Horizontal
        ? new Vector2(b.x - (b.size - 1) / 2f, b.y)
        : new Vector2(b.x, b.y + (b.size - 1) / 2f);

    /// <summary>A block's top-left cell (board y up): a lying block's left end, a standing block's top.</summary>
    public static (int X, int Y) TopLeft(SlideObject b) => b.type == SlideObject.eType.Horizontal
        ? (b.x - (b.size - 1), b.y)
        : (b.x, b.y + (b.size - 1));

    /// <summary>The board's blocks in reading order by each block's top-left cell: rows from the top, each from the left.</summary>
    public static List<SlideObject> InReadingOrder(Game game) =>
        game.slideObjects.Where(Alive.Is).OrderByDescending(b => TopLeft(b).Y).ThenBy(b => TopLeft(b).X).ToList();

    /// <summary>The nearest other block whose middle lies that way (see <see cref="KeyboardFocus.NearestThatWay"/>).</summary>
    public static SlideObject? Nearest(Game game, SlideObject from, Vector2 way) =>
        KeyboardFocus.NearestThatWay(from, game.slideObjects.Where(Alive.Is), Centre, way);
}
