using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Draws the UI tree and the immediate-mode GUI over the 3D view. Needs a window (Raylib) to be open; one per
/// window host, on the thread that opened the window.
/// </summary>
internal sealed class UiPainter(PictureLibrary pictures, UiFonts fonts, PreparedMipmaps? prepared = null)
{
    private readonly TextLayout _guiScratch = new();
    private readonly UiFonts _fonts = fonts;
    private readonly PictureTextures _textures = new(pictures, prepared);
    private readonly TextShader _text = new();
    private readonly List<GatheredLabel> _gathered = new(32);
    private bool _loaded;

    /// <summary>The text shader, when the fonts are distance atlases it draws; null when they are plain coverage.</summary>
    private TextShader? Distance => _fonts.Distance ? _text : null;

    /// <summary>A label waiting to be drawn with the others under one switch of shader.</summary>
    private readonly record struct GatheredLabel(TextLayout Layout, Font Font, RectF Area, RectF Bounds, float Size, TextAlign Align,
        Color Color, float Outline, Color OutlineColor, Vector2 Shadow, Color ShadowColor);

    /// <summary>After the window opens: load fonts and such.</summary>
    public void Load()
    {
        if (_loaded) return;
        // The shader first: the fonts are made as distance atlases only where it can draw them.
        _text.Load();
        _fonts.Load(distance: _text.Available);
        _loaded = true;
    }

