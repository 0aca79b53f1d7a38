using System.Numerics;
using System.Text;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// A label's text as UTF-8 bytes, broken into lines (each line ends in a 0 byte, so Raylib draws it straight from
/// the buffer) with the width of each line. Rebuilt only when the text, the font or the wrap width changes.
/// </summary>
internal sealed unsafe class TextLayout
{
    public const float LineSpacing = 1.12f;

    private byte[] _bytes = new byte[64];
    private int[] _lineStart = new int[4];
    private float[] _lineWidth = new float[4];

    public int LineCount { get; private set; }
    /// <summary>Widest line, in multiples of the font size.</summary>
    public float MaxWidth { get; private set; }

    // What the layout was built for.
    public int Version = -1;
    public int FontId = -1;
    public float WrapEm = -1f;
    public string? Source;

    public float LineWidth(int line) => _lineWidth[line];

    /// <summary>Lays out <paramref name="text"/> for <paramref name="font"/>; widths are in font sizes (em), lines break at spaces beyond <paramref name="wrapEm"/>.</summary>
    public void Build(string text, Font font, float wrapEm)
    {
        var shown = UiFonts.Displayable(text, font);
        int max = Encoding.UTF8.GetMaxByteCount(shown.Length) + 1;
        if (_bytes.Length < max) _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(shown, _bytes);
        _bytes[n] = 0;
        Source = text;
        LineCount = 0;
        MaxWidth = 0f;

        float em = 1f / Math.Max(1, font.BaseSize);
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f, afterSpace = 0f;
        int i = 0;
        while (i < n)
        {
            Rune.DecodeFromUtf8(_bytes.AsSpan(i, n - i), out var rune, out int used);
            int cp = rune.Value;
            if (used <= 0) used = 1;
            if (cp == '\n')
            {
                EndLine(lineStart, i, width);
                lineStart = i + 1; lastSpace = -1; width = 0f;
                i += used;
                continue;
            }
            float adv = Advance(font, cp) * em;
            if (cp == ' ')
            {
                lastSpace = i; widthAtSpace = width; afterSpace = width + adv;
            }
            width += adv;
            if (wrapEm > 0f && width > wrapEm && lastSpace > lineStart && cp != ' ')
            {
                EndLine(lineStart, lastSpace, widthAtSpace);
                lineStart = lastSpace + 1;
                width -= afterSpace;
                lastSpace = -1;
            }
            i += used;
        }
        EndLine(lineStart, n, width);
    }

