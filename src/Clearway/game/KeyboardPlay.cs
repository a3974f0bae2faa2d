using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Play by keyboard. Tab and Shift+Tab choose a block in reading order (rows from the top, each from the left),
/// and the chosen block carries a mark; an arrow key along its axis moves it one cell, through the same rules as
/// a drop of the pointer (<see cref="Game.CommitMove"/>: glided, the way to the exit tested), and an arrow key
/// across it chooses the nearest block that way. The cells one chosen block is stepped in a row make one move, as
/// a drag of the same distance does; choosing another block, or none, ends it. H asks for a hint. While the board
/// is in play the keyboard's moves between buttons rest; once the level is won, or while a question is up over
/// the board, they return, for its buttons. Using the pointer puts the mark away.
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
        // The buttons' focus waits until the board is cleared, for the end panel: the run-off too is the board's.
        Runtime.Current.Focus.Enabled = asking || !(Alive.Is(game) && game!.slideObjects.Count > 0);
        if (chosen != null && (!inPlay || Input.PointerWentDown || !game!.slideObjects.Contains(chosen))) Choose(null);
        if (!inPlay || asking || Runtime.Current.Input.KeysDown == 0) return;
        Runtime.Current.Focus.KeyboardInUse();
        if (Input.KeyWentDown(Key.H)) Hint.Instance?.button?.Click();
        if (Input.KeyWentDown(Key.Tab)) Choose(Neighbour(game!, Input.KeyHeld(Key.Shift) ? -1 : 1));
        else if (Input.KeyWentDown(Key.Left)) Arrow(game!, -1, 0);
        else if (Input.KeyWentDown(Key.Right)) Arrow(game!, 1, 0);
        else if (Input.KeyWentDown(Key.Up)) Arrow(game!, 0, 1);
        else if (Input.KeyWentDown(Key.Down)) Arrow(game!, 0, -1);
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
    }

    /// <summary>One arrow (board directions, y up): a move along the chosen block's axis, else a choice.</summary>
    private void Arrow(Game game, int dx, int dy)
    {
        if (chosen == null)
        {
            Choose(Alive.Is(game.mainObject) ? game.mainObject : Neighbour(game, 1));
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

    /// <summary>The board's blocks in reading order: rows from the top, each from the left.</summary>
    public static List<SlideObject> InReadingOrder(Game game) =>
        game.slideObjects.Where(Alive.Is).OrderByDescending(b => Centre(b).Y).ThenBy(b => Centre(b).X).ToList();

    private SlideObject? Neighbour(Game game, int step)
    {
        var order = InReadingOrder(game);
        if (order.Count == 0) return null;
        int at = chosen == null ? -1 : order.IndexOf(chosen);
        if (at < 0) return step > 0 ? order[0] : order[^1];
        return order[(at + step + order.Count) % order.Count];
    }

    /// <summary>The nearest other block whose middle lies that way (see <see cref="KeyboardFocus.NearestThatWay"/>).</summary>
    public static SlideObject? Nearest(Game game, SlideObject from, Vector2 way) =>
        KeyboardFocus.NearestThatWay(from, game.slideObjects.Where(Alive.Is), Centre, way);

}
