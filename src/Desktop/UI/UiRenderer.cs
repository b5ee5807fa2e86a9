/*
 * Turns a RenderWorld's canvases into raylib calls each frame. Draw gathers and orders the enabled
 * canvases, then hands each child of a canvas to Walk, which recurses with the resolved parent
 * rectangle and accumulated alpha and passes images and labels to DrawImage and DrawText. Layout
 * stays in canvas units until ToPixels, which reads the scale and screen height that Draw stores
 * in fields, so the drawing helpers only work beneath Draw. The clip fields mirror raylib's
 * scissor, and the call stack of Walk holds the outer ones. GPU textures and fitted label sizes
 * outlive the frame in caches checked by version.
 */
using System.Numerics;
using Raylib_cs;
using TileArena.Desktop.Rendering;
using TileArena.Desktop.Text;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineTexture = TileArena.Engine.Texture;
using Transform = TileArena.Engine.Transform;

namespace TileArena.Desktop.UI;

/// <summary>
/// Draws the canvases over the scene, lowest sort order first. Each canvas's objects are walked depth-first in
/// hierarchy order; an object's images and texts draw in component order, before its children. A
/// <see cref="UIGroup"/> fades its subtree, a rectangle with ClipChildren cuts its children to itself (scroll views),
/// and the element with the keyboard and pad focus gets a frame drawn round it while the focus is shown.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly TextDrawer text;
    private readonly List<Canvas> sorted = new(8);
    /// <summary>
    /// The GPU copies belong to this class, which unloads them in Dispose; Version is the pixel
    /// version last uploaded.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> textures = new();
    // The fitted line size of each shrink-to-fit label, worked out again only when its text, size or box changes.
    private readonly Dictionary<UIText, (int Version, float Width, float Height, float Size, float Fitted)> fitted = new();
    /// <summary>
    /// Window pixels per canvas unit, set anew for each canvas before its walk.
    /// </summary>
    private float scale;
    private float textScale = 1f;
    private int screenHeight;
    private int screenWidth;
    private UIEventSystem? events;
    // The scissor rectangle in force (window pixels), or none.
    private bool clipping;
    /// <summary>
    /// Meaningful only while clipping is true.
    /// </summary>
    private int clipX, clipY, clipW, clipH;

    public UiRenderer(TextDrawer text) { this.text = text; }

    /// <summary>Notes every shape, image and clip drawn (the frame being dumped only; null otherwise).</summary>
    public DrawRecorder? Recorder { get; set; }

    public void Draw(RenderWorld world, int width, int height, UIEventSystem? eventSystem = null)
    {
        events = eventSystem;
        screenWidth = width;
        textScale = world.TextScale;
        sorted.Clear();
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal orders in the order the canvases came.
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder) at--;
            sorted.Insert(at, c);
        }
        screenHeight = height;
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            // A scale that is zero, negative or not finite would spoil every pixel conversion
            // below, so such a canvas is skipped whole.
            scale = canvas.ScaleFor(width, height);
            if (!float.IsFinite(scale) || scale <= 0f) continue;
            var size = canvas.SizeFor(width, height);
            var full = new UIRectangle(0, 0, size.X, size.Y);
            var root = canvas.Transform;
            // The walk starts at the canvas's children, so a group on the canvas object itself has
            // to be counted here.
            float alpha = GroupAlpha(canvas.SceneObject);
            for (int k = 0; k < root.ChildCount; k++) Walk(root.GetChild(k), full, full, alpha);
        }
    }

    private static float GroupAlpha(SceneObject obj)
    {
        var group = obj.GetComponent<UIGroup>();
        return group != null && group.Enabled ? group.Alpha : 1f;
    }

    /// <summary>
    /// Both early returns on visibility and the one for nested canvases come before any clip is
    /// pushed, so pushes and pops stay paired.
    /// </summary>
    private void Walk(Transform t, in UIRectangle parentRect, in UIRectangle canvasRect, float alpha)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var nested = obj.GetComponent<Canvas>();
        if (nested != null && nested.IsActiveAndEnabled) return; // drawn on its own, in its sort order
        alpha *= GroupAlpha(obj);
        // Alpha 0.004 is about one step of 255 (0.004 * 255 = 1.02), so nothing visible is lost by
        // dropping the whole subtree.
        if (alpha <= 0.004f) return;
        var rt = obj.GetComponent<RectTransform>();
        // As in RectTransform.GetCanvasRect: a rectangle under an object without one is laid out in the whole canvas.
        var rect = rt != null ? rt.Resolve(parentRect) : parentRect;
        if (rt != null)
        {
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is UIImage img) DrawImage(img, rect, alpha);
                else if (c is UIText label) DrawText(label, rect, alpha);
            }
        }
        var childParent = rt != null ? rect : canvasRect;
        bool clip = rt != null && rt.ClipChildren;
        bool wasClipping = clipping;
        // The outer clip is kept in locals, one set per recursion level, because PushClip
        // overwrites the fields.
        int px = clipX, py = clipY, pw = clipW, ph = clipH;
        if (clip) PushClip(ToPixels(rect));
        for (int k = 0; k < t.ChildCount; k++) Walk(t.GetChild(k), childParent, canvasRect, alpha);
        if (clip) PopClip(wasClipping, px, py, pw, ph);
        // Drawn after the children and after the object's own clip is popped: the frame lies
        // outside the rectangle and that clip would cut it away. Clips of ancestors still apply.
        if (rt != null && events != null && events.FocusVisible && events.Selected == obj) DrawFocus(obj, rect, alpha);
    }

    private void PushClip(Rectangle r)
    {
        // Rounded outward, so a pixel the rectangle only partly covers is kept.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (clipping)
        {
            // raylib holds one scissor and does not nest them, so the intersection with the outer
            // clip is worked out here.
            x0 = Math.Max(x0, clipX); y0 = Math.Max(y0, clipY);
            x1 = Math.Min(x1, clipX + clipW); y1 = Math.Min(y1, clipY + clipH);
        }
        // The far edge is clamped to no less than the near one, so rectangles that miss each other
        // give an empty clip and not a negative size: outer 0..100 and inner 150..200 give x0 =
        // 150, x1 = 100, then x1 = 150 and width 0.
        x0 = Math.Clamp(x0, 0, screenWidth); x1 = Math.Clamp(x1, x0, screenWidth);
        y0 = Math.Clamp(y0, 0, screenHeight); y1 = Math.Clamp(y1, y0, screenHeight);
        // The scissor acts when the batch is flushed, not when a shape is queued, so what is
        // already queued must go out under the old one.
        Rlgl.DrawRenderBatchActive();
        clipping = true;
        clipX = x0; clipY = y0; clipW = x1 - x0; clipH = y1 - y0;
        BeginScissorMode(clipX, clipY, clipW, clipH);
        Recorder?.Scissor(clipX, clipY, clipW, clipH);
    }

    private void PopClip(bool wasClipping, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        clipping = wasClipping;
        clipX = x; clipY = y; clipW = w; clipH = h;
        if (wasClipping)
        {
            // EndScissorMode would turn clipping off altogether, so an outer clip is set again
            // instead.
            BeginScissorMode(x, y, w, h);
            Recorder?.Scissor(x, y, w, h);
        }
        else
        {
            EndScissorMode();
            Recorder?.ScissorOff();
        }
    }

    // A frame just outside the focused element, following its corners.
    private void DrawFocus(SceneObject obj, in UIRectangle rect, float alpha)
    {
        float t = MathF.Max(2f, events!.FocusThickness * scale);
        var px = ToPixels(rect);
        var outer = new Rectangle(px.X - t * 1.5f, px.Y - t * 1.5f, px.Width + t * 3f, px.Height + t * 3f);
        var image = obj.GetComponent<UIImage>();
        float shorter = MathF.Min(outer.Width, outer.Height);
        // The corner radius grows by the same 1.5 t as the rectangle, which keeps the frame's
        // corners concentric with the image's. A 100 x 40 box with Roundness 0.25 and t = 2 gives
        // 0.25 * 40 + 3 = 13.
        float radius = image != null ? MathF.Max(0f, image.Roundness) * MathF.Min(px.Width, px.Height) + t * 1.5f : t * 2f;
        // raylib takes roundness as the radius over half the shorter side: radius 13 on a 106 x 46
        // frame gives 26 / 46, about 0.57.
        float roundness = shorter > 0f ? MathF.Min(1f, 2f * radius / shorter) : 0f;
        var c = events.FocusColor;
        var color = ColorConvert.ToRaylib(c with { A = c.A * alpha });
        DrawRectangleRoundedLinesEx(outer, roundness, 10, t, color);
        Recorder?.RoundedLines(outer, roundness, 10, t, color);
    }

    /// <summary>Canvas units (y up from the lower left) to window pixels (y down from the upper left).</summary>
    private Rectangle ToPixels(in UIRectangle r) =>
        new(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    private void DrawImage(UIImage img, in UIRectangle r, float alpha)
    {
        var color = ColorConvert.ToRaylib(alpha < 1f ? img.Color with { A = img.Color.A * alpha } : img.Color);
        if (color.A == 0) return;
        var px = ToPixels(r);
        if (px.Width <= 0 || px.Height <= 0) return;
        // A fill that is not finite counts as full.
        float fill = float.IsFinite(img.FillAmount) ? Math.Clamp(img.FillAmount, 0f, 1f) : 1f;
        // Measured on the whole box, not the filled part, so a bar keeps its corners as it fills;
        // DrawBox caps the radius once the part gets too narrow for it.
        float radius = MathF.Max(0f, img.Roundness) * MathF.Min(px.Width, px.Height);
        switch (img.Fill)
        {
            case ImageFill.Horizontal:
                if (fill <= 0f) return;
                var part = new Rectangle(px.X, px.Y, px.Width * fill, px.Height);
                // The source is cut by the same fraction as the target, so the picture is revealed
                // and not squeezed: fill 0.25 of a 200 pixel box shows the left quarter in 50
                // pixels.
                if (img.Texture != null) DrawTextured(img.Texture, part, new Rectangle(0, 0, fill, 1), color);
                else DrawBox(part, radius, color);
                break;
            case ImageFill.Radial:
                if (fill <= 0f) return;
                if (fill >= 1f) goto default;
                if (img.Roundness >= 0.5f)
                {
                    // raylib's degrees start at three o'clock and run clockwise on screen, so -90
                    // is twelve o'clock; fill 0.25 ends at 0.
                    float radius2 = MathF.Min(px.Width, px.Height) * 0.5f, end = -90f + 360f * fill;
                    DrawCircleSector(px.Center, radius2, -90f, end, 48, color);
                    Recorder?.Sector(px.Center, radius2, -90f, end, 48, color);
                }
                else DrawRectPie(px, fill, color);
                break;
            default:
                if (img.Texture != null) DrawTextured(img.Texture, px, new Rectangle(0, 0, 1, 1), color);
                else DrawBox(px, radius, color);
                break;
        }
    }

    private void DrawBox(Rectangle px, float radius, Color color)
    {
        float shorter = MathF.Min(px.Width, px.Height);
        if (radius >= 0.5f && shorter > 0f)
        {
            // Capped at 1, where the shorter side is a half circle: radius 10 on a part 12 wide
            // would give 20 / 12, and comes out as radius 6.
            float roundness = MathF.Min(1f, 2f * radius / shorter);
            DrawRectangleRounded(px, roundness, 8, color);
            Recorder?.RoundedRect(px, roundness, 8, color);
        }
        else
        {
            DrawRectangleRec(px, color);
            Recorder?.Rect(px, color);
        }
    }

    // The part of a rectangle swept clockwise from twelve o'clock; the outline is walked in eight
    // half-edges so every corner stays exact.
    private void DrawRectPie(Rectangle px, float fill, Color color)
    {
        var c = px.Center;
        float l = px.X, r = px.X + px.Width, t = px.Y, b = px.Y + px.Height;
        Span<Vector2> pts =
        [
            new(c.X, t), new(r, t), new(r, c.Y), new(r, b), new(c.X, b), new(l, b), new(l, c.Y), new(l, t), new(c.X, t),
        ];
        float sweep = fill * MathF.Tau;
        for (int k = 0; k < 8; k++)
        {
            var a = pts[k];
            var e = pts[k + 1];
            // The last point is the first one again, whose angle would read as 0, so the full turn
            // is put in by hand.
            float angE = k == 7 ? MathF.Tau : AngleOf(e - c);
            if (sweep >= angE)
            {
                // Centre, end, start runs counter-clockwise on screen, the order raylib needs for
                // a triangle to be drawn.
                DrawTriangle(c, e, a, color);
                Recorder?.Triangle(c, e, a, color);
                continue;
            }
            // The sweep ends inside this half-edge, so its ray from the centre is cut with the
            // edge. In a 100 x 100 box at the origin, fill 0.2 is 72 degrees: the first half-edge
            // (to 45) is drawn whole, the second runs down x = 100 and is hit at y = 50 - 0.309 *
            // 50 / 0.951, about 33.8.
            var dir = new Vector2(MathF.Sin(sweep), -MathF.Cos(sweep));
            Vector2 hit;
            if (MathF.Abs(a.Y - e.Y) < 1e-3f) hit = new Vector2(c.X + dir.X * (a.Y - c.Y) / dir.Y, a.Y);
            else hit = new Vector2(a.X, c.Y + dir.Y * (a.X - c.X) / dir.X);
            DrawTriangle(c, hit, a, color);
            Recorder?.Triangle(c, hit, a, color);
            break;
        }
    }

    // Clockwise from straight up, in [0, 2π), for window coordinates (y down).
    private static float AngleOf(Vector2 d)
    {
        // With x first and y negated, up gives 0, right π/2 and down π; left comes out as -π/2 and
        // is moved to 3π/2.
        float a = MathF.Atan2(d.X, -d.Y);
        return a < 0f ? a + MathF.Tau : a;
    }

    private void DrawText(UIText label, in UIRectangle r, float alpha)
    {
        var chars = label.Chars;
        if (chars.IsEmpty) return;
        var color = ColorConvert.ToRaylib(alpha < 1f ? label.Color with { A = label.Color.A * alpha } : label.Color);
        float em = label.FontSize * scale;
        if (!float.IsFinite(em) || em < 1f) return;
        var px = ToPixels(r);
        // FontSize is an em, while TextDrawer works in line heights: an em of 16 with EmFraction
        // 0.8 is a line of 20.
        float lineSize = em / text.EmFraction;
        // The text scale raises the size tried first, not the floor. For a line of 20 at scale
        // 1.5, a shrinking label is tried from 30 down to 10, another from 30 down to 20.
        if (label.ShrinkToFit) lineSize = Fit(label, px, lineSize * textScale, lineSize * 0.5f);
        else if (textScale > 1f) lineSize = Fit(label, px, lineSize * textScale, lineSize);
        text.DrawInRect(chars, px, lineSize, label.Alignment, color, label.Outline);
    }

    // The largest size from lineSize down to minLineSize at which the label fits its box (minLineSize when none does).
    private float Fit(UIText label, Rectangle px, float lineSize, float minLineSize)
    {
        int version = label.TextVersion;
        if (fitted.TryGetValue(label, out var f) && f.Version == version && f.Width == px.Width && f.Height == px.Height && f.Size == lineSize)
            return f.Fitted;
        // Losing entries costs only a new fit, so the whole cache is dropped.
        if (fitted.Count > 1024) fitted.Clear(); // labels of scenes gone by
        var chars = label.Chars;
        float size = text.FitLineSize(chars, px.Width, px.Height, lineSize, minLineSize);
        // FitLineSize steps by 10 % and stops before going under the minimum, so its last size may
        // not fit. From 20 with minimum 10 it ends at about 10.63; if that fails the test, 10 is
        // used.
        if (size > minLineSize && !text.Fits(chars, px.Width, px.Height, size)) size = minLineSize;
        fitted[label] = (version, px.Width, px.Height, lineSize, size);
        return size;
    }

    private void DrawTextured(EngineTexture tex, Rectangle dst, Rectangle uv, Color tint)
    {
        var gpu = Upload(tex);
        // Upload gives Id 0 for a texture without usable pixels, which is then drawn as a plain
        // tinted rectangle.
        if (gpu.Id == 0)
        {
            DrawRectangleRec(dst, tint);
            Recorder?.Rect(dst, tint);
            return;
        }
        var src = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        DrawTexturePro(gpu, src, dst, Vector2.Zero, 0f, tint);
        Recorder?.Textured(tex, uv, dst, tint);
    }

    private Texture2D Upload(EngineTexture tex)
    {
        bool known = textures.TryGetValue(tex, out var entry);
        if (known && entry.Version == tex.Version) return entry.Gpu;
        // Four bytes per pixel are read through a raw pointer below, so a short buffer must be
        // turned away first: 64 x 64 needs 16384 bytes.
        if (tex.Width <= 0 || tex.Height <= 0 || tex.Pixels.Length < tex.Width * tex.Height * 4) return default;
        fixed (byte* p = tex.Pixels)
        {
            if (known)
            {
                UpdateTexture(entry.Gpu, p);
                textures[tex] = (entry.Gpu, tex.Version);
                return entry.Gpu;
            }
            // The image only borrows the pinned managed pixels, so it must not be passed to
            // UnloadImage; the texture is a copy and outlives the pin.
            var image = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = LoadTextureFromImage(image);
            SetTextureFilter(gpu, TextureFilter.Bilinear);
            textures[tex] = (gpu, tex.Version);
            return gpu;
        }
    }

    /// <summary>
    /// Needs the graphics context, so it has to run before the window closes. The TextDrawer was
    /// handed in and is left to its owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values) UnloadTexture(gpu);
        textures.Clear();
    }
}
