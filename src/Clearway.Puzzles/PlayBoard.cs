namespace Clearway.Puzzles;

/// <summary>
/// The board in play: the blocks where they stand, the grid of which block owns each cell, the cells a block may
/// slide to, moves with their count and the history that takes them back, and whether the main block's way to
/// the exit is free. It takes a level as the game loads it, odd ones included, where <see cref="Board"/> would
/// refuse it: blocks may share cells (the later line owns a shared cell), a block pushed by such a level past the
/// board's near edge keeps its cells off the grid, and the main block may be missing, upright or given twice
/// (the later line is the main block). <see cref="ToBoard"/> gives the solver's position whenever it is a proper one.
/// </summary>
/// <remarks>
/// Blocks are told apart by <see cref="BlockPlacement.Line"/>, which the grid holds (0 is an empty cell); indices
/// follow the order of the blocks given. Counting is left to the caller: each operation that can change the
/// count of moves returns by how much it changed.
/// </remarks>
public sealed class PlayBoard
{
    private const int Size = BoardGeometry.Size;

    private readonly List<BlockPlacement> _blocks = new();

    /// <summary>Counted moves that can be taken back, oldest first: the block's line and the anchor cell it left.</summary>
    private readonly List<(int Line, int FromX, int FromY)> _history = new();

    // The keyboard's slide under way: the block stepped cell by cell (0 for none), the cell it started from, and
    // whether it stands counted as the last entry of the history.
    private int _slideLine;
    private int _slideFromX, _slideFromY;
    private bool _slideCounted;

    /// <summary>The owner of each cell, indexed [x, y]: 0 when empty, otherwise the covering block's line.</summary>
    public int[,] Grid { get; } = new int[Size, Size];

    public IReadOnlyList<BlockPlacement> Blocks => _blocks;

    /// <summary>The main block's index: the last block marked main, or -1 when there is none.</summary>
    public int MainIndex { get; private set; } = -1;

    /// <summary>Counted moves that <see cref="Undo"/> can still take back.</summary>
    public int UndoDepth => _history.Count;

    /// <summary>
    /// Takes the blocks as they stand now, in line order, and rebuilds the grid from them. The history is kept for
    /// the blocks still there (it names them by line).
    /// </summary>
    public void SetBlocks(IEnumerable<BlockPlacement> blocks)
    {
        var given = blocks.ToArray(); // they may be read from this board's own blocks
        _blocks.Clear();
        _blocks.AddRange(given);
        if (_history.Count > 0) _history.RemoveAll(m => IndexOfLine(m.Line) < 0);
        if (IndexOfLine(_slideLine) < 0) EndSlide();
        Changed();
    }

    /// <summary>The level is gone: no blocks, no history. The grid keeps its cells until blocks are set again.</summary>
    public void Clear()
    {
        _blocks.Clear();
        _history.Clear();
        MainIndex = -1;
        EndSlide();
    }

    /// <summary>The anchor cells block <paramref name="index"/> can slide to in the grid as it stands (see <see cref="RangeOf(BlockPlacement)"/>).</summary>
    public FreeRange RangeOf(int index) => RangeOf(_blocks[index]);

    /// <summary>
    /// The anchor cells a block placed as <paramref name="b"/> can slide to in the grid as it stands: along its axis,
    /// from the first cell that stops it on one side to the first on the other, where a cell holding its own line
    /// never stops it and a cell another block owns or one off the board does. A block that is not on the board
    /// (a hint has taken it) is free wherever the grid is.
    /// </summary>
    public FreeRange RangeOf(BlockPlacement b)
    {
        int along = b.Horizontal ? b.X : b.Y;
        // An anchor never lies past the far edge (blocks load on the board and no move goes beyond it), so the far
        // side's walk always starts on the board; a block pushed past the near edge stops at once on that side.
        int low = -1, high = Size;
        for (int k = along; k >= 0; k--)
            if (Stops(b, k)) { low = k; break; }
        for (int k = along; k < Size; k++)
            if (Stops(b, k)) { high = k; break; }

        // The anchor is a horizontal block's cell nearest the exit and an upright block's lowest: the rest of the
        // block lies behind it on a horizontal block and ahead of it on an upright one.
        int behind = b.Horizontal ? b.Size - 1 : 0;
        int ahead = b.Horizontal ? 0 : b.Size - 1;
        int min = low + 1 + behind, max = high - 1 - ahead;
        return b.Horizontal ? new FreeRange(min, max, b.Y, b.Y) : new FreeRange(b.X, b.X, min, max);
    }

