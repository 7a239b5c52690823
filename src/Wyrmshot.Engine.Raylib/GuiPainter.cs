/*
 * Walks the GUI's display list in order, so a later command paints over an earlier one. Draw
 * chooses by the command's kind: fills go straight to Raylib, pictures through DrawTexture, text
 * to the TextRenderer and cameras back to the SceneRenderer. RaylibBackend calls it after the 3D
 * view and before the frame is presented, with the window's full size even when that view is drawn
 * scaled down.
 */
using System.Numerics;
using Raylib_cs;
using Wyrmshot.Engine.Gui;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>Draws the GUI display list back to front: pictures (stretched, sub-rectangles, nine-slice), fills, text and cameras.</summary>
internal sealed class GuiPainter
{
    readonly GpuResources _gpu;
    readonly TextRenderer _text;
    readonly SceneRenderer _scene;

    public GuiPainter(GpuResources gpu, TextRenderer text, SceneRenderer scene) { _gpu = gpu; _text = text; _scene = scene; }

    public void Draw(GuiDisplayList list, int screenW, int screenH)
    {
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Fill:
                    if (c.Color.a > 0f) Rl.DrawRectangleRec(R(c.Rect), WorldShader.ToRl(c.Color));
                    break;
                case GuiCommandKind.Texture:
                    DrawTexture(in c);
                    break;
                case GuiCommandKind.Text:
                    if (c.Text == null) break;
                    // The rim goes first, so the text itself covers the middle of the eight
                    // copies.
                    if (c.Outline > 0f) DrawRim(in c);
                    _text.Draw(c.Text, c.Rect, c.FontSize, c.FontStyle, c.Alignment, c.WordWrap, c.Color);
                    break;
                case GuiCommandKind.Camera:
                    if (c.Camera is Camera cam && cam.IsAlive) _scene.DrawCameraOnRequest(cam, screenW, screenH);
                    break;
            }
        }
    }

    /// <summary>An outlined text's rim: the text in the rim's colour, moved out to eight sides.</summary>
    void DrawRim(in GuiCommand c)
    {
        float o = c.Outline;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            // Offsets round to whole pixels: an outline of 2 moves the straight copies by 2 and
            // the diagonal ones by 1 each way (1.41 rounded), while 0.4 moves none.
            var r = new Engine.Rect(c.Rect.x + MathF.Round(MathF.Cos(a) * o), c.Rect.y + MathF.Round(MathF.Sin(a) * o), c.Rect.width, c.Rect.height);
            _text.Draw(c.Text!, r, c.FontSize, c.FontStyle, c.Alignment, c.WordWrap, c.OutlineColor);
        }
    }

    void DrawTexture(in GuiCommand c)
    {
        if (c.Texture == null || c.Color.a <= 0f || c.Rect.width <= 0 || c.Rect.height <= 0) return;
        var tex = _gpu.Get(c.Texture);
        float tw = c.Texture.width, th = c.Texture.height;
        // A rectangle with neither width nor height stands for the whole picture.
        var uv = c.Uv.width == 0 && c.Uv.height == 0 ? new Engine.Rect(0, 0, 1, 1) : c.Uv;
        // Fractions become texels: (0.5, 0, 0.5, 1) of a 64 by 32 picture gives (32, 0, 32, 32).
        var src = new Rectangle(uv.x * tw, uv.y * th, uv.width * tw, uv.height * th);
        var tint = WorldShader.ToRl(c.Color);
        var b = c.Border;
        // One non-zero side is enough to choose nine-slice drawing; the sides are whole source
        // pixels, their fractions cut off.
        if (b != Vector4.Zero)
        {
            var np = new NPatchInfo
            {
                Source = src, Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W, Layout = NPatchLayout.NinePatch,
            };
            Rl.DrawTextureNPatch(tex, np, R(c.Rect), Vector2.Zero, 0f, tint);
        }
        else Rl.DrawTexturePro(tex, src, R(c.Rect), Vector2.Zero, 0f, tint);
    }

    static Rectangle R(Engine.Rect r) => new(r.x, r.y, r.width, r.height);
}
