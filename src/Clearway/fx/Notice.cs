using System.Collections.Concurrent;
using System.Numerics;
using Clearway.Engine;

/// <summary>
/// One line of text for the player, shown for a few seconds in a dark band along the bottom edge of the
/// screen, above every scene and below nothing, where no board, tile or button sits. Lines wait their turn;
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
    /// <summary>Centre of the band on the 540 × 960 virtual screen.</summary>
    public static readonly Vector2 Position = new(270, 930);
    private const float Height = 40, MaxWidth = 520, Padding = 28;
    private const float FontSize = 16, SmallestFont = 12;
    private static readonly Color Band = new(0.06f, 0.08f, 0.13f, 0.92f);
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f, 1f);

    private static readonly ConcurrentQueue<string> Waiting = new();

    public UiImage? band;
    public UiText? label;
    private float shownFor;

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
        root.Transform.LocalPosition = new Vector3(Position, 0);
        var notice = root.AddComponent<Notice>();
        var image = root.AddComponent<UiImage>();
        image.CornerRadius = Height / 2;
        image.Size = new Vector2(MaxWidth, Height);
        image.Color = Band;
        // Above the frame counter and every scene's interface.
        image.SortingOrder = 1100;
        var text = new SceneObject("NoticeText");
        text.Transform.SetParent(root.Transform, keepWorld: false);
        var t = text.AddComponent<UiText>();
        t.Size = new Vector2(MaxWidth - Padding, Height);
        t.FontSize = FontSize;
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
        // The engine draws no text width headless; an average glyph of 0.52 em sizes the band and, for a long
        // line, shrinks the type until it fits.
        float font = Math.Clamp((MaxWidth - Padding) / (0.52f * text.Length), SmallestFont, FontSize);
        float width = Math.Min(MaxWidth, 0.52f * font * text.Length + Padding);
        if (label != null)
        {
            label.Text = text;
            label.FontSize = font;
            label.Size = new Vector2(width - Padding / 2, Height);
        }
        if (band != null) { band.Size = new Vector2(width, Height); band.Enabled = true; }
        if (label != null) label.Enabled = true;
        Apply(0);
    }

    protected override void Update()
    {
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