    private bool Stops(BlockPlacement b, int along)
    {
        int x = b.Horizontal ? along : b.X, y = b.Horizontal ? b.Y : along;
        if ((uint)x >= Size || (uint)y >= Size) return true;
        int owner = Grid[x, y];
        return owner > 0 && owner != b.Line;
    }

    /// <summary>
    /// Whether the main block's row is free from its anchor to the exit: each cell empty or the main block's own.
    /// Never without a main block, nor with an upright one.
    /// </summary>
    public bool IsWayFree
    {
        get
        {
            if (MainIndex < 0) return false;
            var main = _blocks[MainIndex];
            if (!main.Horizontal || main.X >= Size || (uint)main.Y >= Size) return false;
            for (int x = Math.Max(main.X, 0); x < Size; x++)
            {
                int owner = Grid[x, main.Y];
                if (owner != 0 && owner != main.Line) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Puts block <paramref name="index"/> on the anchor cell (<paramref name="x"/>, <paramref name="y"/>) as a drop
    /// of the pointer does, whatever its range: a move when the cell changed (one however far), kept in the history.
    /// Ends the keyboard's slide. Returns the moves counted, 1 or 0.
    /// </summary>
    public int Drop(int index, int x, int y)
    {
        EndSlide();
        var b = _blocks[index];
        bool moved = x != b.X || y != b.Y;
        if (moved) _history.Add((b.Line, b.X, b.Y));
        Place(index, x, y);
        return moved ? 1 : 0;
    }

    /// <summary>
    /// One step of the keyboard's slide of block <paramref name="index"/> to (<paramref name="x"/>, <paramref name="y"/>):
    /// the steps of one block in a row, nothing else moved between, count as one move from where the slide began,
    /// none when it is back there, and go back together. Returns by how much the count of moves changed: 1 when
    /// the slide leaves its first cell, -1 when it comes back to it, otherwise 0.
    /// </summary>
    public int Slide(int index, int x, int y)
    {
        var b = _blocks[index];
        if (_slideLine != b.Line)
        {
            EndSlide();
            _slideLine = b.Line;
            (_slideFromX, _slideFromY) = (b.X, b.Y);
        }

        int change = 0;
        bool away = x != _slideFromX || y != _slideFromY;
        if (away && !_slideCounted)
        {
            _history.Add((b.Line, _slideFromX, _slideFromY));
            _slideCounted = true;
            change = 1;
        }
        else if (!away && _slideCounted)
        {
            _history.RemoveAt(_history.Count - 1);
            _slideCounted = false;
            change = -1;
        }

        Place(index, x, y);
        return change;
    }

    /// <summary>The keyboard's slide is over: the next step starts a move of its own.</summary>
    public void EndSlide()
    {
        _slideLine = 0;
        _slideCounted = false;
    }

    /// <summary>
    /// Takes the last counted move back: its block goes back to the cell it left (a keyboard slide back to where it
    /// began). Returns the block's index, or -1 when there is nothing to take back.
    /// </summary>
    public int Undo()
    {
        if (_history.Count == 0) return -1;
        EndSlide();
        var (line, x, y) = _history[^1];
        _history.RemoveAt(_history.Count - 1);
        int index = IndexOfLine(line);
        Place(index, x, y);
        return index;
    }

    /// <summary>Takes block <paramref name="index"/> off the board; its cells are free at once and its moves can no longer be taken back.</summary>
    public void Remove(int index)
    {
        EndSlide();
        int line = _blocks[index].Line;
        _blocks.RemoveAt(index);
        _history.RemoveAll(m => m.Line == line);
        Changed();
    }

    /// <summary>The position as the solver reads it; null when it is none (blocks sharing a cell or off the board, no single horizontal main block).</summary>
    public Board? ToBoard()
    {
        try
        {
            return new Board(_blocks);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private void Place(int index, int x, int y)
    {
        _blocks[index] = _blocks[index] with { X = x, Y = y };
        Changed();
    }

    private int IndexOfLine(int line)
    {
        for (int i = 0; i < _blocks.Count; i++)
            if (_blocks[i].Line == line)
                return i;
        return -1;
    }

    /// <summary>Finds the main block again and rebuilds the grid: blocks in order, so a later line owns a shared cell.</summary>
    private void Changed()
    {
        MainIndex = -1;
        Array.Clear(Grid);
        for (int i = 0; i < _blocks.Count; i++)
        {
            var b = _blocks[i];
            if (b.IsMain) MainIndex = i;
            for (int k = 0; k < b.Size; k++)
            {
                int x = b.Horizontal ? b.X - k : b.X, y = b.Horizontal ? b.Y : b.Y + k;
                if ((uint)x < Size && (uint)y < Size) Grid[x, y] = b.Line;
            }
        }
    }
}