    /// <summary>Inside BeginDrawing/EndDrawing (or a render texture), after the 3D view, for a target of the given pixel size.</summary>
    public void Draw(World world, int width, int height)
    {
        if (!_loaded) Load();
        var ui = world.GetSystem<UiSystem>();
        if (ui.WindowWidth != width || ui.WindowHeight != height) ui.SetWindowSize(width, height);
        var nodes = ui.Collect();
        // The immediate GUI (status bars, prompts, creature bars) goes under the panels, so a pause or a notice
        // covers it like the rest of the view.
        DrawGui(world);
        _clip = null;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            if (n.Parent < 0) StartRoot(ui, n.Rect);
            var area = ui.ReferenceToWindow(n.Area);
            float pxScale = ui.Scale * n.Scale;
            if (n.Image != null) DrawImage(world, n.Image, n.Button ?? n.OwnerButton, area, pxScale);
            if (n.Text != null) DrawLabel(n.Text, area, pxScale);
        }
        DrawGathered();
        EndClip();
        DrawFocus(ui, nodes);
    }

    /// <summary>Uploads a picture now, so its first drawing neither makes nor allocates anything.</summary>
    public void Warm(string picture, Log log) => _textures.Get(picture, log);

    /// <summary>Gives a label its layout store ahead of its first showing (a banner mid-race), so that allocates nothing.</summary>
    public static void Warm(UiText label) => LayoutOf(label);

    private static TextLayout LayoutOf(UiText label)
    {
        if (label.RenderCache is not TextLayout layout) label.RenderCache = layout = new TextLayout();
        return layout;
    }

    /// <summary>Before the window closes.</summary>
    public void Unload()
    {
        _textures.Unload();
        _text.Unload();
        _fonts.Unload();
        _loaded = false;
    }

    // ---- clipping ----

    private RectF? _clip;

    private void StartRoot(UiSystem ui, UiRect root)
    {
        DrawGathered();
        EndClip();
        if (!root.clipToReference) return;
        _clip = ui.ReferenceToWindow(UiSystem.ReferenceRect);
        Scissor(_clip.Value);
    }

    private void EndClip()
    {
        if (_clip == null) return;
        Raylib.EndScissorMode();
        _clip = null;
    }

    private static void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    // ---- focus ----

    private static readonly Color FocusOuter = new(255, 255, 255, 255);
    private static readonly Color FocusInner = new(255, 196, 40, 255);

    /// <summary>A white and gold ring round the focused button, over everything, so it reads on any colour.</summary>
    private static void DrawFocus(UiSystem ui, ReadOnlySpan<UiNode> nodes)
    {
        var focused = ui.FocusedButton;
        if (focused == null || ui.Playing) return;
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Button != focused) continue;
            var a = ui.ReferenceToWindow(nodes[i].Area);
            float px = MathF.Max(2f, 4f * ui.Scale);
            var outer = new Rectangle(a.X - px * 2f, a.Y - px * 2f, a.Width + px * 4f, a.Height + px * 4f);
            float round = MathF.Min(0.5f, 28f * ui.Scale / MathF.Max(1f, MathF.Min(outer.Width, outer.Height)));
            Raylib.DrawRectangleRoundedLinesEx(outer, round, 12, px * 1.6f, FocusOuter);
            var inner = new Rectangle(outer.X + px * 0.4f, outer.Y + px * 0.4f, outer.Width - px * 0.8f, outer.Height - px * 0.8f);
            Raylib.DrawRectangleRoundedLinesEx(inner, round, 12, px * 0.8f, FocusInner);
            return;
        }
    }

    // ---- images ----

    private void DrawImage(World world, UiImage img, UiButton? button, RectF area, float pxScale)
    {
        var tint = img.color;
        bool grey = false;
        if (button != null && button.Image == img)
        {
            tint *= button.CurrentTint;
            grey = button.State == ButtonState.Disabled;
        }
        if (tint.W <= 0.001f || area.Width <= 0f || area.Height <= 0f) return;
        var e = _textures.Get(img.picture, world.Log);
        if (e == null) return;
        var pic = e.Picture;
        if (img.preserveAspect) area = Fit(area, pic.Width, pic.Height);
        // A picture over a waiting label must come after it.
        if (Overlaps(area)) DrawGathered();
        var color = ToColor(tint);
        float fill = img.fillAmount;
        float border = pic.SliceBorder * img.sliceScale * pxScale;
        float scale = DrawnScale(pic, area, border);
        // A pie's texture coordinates span a whole texture: it keeps the picture's own.
        var (tex, origin, texel) = _textures.Source(e, grey, scale, whole: img.fillMethod == FillMethod.Radial360);

        switch (img.fillMethod)
        {
            case FillMethod.None:
                DrawPicture(tex, origin, texel, pic, area, border, color);
                break;
            case FillMethod.Horizontal or FillMethod.Vertical when fill <= 0f:
                break;
            case FillMethod.Horizontal or FillMethod.Vertical when pic.SliceBorder > 0:
                {
                    // A sliced bar keeps its rounded ends; the fill is a clip of the whole drawing.
                    var clip = FillRect(area, img.fillMethod, img.fillOrigin, fill);
                    Scissor(clip);
                    DrawPicture(tex, origin, texel, pic, area, border, color);
                    Raylib.EndScissorMode();
                    if (_clip != null) Scissor(_clip.Value); // back to the root's clip
                    break;
                }
            case FillMethod.Horizontal or FillMethod.Vertical:
                {
                    var dst = FillRect(area, img.fillMethod, img.fillOrigin, fill);
                    var src = FillRect(new RectF(origin.X, origin.Y, pic.Width * texel, pic.Height * texel), img.fillMethod, img.fillOrigin, fill);
                    Raylib.DrawTexturePro(tex, R(src), R(dst), Vector2.Zero, 0f, color);
                    break;
                }
            case FillMethod.Radial360:
                DrawRadial(tex, area, fill, img.fillOrigin, img.fillClockwise, color);
                break;
        }
    }

    private static RectF FillRect(RectF r, FillMethod method, FillOrigin origin, float fill)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return origin == FillOrigin.Right ? new RectF(r.XMax - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fill;
        return origin == FillOrigin.Top ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.YMax - h, r.Width, h);
    }

    private static RectF Fit(RectF area, int w, int h)
    {
        float s = MathF.Min(area.Width / w, area.Height / h);
        float fw = w * s, fh = h * s;
        return new RectF(area.X + (area.Width - fw) * 0.5f, area.Y + (area.Height - fh) * 0.5f, fw, fh);
    }

    /// <summary>How large the picture's texels are drawn: a sliced picture's corners are its smallest part (its middle
    /// is stretched, never shrunk), a whole picture its shorter side.</summary>
    private static float DrawnScale(Picture pic, RectF area, float border) => pic.SliceBorder > 0 && border > 0f
        ? MathF.Round(MathF.Min(border, MathF.Min(area.Width, area.Height) * 0.5f)) / pic.SliceBorder
        : MathF.Min(area.Width / pic.Width, area.Height / pic.Height);

    /// <summary>
    /// The picture in <paramref name="dst"/>, read from <paramref name="tex"/> where its top-left texel is at
    /// <paramref name="origin"/> and one of its texels spans <paramref name="texel"/> there (a smaller mipmap level).
    /// </summary>
    private static void DrawPicture(Texture2D tex, Vector2 origin, float texel, Picture pic, RectF dst, float border, Color color)
    {
        float b = pic.SliceBorder * texel, pw = pic.Width * texel, ph = pic.Height * texel;
        if (b <= 0 || border <= 0f)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(origin.X, origin.Y, pw, ph), R(dst), Vector2.Zero, 0f, color);
            return;
        }
        float c = MathF.Min(border, MathF.Min(dst.Width, dst.Height) * 0.5f);
        float ox = origin.X, oy = origin.Y;
        Span<float> sx = [ox, ox + b, ox + pw - b, ox + pw];
        Span<float> sy = [oy, oy + b, oy + ph - b, oy + ph];
        // Whole pixels, so the nine pieces meet edge to edge: fractional edges leave a blended line where two meet.
        float x0 = MathF.Round(dst.X), y0 = MathF.Round(dst.Y), x1 = MathF.Round(dst.XMax), y1 = MathF.Round(dst.YMax);
        float cr = MathF.Round(c);
        Span<float> dx = [x0, x0 + cr, x1 - cr, x1];
        Span<float> dy = [y0, y0 + cr, y1 - cr, y1];
        // A middle band drawn much shorter than it is in the picture would sample a blurred mip level and smear
        // the edge: take a strip of it as long as the band drawn (it is the same all along).
        Shrink(sx, dx[2] - dx[1]);
        Shrink(sy, dy[2] - dy[1]);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0f || h <= 0f) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, color);
            }
    }

    private static void Shrink(Span<float> src, float drawn)
    {
        float have = src[2] - src[1];
        if (drawn >= have || have <= 1f) return;
        float keep = MathF.Max(1f, drawn), mid = (src[1] + src[2]) * 0.5f;
        src[1] = mid - keep * 0.5f;
        src[2] = mid + keep * 0.5f;
    }

    // A pie of the picture: triangles from the centre to the rectangle's edge, split at the corners and edge
    // midpoints so each triangle's outer side lies on one edge.
    private static void DrawRadial(Texture2D tex, RectF dst, float fill, FillOrigin origin, bool clockwise, Color color)
    {
        if (fill <= 0f) return;
        float start = origin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => -90f };
        float sweep = fill * 360f * (clockwise ? 1f : -1f);
        float end = start + sweep;
        // Quads (the last corner repeated), the mode textured drawing already uses, so the batch keeps the texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float a0 = start;
        while (clockwise ? a0 < end - 1e-3f : a0 > end + 1e-3f)
        {
            float next = clockwise ? (MathF.Floor(a0 / 45f + 1e-4f) + 1f) * 45f : (MathF.Ceiling(a0 / 45f - 1e-4f) - 1f) * 45f;
            float a1 = clockwise ? MathF.Min(next, end) : MathF.Max(next, end);
            var p0 = Edge(a0);
            var p1 = Edge(a1);
            // Raylib culls clockwise triangles; on a y-down screen an increasing angle turns clockwise.
            if (clockwise) { Vertex(Vector2.Zero); Vertex(p1); Vertex(p0); Vertex(p0); }
            else { Vertex(Vector2.Zero); Vertex(p0); Vertex(p1); Vertex(p1); }
            a0 = a1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 q)
        {
            float u = (q.X + 1f) * 0.5f, v = (q.Y + 1f) * 0.5f;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
        }

        static Vector2 Edge(float deg)
        {
            float r = deg * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            float k = 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
            return new Vector2(c * k, s * k);
        }
    }

    // ---- text ----

    private void DrawLabel(UiText t, RectF area, float pxScale)
    {
        var text = t.text;
        if ((text.Length == 0 && !t.showCaret) || t.color.W <= 0.001f) return;
        float size = t.fontSize * pxScale;
        var font = _fonts.Pick(t.bold, size);
        int fontId = _fonts.PickId(t.bold, size);
        float wrapEm = t.wrap && t.fontSize > 0f ? area.Width / size : 0f;
        var layout = LayoutOf(t);
        // Only a change of text, font or width lays the label out again.
        if (layout.Version != t.Version || layout.FontId != fontId || !ReferenceEquals(layout.Source, text) ||
            (t.wrap && MathF.Abs(layout.WrapEm - wrapEm) > 0.01f))
        {
            layout.Build(text, font, wrapEm);
            layout.Version = t.Version;
            layout.FontId = fontId;
            layout.WrapEm = wrapEm;
        }
        float outline = t.outlineWidth * pxScale;
        var outlineColor = t.outlineColor;
        outlineColor.W *= t.color.W;
        var shadowColor = t.shadowColor;
        shadowColor.W *= t.color.W;
        var fill = ToColor(t.color);
        var edge = ToColor(outlineColor);
        var shadow = t.shadowOffset * pxScale;
        var shade = ToColor(shadowColor);
        var bounds = layout.Bounds(area, size, t.alignment, outline + shadow.Length() + 1f);
        if (Overlaps(bounds)) DrawGathered();
        if (!t.showCaret && Distance != null)
        {
            // Labels wait, so their layers share one switch to the text shader.
            _gathered.Add(new GatheredLabel(layout, font, area, bounds, size, t.alignment, fill, outline, edge, shadow, shade));
            return;
        }
        layout.Draw(font, area, size, t.alignment, fill, outline, edge, shadow, shade, Distance);
        if (t.showCaret)
        {
            var at = layout.End(area, size, t.alignment);
            float bar = MathF.Max(2f, size * 0.09f);
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(at.X + bar), MathF.Round(at.Y + size * 0.08f), bar, MathF.Round(size * 0.9f)), ToColor(t.color));
        }
    }

    private bool Overlaps(RectF r)
    {
        for (int i = 0; i < _gathered.Count; i++)
        {
            var b = _gathered[i].Bounds;
            if (r.X < b.XMax && b.X < r.XMax && r.Y < b.YMax && b.Y < r.YMax) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws the waiting labels as each would have been drawn alone (shadows, outlines, then the text): none of
    /// them overlaps another or anything drawn since, so only the order of their layers changes.
    /// </summary>
    private void DrawGathered()
    {
        if (_gathered.Count == 0) return;
        _text.Begin();
        foreach (var g in _gathered)
            if (g.Shadow != Vector2.Zero) g.Layout.DrawGlyphs(g.Font, g.Area, g.Size, g.Align, g.Shadow, g.ShadowColor, 0f);
        foreach (var g in _gathered) g.Layout.DrawOutlineGlyphs(g.Font, g.Area, g.Size, g.Align, g.Outline, g.OutlineColor);
        foreach (var g in _gathered) g.Layout.DrawGlyphs(g.Font, g.Area, g.Size, g.Align, Vector2.Zero, g.Color, 0f);
        TextShader.End();
        _gathered.Clear();
    }

    // ---- immediate-mode GUI (window pixels) ----

    private void DrawGui(World world)
    {
        var commands = world.Gui.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == Gui.CommandKind.Texture)
            {
                var e = _textures.Get(c.Picture, world.Log);
                if (e == null) continue;
                var (tex, origin, texel) = _textures.Source(e, false, DrawnScale(e.Picture, c.Rect, e.Picture.SliceBorder));
                DrawPicture(tex, origin, texel, e.Picture, c.Rect, e.Picture.SliceBorder, ToColor(c.Color));
                continue;
            }
            if (string.IsNullOrEmpty(c.Text)) continue;
            var style = c.Style;
            float size = style?.FontSize ?? 20;
            bool bold = style?.Bold ?? false;
            var font = _fonts.Pick(bold, size);
            _guiScratch.Build(c.Text, font, style?.WordWrap ?? true ? c.Rect.Width / size : 0f);
            var outlineColor = style?.OutlineColor ?? Vector4.Zero;
            outlineColor.W *= c.Color.W;
            _guiScratch.Draw(font, c.Rect, size, style?.Alignment ?? TextAlign.UpperLeft, ToColor(c.Color),
                style?.OutlineWidth ?? 0f, ToColor(outlineColor), Vector2.Zero, default, Distance);
        }
    }

    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(Vector4 c) => new(B(c.X), B(c.Y), B(c.Z), B(c.W));
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
