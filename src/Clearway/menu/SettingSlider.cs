using System.Numerics;
using Clearway.Engine;

/// <summary>
/// A slider over a whole number from <see cref="Min"/> to <see cref="Max"/> (a volume in percent): pressed anywhere on
/// its track the knob jumps there and follows the pointer while it is held, dragged past an end it stops at the end;
/// in the keyboard's focus Left and Right take it down and up by <see cref="KeyStep"/>. Every change is handed to
/// <see cref="Changed"/> at once (the sound follows the knob); the number shown comes from <see cref="Read"/>, so a
/// change made elsewhere shows too.
/// </summary>
public sealed class SettingSlider : Component, IFocusable
{
    public int Min, Max = 100, KeyStep = 5;
    /// <summary>The value as it stands (the store's).</summary>
    public Func<int> Read = static () => 0;
    public Action<int> Changed = static _ => { };
    /// <summary>Whether something over the slider (a question) has the pointer and keys now.</summary>
    public Func<bool> Covered = static () => false;

    /// <summary>The track (the whole width the knob travels), the part of it up to the knob, and the knob.</summary>
    public UiImage? track, fill, knob;
    public UiText? valueText;
    /// <summary>The pointer's target: the track with some room around it, so the interface under it takes no press.</summary>
    public UiButton? hit;

    private bool dragging;
    private int shown = int.MinValue;

    /// <summary>Whether the pointer holds the knob.</summary>
    public bool IsDragging => dragging;

    public bool CanFocus => hit != null && hit.Visible && !Covered();
    public (Vector2 TopLeft, Vector2 Size) FocusRect => hit != null ? hit.ScreenRect : (Vector2.Zero, Vector2.Zero);
    public bool TakesLeftRight => true;
    public void Press() { }

    /// <summary>The value at a point across the screen: the track's left end is <see cref="Min"/>, its right end <see cref="Max"/>, beyond them the ends.</summary>
    public int ValueAt(float screenX)
    {
        if (track == null) return Min;
        var (topLeft, size) = track.ScreenRect;
        float t = size.X <= 0f ? 0f : Math.Clamp((screenX - topLeft.X) / size.X, 0f, 1f);
        return Min + (int)MathF.Round(t * (Max - Min));
    }

    protected override void Update()
    {
        bool usable = hit != null && hit.Visible && !Covered();
        if (!usable) dragging = false;
        else
        {
            if (Input.PointerWentDown && hit!.ContainsScreenPoint(Input.PointerPosition)) dragging = true;
            if (dragging) Set(ValueAt(Input.PointerPosition.X));
            if (dragging && (Input.PointerWentUp || !Input.PointerHeld)) dragging = false;
            var focus = Runtime.Current.Focus;
            if (ReferenceEquals(focus.Current, this) && focus.Shown && focus.Enabled)
            {
                if (KeyTable.WentDown(KeyScreen.Settings, KeyAction.Left)) Set(Read() - KeyStep);
                else if (KeyTable.WentDown(KeyScreen.Settings, KeyAction.Right)) Set(Read() + KeyStep);
            }
        }
        Show();
    }

    private void Set(int value)
    {
        value = Math.Clamp(value, Min, Max);
        if (value != Read()) Changed(value);
    }

    private void Show()
    {
        int v = Math.Clamp(Read(), Min, Max);
        if (v == shown || track == null) return;
        shown = v;
        float t = Max == Min ? 0f : (v - Min) / (float)(Max - Min);
        float width = track.Size.X;
        float left = track.Transform.LocalPosition.X - width / 2f;
        if (fill != null)
        {
            fill.Size = fill.Size with { X = Math.Max(width * t, 0.01f) };
            fill.Transform.LocalPosition = fill.Transform.LocalPosition with { X = left + width * t / 2f };
            fill.Enabled = t > 0f;
        }
        if (knob != null) knob.Transform.LocalPosition = knob.Transform.LocalPosition with { X = left + width * t };
        if (valueText != null) valueText.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
