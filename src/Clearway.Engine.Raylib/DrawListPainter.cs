using System.Numerics;
using Raylib_cs;
using EngineColor = Clearway.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>Draws one frame's draw list into the window through the letterbox.</summary>
internal sealed class DrawListPainter
{
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private BlendMode _blend;

    public DrawListPainter(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(DrawList list, Letterbox box)
    {
        _textures.BeginFrame();
        _text.Prepare(box.Scale);
        var bg = list.Background;
        // The bars are a darker shade of the picture's background, so the picture reads as one calm card.
        Rl.ClearBackground(ToRaylib(new EngineColor(bg.r * 0.55f, bg.g * 0.55f, bg.b * 0.55f, 1f), premultiply: false));
        var size = box.PictureSize;
        int px = (int)box.Offset.X, py = (int)box.Offset.Y, pw = (int)MathF.Ceiling(size.X), ph = (int)MathF.Ceiling(size.Y);
        Rl.DrawRectangle(px, py, pw, ph, ToRaylib(new EngineColor(bg.r, bg.g, bg.b, 1f), premultiply: false));
        Rl.BeginScissorMode(px, py, pw, ph);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites turn their quads round
        _blend = (BlendMode)(-1);

        foreach (ref readonly var item in list.Items)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    if (item.Sprite != null) Quad(item, box);
                    break;
                case DrawKind.Text:
                    Blend(BlendMode.Alpha);
                    if (item.Text != null)
                    {
                        var p = box.ToWindow(item.P0);
                        _text.Draw(item.Text, p.X, p.Y, item.FontSize * box.Scale, item.Align, item.Bold, ToRaylib(item.Color, premultiply: false));
                    }
                    break;
                case DrawKind.UiImage:
                    UiImage(item, box);
                    break;
                case DrawKind.UiText:
                    Blend(BlendMode.Alpha);
                    if (item.Text != null) UiText(item, box);
                    break;
            }
        }
        Blend(BlendMode.Alpha);
        Rl.EndBlendMode();
        Rl.EndScissorMode();
    }

    private void Blend(BlendMode mode)
    {
        if (mode == _blend) return;
        Rl.BeginBlendMode(mode);
        _blend = mode;
    }

    private void Quad(in DrawItem item, Letterbox box)
    {
        var s = item.Sprite!;
        var gpu = _textures.Get(s.Texture);
        Blend(BlendMode.AlphaPremultiply);
        float tw = s.Texture.Width, th = s.Texture.Height;
        float u0 = s.Rect.X / tw, u1 = (s.Rect.X + s.Rect.Width) / tw;
        float v0 = s.Rect.Y / th, v1 = (s.Rect.Y + s.Rect.Height) / th;
        var c = ToRaylib(item.Color, premultiply: true);
        var p0 = box.ToWindow(item.P0);
        var p1 = box.ToWindow(item.P1);
        var p2 = box.ToWindow(item.P2);
        var p3 = box.ToWindow(item.P3);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Top-left, bottom-left, bottom-right, top-right; v = 0 is the sprite's bottom row.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void UiImage(in DrawItem item, Letterbox box)
    {
        var tl = box.ToWindow(item.P0);
        var br = box.ToWindow(item.P2);
        if (item.Sprite != null)
        {
            // An interface rectangle is the sprite's quad without rotation: corners bottom-left, bottom-right, top-right, top-left.
            var quad = item;
            quad.P0 = new Vector2(item.P0.X, item.P2.Y);
            quad.P1 = item.P2;
            quad.P2 = new Vector2(item.P2.X, item.P0.Y);
            quad.P3 = item.P0;
            Quad(quad, box);
            return;
        }
        Blend(BlendMode.Alpha);
        var rect = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        var color = ToRaylib(item.Color, premultiply: false);
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (item.Radius <= 0f || shorter <= 0f) { Rl.DrawRectangleRec(rect, color); return; }
        float roundness = Math.Clamp(2f * item.Radius * box.Scale / shorter, 0f, 1f);
        Rl.DrawRectangleRounded(rect, roundness, 12, color);
    }

    private void UiText(in DrawItem item, Letterbox box)
    {
        float left = item.P0.X, right = item.P2.X;
        float x = item.Align switch { TextAlign.Left => left, TextAlign.Right => right, _ => (left + right) / 2f };
        var anchor = box.ToWindow(new Vector2(x, (item.P0.Y + item.P2.Y) / 2f));
        _text.Draw(item.Text!, anchor.X, anchor.Y, item.FontSize * box.Scale, item.Align, item.Bold, ToRaylib(item.Color, premultiply: false));
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c, bool premultiply)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        float k = premultiply ? a : 1f;
        return new Raylib_cs.Color(
            (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * k * 255f),
            (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * k * 255f),
            (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * k * 255f),
            (byte)MathF.Round(a * 255f));
    }
}
