using Clearway.Engine;

/// <summary>
/// What Esc (or the pad's east button) closes, topmost first: the key list, then a question, then the solution (shown
/// over the board, the end panel or the pause, never under a pause), then the pause, and under them all the screen
/// itself, which goes back one screen. Each layer says here when it opens and when it closes; one press closes the
/// topmost one only, so the press that closes a question is not also the one that leaves the screen. A layer whose
/// owner is gone is forgotten.
/// </summary>
public static class OpenLayers
{
    /// <summary>The screen's own way back (a menu's back button, the play screen's back).</summary>
    public const int Screen = 0;
    public const int Pause = 20;
    /// <summary>The settings over the pause.</summary>
    public const int Settings = 25;
    public const int Solution = 25;
    public const int Question = 30;
    public const int KeyList = 40;

    private sealed record Layer(object Owner, int Rank, Action Close, long Order);

    private static readonly List<Layer> open = new();
    private static long opened;

    /// <summary><paramref name="owner"/>'s layer is up at <paramref name="rank"/>; Esc on top of it calls <paramref name="close"/>.</summary>
    public static void Open(object owner, int rank, Action close)
    {
        EscapeKey.Ensure();
        open.RemoveAll(l => ReferenceEquals(l.Owner, owner));
        open.Add(new Layer(owner, rank, close, ++opened));
    }

    /// <summary><paramref name="owner"/>'s layer is down.</summary>
    public static void Closed(object owner) => open.RemoveAll(l => ReferenceEquals(l.Owner, owner));

    public static bool IsOpen(object owner) => open.Any(l => ReferenceEquals(l.Owner, owner));

    /// <summary>The open layers' owners, topmost first.</summary>
    public static List<object> Topmost()
    {
        Forget();
        return open.OrderByDescending(l => l.Rank).ThenByDescending(l => l.Order).Select(l => l.Owner).ToList();
    }

    /// <summary>Closes the topmost layer; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        Forget();
        var top = open.OrderByDescending(l => l.Rank).ThenByDescending(l => l.Order).FirstOrDefault();
        if (top == null) return false;
        // A screen's way back stays; anything above it is closed by its own call, which says so here.
        if (top.Rank != Screen) open.Remove(top);
        top.Close();
        return true;
    }

    private static void Forget() => open.RemoveAll(l => (l.Owner is Component c && !Alive.Is(c)) || (l.Owner is SceneObject o && !Alive.Is(o)));

    public static void ResetForTests()
    {
        open.Clear();
        opened = 0;
    }
}
