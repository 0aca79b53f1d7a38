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
        int lines = Math.Max(1, LineCount);
        float lineH = size * LineSpacing;
        float blockH = size + (lines - 1) * lineH;
        float top = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => area.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => area.YMax - blockH,
            _ => area.Y + (area.Height - blockH) * 0.5f,
        };
        float w = LineCount == 0 ? 0f : _lineWidth[LineCount - 1] * size;
        float x = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => area.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => area.XMax - w,
            _ => area.X + (area.Width - w) * 0.5f,
        };
        return new Vector2(x + w, top + (lines - 1) * lineH);
    }

    /// <summary>Draws the lines inside <paramref name="area"/> (window pixels) at <paramref name="size"/> pixels, aligned.</summary>
    /// <param name="outliner">Draws the outline in one pass where it can; null draws it as eight offset copies.</param>
    public void Draw(Font font, RectF area, float size, TextAlign align, Color color, float outline, Color outlineColor, Vector2 shadow, Color shadowColor,
        TextOutline? outliner = null)
    {
        if (LineCount == 0 || size <= 0.5f) return;
        float lineH = size * LineSpacing;
        float blockH = size + (LineCount - 1) * lineH;
        float top = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => area.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => area.YMax - blockH,
            _ => area.Y + (area.Height - blockH) * 0.5f,
        };
        int h = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 2,
            _ => 1,
        };
        bool onePass = outliner is { Available: true } && TextOutline.Fits(outline, size, font.BaseSize, font.GlyphPadding);
        fixed (byte* p = _bytes)
        {
            for (int l = 0; l < LineCount; l++)
            {
                float w = _lineWidth[l] * size;
                float x = h == 0 ? area.X : h == 2 ? area.XMax - w : area.X + (area.Width - w) * 0.5f;
                var pos = new Vector2(MathF.Round(x), MathF.Round(top + l * lineH));
                var s = (sbyte*)(p + _lineStart[l]);
                if (shadowColor.A > 0 && shadow != Vector2.Zero) Raylib.DrawTextEx(font, s, pos + shadow, size, 0f, shadowColor);
                if (outline > 0f && outlineColor.A > 0 && onePass)
                {
                    outliner!.Begin(font, size, outline);
                    Raylib.DrawTextEx(font, s, pos, size, 0f, outlineColor);
                    TextOutline.End();
                }
                else if (outline > 0f && outlineColor.A > 0)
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
}
