using System.Collections.Concurrent;
using System.Numerics;
using Clearway.Engine;

/// <summary>
/// One line of text for the player, shown for a few seconds in a dark band along the bottom edge of the
/// screen, above every scene and below nothing, where no board, tile or button sits. A line too long to read
/// at a comfortable size in the band's width is set in two rows rather than in smaller type. Lines wait their turn;
/// a line already showing or waiting is not queued twice. Any code, on any thread, calls
/// <see cref="Show"/>; the band is made once at start-up and lives for the whole run. It is not a button and
/// never takes the pointer.
/// </summary>
public sealed class Notice : Component
{
    public const string ObjectName = "Notice";
    /// <summary>How long a line stays, fades included.</summary>
    public const float Seconds = 5f;
    private const float Fade = 0.35f;
    /// <summary>How far over the screen's bottom edge the band's lower edge sits; the band is centred across.</summary>
    public const float BottomGap = 10;
    private const float MaxWidth = 520, Padding = 28, RowHeight = 1.3f, Margin = 12;
    private const float FontSize = 16, SmallestFont = 14;
    /// <summary>Average advance of a glyph in ems: sizes the band without measuring text, which has no font headless.</summary>
    private const float Advance = 0.5f;
    private static readonly Color Band = new(0.06f, 0.08f, 0.13f, 0.92f);
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f, 1f);

    private static readonly ConcurrentQueue<string> Waiting = new();

    public UiImage? band;
    public UiText? label;
    private float shownFor;
    private float shownHeight;
    private Vector2 placedFor = new(-1f);

    /// <summary>The line on screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Queues <paramref name="text"/> (one line) to be shown for <see cref="Seconds"/> seconds. Safe from any thread.</summary>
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
        notice.band = image;
        notice.label = t;
        notice.Hide();
        App.KeepAcrossLoads(root);
        return notice;
    }

    private void Hide()
    {
        Current = null;
        if (band != null) band.Enabled = false;
        if (label != null) label.Enabled = false;
    }

    /// <summary>Puts the next waiting line up, if nothing is showing.</summary>
    private void TakeNext()
    {
        if (Current != null || !Waiting.TryDequeue(out var text)) return;
        Current = text;
        shownFor = 0;
        string shown = text;
        float room = MaxWidth - Padding;
        float font = Math.Min(FontSize, room / (Advance * text.Length));
        int rows = 1;
        if (font < SmallestFont && BreakNearMiddle(text) is string broken)
        {
            shown = broken;
            rows = 2;
            font = Math.Clamp(room / (Advance * broken.Split('\n').Max(l => l.Length)), SmallestFont - 2, FontSize);
        }
        font = Math.Max(font, SmallestFont - 2);
        int longest = shown.Split('\n').Max(l => l.Length);
        float width = Math.Min(MaxWidth, Advance * font * longest + Padding);
        float height = rows * font * RowHeight + Margin;
        shownHeight = height;
        PlaceOnScreen();
        if (label != null)
        {
            label.Text = shown;
            label.FontSize = font;
            label.Size = new Vector2(width - Padding / 2, height);
            label.Enabled = true;
        }
        if (band != null)
        {
            band.Size = new Vector2(width, height);
            band.CornerRadius = Math.Min(height / 2, 20);
            band.Enabled = true;
        }
        Apply(0);
    }

    /// <summary>The text in two rows, broken at the space nearest its middle; null when it has no space.</summary>
    private static string? BreakNearMiddle(string text)
    {
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? null : text[..best] + "\n" + text[(best + 1)..];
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
        if (shownFor >= Seconds)
        {
            Hide();
            TakeNext();
            return;
        }
        float fade = Math.Min(Math.Min(shownFor, Seconds - shownFor) / Fade, 1f);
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