    private void EndLine(int start, int end, float width)
    {
        if (LineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, LineCount * 2);
            Array.Resize(ref _lineWidth, LineCount * 2);
        }
        _bytes[end] = 0;
        _lineStart[LineCount] = start;
        _lineWidth[LineCount] = width;
        LineCount++;
        if (width > MaxWidth) MaxWidth = width;
    }

    private static float Advance(Font font, int cp)
    {
        int index = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width + g.OffsetX;
    }

    /// <summary>Top-left corner, in window pixels, of a caret after the last character (where typing goes on).</summary>
    public Vector2 End(RectF area, float size, TextAlign align)
    {
        int last = Math.Max(0, LineCount - 1);
        float w = LineCount == 0 ? 0f : _lineWidth[last] * size;
        return Origin(area, size, align, Math.Max(1, LineCount), last, w) + new Vector2(w, 0);
    }

    /// <summary>
    /// Draws the lines inside <paramref name="area"/> (window pixels) at <paramref name="size"/> pixels, aligned: shadow,
    /// outline, then the text. With <paramref name="shader"/> (a font of distance atlases) every layer is one sample a
    /// pixel under it; without, the font's plain coverage is drawn and an outline as eight offset copies.
    /// </summary>
    public void Draw(Font font, RectF area, float size, TextAlign align, Color color, float outline, Color outlineColor, Vector2 shadow, Color shadowColor,
        TextShader? shader = null)
    {
        if (LineCount == 0 || size <= 0.5f) return;
        if (shader is { Available: true })
        {
            shader.Begin();
            if (shadow != Vector2.Zero) DrawGlyphs(font, area, size, align, shadow, shadowColor, 0f);
            DrawOutlineGlyphs(font, area, size, align, outline, outlineColor);
            DrawGlyphs(font, area, size, align, Vector2.Zero, color, 0f);
            TextShader.End();
            return;
        }
        DrawShadow(font, area, size, align, shadow, shadowColor);
        DrawFill(font, area, size, align, color, outline, outlineColor);
    }

    /// <summary>The lines' shadow from plain coverage, drawn first.</summary>
    public void DrawShadow(Font font, RectF area, float size, TextAlign align, Vector2 shadow, Color shadowColor)
    {
        if (LineCount == 0 || size <= 0.5f || shadowColor.A == 0 || shadow == Vector2.Zero) return;
        fixed (byte* p = _bytes)
            for (int l = 0; l < LineCount; l++)
                Raylib.DrawTextEx(font, (sbyte*)(p + _lineStart[l]), LineAt(l, area, size, align) + shadow, size, 0f, shadowColor);
    }

    /// <summary>
    /// An outline from a distance atlas (<see cref="TextShader"/> in use): the glyphs grown by <paramref name="outline"/>
    /// pixels where the atlas margin holds that, else eight offset copies as the plain path draws it.
    /// </summary>
    public void DrawOutlineGlyphs(Font font, RectF area, float size, TextAlign align, float outline, Color outlineColor)
    {
        if (outline <= 0f || outlineColor.A == 0) return;
        if (TextShader.Fits(outline, size, font.BaseSize, font.GlyphPadding))
        {
            DrawGlyphs(font, area, size, align, Vector2.Zero, outlineColor, outline);
            return;
        }
        float d = outline * 0.7071f;
        ReadOnlySpan<Vector2> around = [new(-outline, 0), new(outline, 0), new(0, -outline), new(0, outline), new(-d, -d), new(d, -d), new(-d, d), new(d, d)];
        foreach (var o in around) DrawGlyphs(font, area, size, align, o, outlineColor, 0f);
    }

    /// <summary>
    /// Glyph quads for <see cref="TextShader"/> (which must be in use), moved by <paramref name="offset"/> pixels, with
    /// each glyph's edge <paramref name="grow"/> pixels further out (an outline), within the atlas margin. Each quad
    /// reaches only as far past the edge as its antialiasing needs. Places glyphs as Raylib's own text drawing does.
    /// </summary>
    public void DrawGlyphs(Font font, RectF area, float size, TextAlign align, Vector2 offset, Color color, float grow)
    {
        if (LineCount == 0 || size <= 0.5f || color.A == 0) return;
        float scale = size / font.BaseSize, range = font.GlyphPadding;
        float growTexels = grow / scale;
        float pad = MathF.Min(range, growTexels + 1f / scale + 1f);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The shader reads x / z as the edge's shift and y / z as the field's units to one pixel.
        Rlgl.Normal3f(growTexels / (2f * range), 2f * range * scale, 1f);
        for (int l = 0; l < LineCount; l++)
        {
            var pos = LineAt(l, area, size, align) + offset;
            float x = 0f;
            int i = _lineStart[l];
            while (_bytes[i] != 0)
            {
                Rune.DecodeFromUtf8(_bytes.AsSpan(i), out var rune, out int used);
                i += Math.Max(1, used);
                int cp = rune.Value;
                int index = Raylib.GetGlyphIndex(font, cp);
                var g = font.Glyphs[index];
                var rec = font.Recs[index];
                if (cp != ' ' && cp != '\t')
                {
                    float x0 = pos.X + x + (g.OffsetX - pad) * scale, y0 = pos.Y + (g.OffsetY - pad) * scale;
                    float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    // Corners in the order Raylib draws a texture: top-left, bottom-left, bottom-right, top-right.
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                }
                x += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * scale;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The text itself, over an outline of eight copies when <paramref name="outline"/> is over 0.</summary>
    public void DrawFill(Font font, RectF area, float size, TextAlign align, Color color, float outline, Color outlineColor)
    {
        if (LineCount == 0 || size <= 0.5f) return;
        fixed (byte* p = _bytes)
        {
            for (int l = 0; l < LineCount; l++)
            {
                var pos = LineAt(l, area, size, align);
                var s = (sbyte*)(p + _lineStart[l]);
                if (outline > 0f && outlineColor.A > 0)
                {
                    float d = outline * 0.7071f;
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-outline, 0), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(outline, 0), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(0, -outline), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(0, outline), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-d, -d), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d, -d), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-d, d), size, 0f, outlineColor);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d, d), size, 0f, outlineColor);
                }
                Raylib.DrawTextEx(font, s, pos, size, 0f, color);
            }
        }
    }

    /// <summary>
    /// The window pixels the lines may touch, with <paramref name="margin"/> round them (an outline, a shadow):
    /// what a painter must not draw over out of order.
    /// </summary>
    public RectF Bounds(RectF area, float size, TextAlign align, float margin)
    {
        if (LineCount == 0) return new RectF(area.X, area.Y, 0, 0);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int l = 0; l < LineCount; l++)
        {
            var at = LineAt(l, area, size, align);
            x0 = MathF.Min(x0, at.X);
            x1 = MathF.Max(x1, at.X + _lineWidth[l] * size);
        }
        var top = LineAt(0, area, size, align).Y;
        float bottom = LineAt(LineCount - 1, area, size, align).Y + size * LineSpacing;
        return new RectF(x0 - margin, top - margin, x1 - x0 + 2f * margin, bottom - top + 2f * margin);
    }

    /// <summary>Where line <paramref name="l"/> starts, in whole pixels.</summary>
    private Vector2 LineAt(int l, RectF area, float size, TextAlign align)
    {
        var at = Origin(area, size, align, LineCount, l, _lineWidth[l] * size);
        return new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
    }

    /// <summary>The top-left corner of line <paramref name="line"/> (<paramref name="width"/> pixels wide) of <paramref name="lines"/>, aligned in the area.</summary>
    private static Vector2 Origin(RectF area, float size, TextAlign align, int lines, int line, float width)
    {
        float lineH = size * LineSpacing;
        float blockH = size + (lines - 1) * lineH;
        float top = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => area.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => area.YMax - blockH,
            _ => area.Y + (area.Height - blockH) * 0.5f,
        };
        float x = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => area.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => area.XMax - width,
            _ => area.X + (area.Width - width) * 0.5f,
        };
        return new Vector2(x, top + line * lineH);
    }
}
