using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Clearway.Engine;

/// <summary>
/// One line of text for the player, shown in a dark band along the bottom edge of the screen, above every scene and
/// below nothing, where no board, tile or button sits. The text is as large as the play screen's clock and is set in
/// as many rows as the band's width needs, never in smaller type; it stays at least <see cref="MinimumSeconds"/>, a
/// long one longer (<see cref="SecondsFor"/>), and a click on the band puts it away at once (the click reaches
/// nothing under it). Lines wait their turn; a line already showing or waiting is not queued twice. Any code, on any
/// thread, calls <see cref="Show"/>; the band is made once at start-up and lives for the whole run.
/// </summary>
public sealed class Notice : Component
{
    public const string ObjectName = "Notice";
    /// <summary>The least time a line stays, fades included.</summary>
    public const float MinimumSeconds = 6f;
    /// <summary>The most a long line stays.</summary>
    public const float MaximumSeconds = 20f;
    /// <summary>Characters the shortest time is enough to read, and the characters read in each second after them.</summary>
    private const int ReadAtOnce = 40, ReadPerSecond = 15;
    private const float Fade = 0.35f;
    /// <summary>How far over the screen's bottom edge the band's lower edge sits; the band is centred across.</summary>
    public const float BottomGap = 10;
    private const float MaxWidth = 520, Padding = 28, RowHeight = 1.3f, Margin = 14;
    /// <summary>The text's size: the play screen's clock's.</summary>
    public const float FontSize = 32;
    /// <summary>Average advance of a glyph in ems: sizes the band without measuring text, which has no font headless.</summary>
    private const float Advance = 0.52f;
    private static readonly Color Band = new(0.06f, 0.08f, 0.13f, 0.94f);
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f, 1f);

    private static readonly ConcurrentQueue<string> Waiting = new();

    public UiImage? band;
    public UiText? label;
    /// <summary>The band as a button: a click on it dismisses the line.</summary>
    public UiButton? dismiss;
    private float shownFor, showFor;
    private float shownHeight;
    private Vector2 placedFor = new(-1f);

    /// <summary>The line on screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>How long <paramref name="text"/> stays: <see cref="MinimumSeconds"/>, and a second more for every few words past the first, up to <see cref="MaximumSeconds"/>.</summary>
    public static float SecondsFor(string text) =>
        Math.Clamp(MinimumSeconds + Math.Max(text.Length - ReadAtOnce, 0) / (float)ReadPerSecond, MinimumSeconds, MaximumSeconds);

    /// <summary>Queues <paramref name="text"/> (one line) to be shown for <see cref="SecondsFor"/> it. Safe from any thread.</summary>
    public static void Show(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.ReplaceLineEndings(" ").Trim();
        if (Waiting.Contains(text)) return;
        Waiting.Enqueue(text);
    }

    /// <summary>Lines not yet shown, for checks.</summary>
    public static IReadOnlyCollection<string> Pending => Waiting.ToArray();

    /// <summary>Makes the band, hidden until a line comes.</summary>
    public static Notice Create()
    {
        var root = new SceneObject(ObjectName);
        var notice = root.AddComponent<Notice>();
        var image = root.AddComponent<UiImage>();
        image.Color = Band;
        // Above the frame counter and every scene's interface.
        image.SortingOrder = 1100;
        var text = new SceneObject("NoticeText");
        text.Transform.SetParent(root.Transform, keepWorld: false);
        var t = text.AddComponent<UiText>();
        t.Color = Ink;
        t.SortingOrder = 1101;
        var button = root.AddComponent<UiButton>();
        // Under the pointer the band lightens and the cursor is the hand; the keyboard's ring passes it by.
        button.Focusable = false;
        button.SortingOrder = image.SortingOrder;
        button.OnClick.Add(notice.Dismiss);
        notice.band = image;
        notice.label = t;
        notice.dismiss = button;
        notice.Hide();
        App.KeepAcrossLoads(root);
        return notice;
    }

    private void Hide()
    {
        Current = null;
        if (band != null) band.Enabled = false;
        if (label != null) label.Enabled = false;
        if (dismiss != null) dismiss.Enabled = false;
    }

    /// <summary>A click on the band: the line goes at once, and the next one waiting comes in the next frame.</summary>
    public void Dismiss()
    {
        if (Current == null) return;
        Hide();
    }

    /// <summary>Puts the next waiting line up, if nothing is showing.</summary>
    private void TakeNext()
    {
        if (Current != null || !Waiting.TryDequeue(out var text)) return;
        Current = text;
        shownFor = 0;
        showFor = SecondsFor(text);
        var rows = Rows(text, (int)((MaxWidth - Padding) / (Advance * FontSize)));
        int longest = rows.Max(l => l.Length);
        float width = Math.Min(MaxWidth, Advance * FontSize * longest + Padding);
        float height = rows.Count * FontSize * RowHeight + Margin;
        shownHeight = height;
        PlaceOnScreen();
        if (label != null)
        {
            label.Text = string.Join('\n', rows);
            label.FontSize = FontSize;
            label.Size = new Vector2(width - Padding / 2, height);
            label.Enabled = true;
        }
        if (band != null)
        {
            band.Size = new Vector2(width, height);
            band.CornerRadius = Math.Min(height / 2, 20);
            band.Enabled = true;
        }
        if (dismiss != null)
        {
            dismiss.Size = new Vector2(width, height);
            dismiss.Enabled = true;
        }
        Apply(0);
    }

    /// <summary>
    /// The text in rows of at most <paramref name="perRow"/> characters, broken between words; a word longer than a
    /// row (an address) is broken where the row ends.
    /// </summary>
    internal static List<string> Rows(string text, int perRow)
    {
        perRow = Math.Max(perRow, 1);
        var rows = new List<string>();
        var row = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = word;
            while (w.Length > perRow)
            {
                if (row.Length > 0) { rows.Add(row.ToString()); row.Clear(); }
                rows.Add(w[..perRow]);
                w = w[perRow..];
            }
            if (row.Length > 0 && row.Length + 1 + w.Length > perRow) { rows.Add(row.ToString()); row.Clear(); }
            if (row.Length > 0) row.Append(' ');
            row.Append(w);
        }
        if (row.Length > 0 || rows.Count == 0) rows.Add(row.ToString());
        return rows;
    }

    /// <summary>At the bottom of the screen, in the middle, however the window is shaped.</summary>
    private void PlaceOnScreen()
    {
        var screen = Runtime.Current.ScreenSize;
        placedFor = screen;
        Transform.LocalPosition = new Vector3(screen.X / 2f, screen.Y - BottomGap - shownHeight / 2, 0);
    }

    protected override void Update()
    {
        if (Current != null && Runtime.Current.ScreenSize != placedFor) PlaceOnScreen();
        if (Current == null)
        {
            TakeNext();
            return;
        }
        shownFor += Time.Delta;
        if (shownFor >= showFor)
        {
            Hide();
            TakeNext();
            return;
        }
        // With reduced motion a line is simply there, and then gone.
        float fade = Motion.Reduced ? 1f : Math.Min(Math.Min(shownFor, showFor - shownFor) / Fade, 1f);
        Apply(fade);
    }

    private void Apply(float opacity)
    {
        if (band != null) band.Color = Band with { a = Band.a * opacity };
        if (label != null) label.Color = Ink with { a = Ink.a * opacity };
    }

    /// <summary>Forgets lines not yet shown (tests start each case from a clean run).</summary>
    internal static void ResetForTests() => Waiting.Clear();
}
