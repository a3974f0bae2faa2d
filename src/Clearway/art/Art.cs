using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Every sprite of the game, painted at start-up. Painters are small and deterministic; the same call
/// gives the same pixels on every machine.
/// </summary>
public static partial class Art
{
    public const int Cell = 100; // pixels per board cell, one world unit

    public enum Icon { SoundOn, SoundOff, Hint, Restart, Next, Back, PrevPage, NextPage, Menu, Play, Quit, Link, Lock, Undo, Stop, StepBack, Solution, Statistics, Replay, Levels, Settings, Pause }

    private static bool _ready;

    /// <summary>Ordinary two-cell blocks, one per colour, painted upright (1 × 2 cells).</summary>
    public static Sprite[] Block2 { get; private set; } = Array.Empty<Sprite>();
    /// <summary>Ordinary three-cell blocks, upright (1 × 3 cells).</summary>
    public static Sprite[] Block3 { get; private set; } = Array.Empty<Sprite>();
    /// <summary>The main block of each region, upright (1 × 2 cells).</summary>
    public static Sprite[] MainBlock { get; private set; } = Array.Empty<Sprite>();
    public static Sprite Light { get; private set; } = null!;
    /// <summary>The light round the region tile to go on with, after a region is complete (region-tile shape, bigger).</summary>
    public static Sprite TileGlow { get; private set; } = null!;
    /// <summary>The first lesson's arrow, pointing right (+x) with its middle at the sprite's centre.</summary>
    public static Sprite LessonArrow { get; private set; } = null!;
    public static Sprite Board { get; private set; } = null!;
    public static Sprite Gate { get; private set; } = null!;
    public static Sprite StarOn { get; private set; } = null!;
    public static Sprite StarOff { get; private set; } = null!;
    /// <summary>The perfect mark: a gold medal with a tick, on the tile of a level solved in its fewest moves.</summary>
    public static Sprite PerfectMark { get; private set; } = null!;
    public static Sprite LevelTile { get; private set; } = null!;
    public static Sprite RegionTile { get; private set; } = null!;
    public static Sprite ButtonRound { get; private set; } = null!;
    public static Sprite ButtonWide { get; private set; } = null!;
    public static Sprite Panel { get; private set; } = null!;
    public static Sprite Background { get; private set; } = null!;
    public static Sprite Dim { get; private set; } = null!;
    public static Sprite Title { get; private set; } = null!;
    private static Dictionary<Icon, Sprite> _icons = new();
    private static Dictionary<string, Sprite> _focusRings = new();
    /// <summary>The keyboard's mark on a chosen block of two or of three cells, over its body.</summary>
    public static Sprite BlockOutline2 { get; private set; } = null!;
    public static Sprite BlockOutline3 { get; private set; } = null!;
    /// <summary>A held block's shadow on the board and the ring round it, for blocks of two and of three cells.</summary>
    public static Sprite LiftShadow2 { get; private set; } = null!;
    public static Sprite LiftShadow3 { get; private set; } = null!;
    public static Sprite LiftRing2 { get; private set; } = null!;
    public static Sprite LiftRing3 { get; private set; } = null!;

    /// <summary>The keyboard's mark for a button or tile drawn with <paramref name="face"/>, the size of that picture; a round one for any other.</summary>
    public static Sprite FocusRing(Sprite? face) =>
        face != null && _focusRings.TryGetValue(face.Name, out var ring) ? ring : _focusRings["button-round"];

    public static Sprite IconSprite(Icon i) => _icons[i];
    public static IReadOnlyDictionary<Icon, Sprite> Icons => _icons;

    /// <summary>Region colours: the main block of each region.</summary>
    public static readonly Color32[] RegionColors =
    {
        new(231, 76, 60), new(52, 152, 219), new(46, 204, 113), new(155, 89, 182),
    };

    /// <summary>The region colours deepened for the region tiles, so the white texts on them stay legible.</summary>
    public static readonly Color32[] RegionTileColors =
    {
        new(192, 57, 43), new(31, 104, 150), new(24, 122, 66), new(125, 60, 152),
    };

    /// <summary>The region colours lightened for a region's name over the dark backdrop.</summary>
    public static readonly Color32[] RegionTitleColors =
    {
        new(255, 140, 124), new(120, 192, 240), new(104, 222, 156), new(206, 164, 230),
    };

    public static void Init()
    {
        if (_ready) return;
        _ready = true;
        Paint();
    }

    /// <summary>Blocks until every sprite holds its pixels (they are painted in the background after <see cref="Init"/>).</summary>
    public static void WaitUntilPainted()
    {
        Init();
        _painting?.GetAwaiter().GetResult();
    }

    /// <summary>Completes when every sprite holds its pixels.</summary>
    internal static Task Painting => _painting ?? Task.CompletedTask;

    /// <summary>Every sprite with its name, in the table's order, once painted: for the showcase and the painters' tests.</summary>
    public static IReadOnlyList<(string Name, Sprite Sprite)> All()
    {
        WaitUntilPainted();
        return _all;
    }

    private static Sprite Make(Texture2D t, Vector2 pivot, string name)
    {
        t.Name = name;
        t.Packable = true;
        t.Apply();
        return new Sprite(t, new RectInt(0, 0, t.Width, t.Height), pivot) { Name = name };
    }

    /// <summary>Upright block of <paramref name="cells"/> cells, pivot in the middle of the bottom (anchor) cell.</summary>
    private static Vector2 BlockPivot(int cells) => new(0.5f, 0.5f / cells);
}
