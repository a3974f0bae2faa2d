/*
 * Checks when a remembered frame may be shown again. Each test builds a draw item, lets a
 * PictureLook remember a list holding only that item, then asks whether a second one-item list
 * still matches. Item supplies equal starting values, Change alters one of them, and Kept and
 * SameLook do the remembering and the comparing. The texture test differs in that it leaves the
 * item alone and changes the texture behind its sprite.
 */
using System.Numerics;
using Clearway.Engine;

namespace Clearway.Engine.Tests.Rendering;

/// <summary>When a kept picture still holds: any change of an item's look is seen, its sorting keys are not.</summary>
public class PictureLookTests
{
    private static readonly Texture2D Tex = new(4, 4);
    /// <summary>
    /// Shared by all items, so two calls of Item hold the same sprite object and only the "sprite"
    /// and "no sprite" cases make them differ.
    /// </summary>
    private static readonly Sprite Sprite = Sprite.Whole(Tex);

    private static DrawItem Item() => new()
    {
        Kind = DrawKind.UiImage,
        P0 = new Vector2(1, 2),
        P1 = new Vector2(3, 2),
        P2 = new Vector2(3, 4),
        P3 = new Vector2(1, 4),
        Sprite = Sprite,
        Color = new Color(1, 1, 1, 1),
        Text = "Moves: 3",
        FontSize = 20,
        Align = TextAlign.Center,
        Radius = 4,
    };

    /// <summary>
    /// Each name needs a case in Change: a name without one would leave the item as it was, and the
    /// test would fail because the looks still match.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "kind", "corner", "last corner", "colour", "alpha", "sprite", "no sprite", "text", "font size", "bold", "align", "radius",
    };

    private static void Change(ref DrawItem d, string what)
    {
        switch (what)
        {
            case "kind": d.Kind = DrawKind.Sprite; break;
            case "corner": d.P0.X += 0.25f; break;
            case "last corner": d.P3.Y -= 1f; break;
            case "colour": d.Color.g = 0.5f; break;
            case "alpha": d.Color.a = 0.99f; break;
            case "sprite": d.Sprite = Sprite.Whole(Tex); break; // same texture, another sprite (another part of it, possibly)
            case "no sprite": d.Sprite = null; break;
            case "text": d.Text = "Moves: 4"; break;
            case "font size": d.FontSize = 21; break;
            case "bold": d.Bold = true; break;
            case "align": d.Align = TextAlign.Left; break;
            case "radius": d.Radius = 0; break;
        }
    }

    /// <summary>The look of a list holding <paramref name="item"/> alone, as a window keeps its last frame.</summary>
    private static PictureLook Kept(in DrawItem item)
    {
        var look = new PictureLook();
        look.Remember(ListOf(item));
        return look;
    }

    private static DrawList ListOf(in DrawItem item)
    {
        var list = new DrawList();
        // Add hands back a reference to the new slot, and the assignment copies the item into it.
        list.Add() = item;
        return list;
    }

    private static bool SameLook(in DrawItem now, PictureLook kept) => kept.Matches(ListOf(now));

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_look_draws_the_frame_again(string what)
    {
        var before = Item();
        var now = Item();
        Change(ref now, what);
        Assert.False(SameLook(now, Kept(before)));
    }

    [Fact]
    public void A_texture_changed_in_place_draws_the_frame_again()
    {
        var tex = new Texture2D(2, 2);
        var item = Item();
        item.Sprite = Sprite.Whole(tex);
        var kept = Kept(item);
        // Shows that the look matches before the texture is touched, so the mismatch below can
        // only come from Apply.
        Assert.True(SameLook(item, kept));

        tex.Apply();
        Assert.False(SameLook(item, kept));
        // Remembered afresh, or the mismatch left by Apply would hide whether Smooth is noticed.
        kept = Kept(item);
        tex.Smooth = false;
        Assert.False(SameLook(item, kept));
    }

    [Fact]
    public void Sorting_keys_and_an_equal_copy_of_the_text_keep_the_picture()
    {
        var before = Item();
        var now = Item();
        now.Layer = 3; now.Order = 9; now.Depth = 2.5f; now.Sequence = 77;
        now.Text = new string("Moves: 3".AsSpan()); // another string of the same characters, as a label rebuilds it
        Assert.True(SameLook(now, Kept(before)));
    }
}
