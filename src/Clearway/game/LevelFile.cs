using System.Globalization;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>Reads a level file of the resource folder into the blocks the play scene places.</summary>
public static class LevelFile
{
    /// <summary>The resource path of level file <paramref name="num"/>.</summary>
    public static string PathOf(int num) => "Levels/" + num.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The blocks of the level file at <paramref name="path"/>, in line order, that can stand on the board; null when
    /// the file is missing. What the reader finds is logged with the file and line; a block with a cell off the board
    /// is among it, and is left out, for the grid has no cells there.
    /// </summary>
    public static IReadOnlyList<BlockPlacement>? Read(string path)
    {
        string? text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"Level file '{path}' is missing; the level cannot be played.");
            return null;
        }
        if (text.Length == 0) return [];

        var data = LevelReader.Parse(text);
        foreach (var d in data.Diagnostics)
        {
            string where = d.Line > 0 ? $"{path} line {d.Line}" : path;
            if (d.IsError) Log.Error($"{where}: {d.Message}");
            else Log.Info($"{where}: {d.Message}");
        }
        return data.Blocks.Where(b => b.IsInsideBoard).ToList();
    }
}
