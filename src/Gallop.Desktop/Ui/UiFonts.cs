using System.Diagnostics;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold face found on the system, each rasterised at a few base sizes and drawn
/// scaled with bilinear filtering; Raylib's built-in font when no face can be found.
/// </summary>
internal sealed class UiFonts
{
    // Drawn sizes pick the nearest base at or above them, so glyphs are mostly scaled down, which stays sharp.
    private static readonly int[] BaseSizes = [32, 64, 128];
    private Font[] _regular = [];
    private Font[] _bold = [];
    private bool _loaded;
    private bool _usingDefault;

    public string? RegularPath { get; private set; }
    public string? BoldPath { get; private set; }

    /// <summary>Identifies the font <see cref="Pick"/> chose, so a layout knows when to measure again.</summary>
    public int PickId(bool bold, float pixelSize) => (bold ? 100 : 0) + PickIndex(pixelSize);

    private bool _found;

    /// <summary>
    /// Finds the font files (asking fontconfig, which takes a while); safe on any thread before <see cref="Load"/>,
    /// so start-up can do it while the window opens.
    /// </summary>
    public void FindFaces()
    {
        if (Volatile.Read(ref _found)) return;
        RegularPath = FindFont(bold: false);
        BoldPath = FindFont(bold: true) ?? RegularPath;
        Volatile.Write(ref _found, true);
    }

    /// <summary>Just the letters of <paramref name="text"/> in the bold face at one size (a title on a splash screen).</summary>
    public Font? LoadTitle(string text, int size)
    {
        FindFaces();
        if (BoldPath == null) return null;
        var cps = new List<int>();
        foreach (var r in text.EnumerateRunes()) if (!cps.Contains(r.Value)) cps.Add(r.Value);
        var f = Raylib.LoadFontEx(BoldPath, size, cps.ToArray(), cps.Count);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Whether the loaded faces are distance atlases (see <see cref="GlyphDistance"/>), drawn with <see cref="TextShader"/>.</summary>
    public bool Distance { get; private set; }

    /// <summary>Rasterises the faces; as distance atlases when <paramref name="distance"/> (the text shader is there to draw them).</summary>
    public void Load(bool distance = false)
    {
        if (_loaded) return;
        _loaded = true;
        FindFaces();
        // Only titles and big numbers are drawn above 64 px, and they are bold: the regular face stops at 64.
        _bold = LoadFace(BoldPath, BaseSizes.Length, distance);
        _regular = BoldPath == RegularPath ? _bold : LoadFace(RegularPath, BaseSizes.Length - 1, distance);
        if (_regular.Length == 0 && _bold.Length > 0) _regular = _bold;
        if (_bold.Length == 0 && _regular.Length > 0) _bold = _regular;
        if (_regular.Length == 0)
        {
            _usingDefault = true;
            _regular = _bold = [Raylib.GetFontDefault()];
        }
        Distance = distance && !_usingDefault;
    }

    public void Unload()
    {
        if (!_loaded) return;
        if (!_usingDefault)
        {
            foreach (var f in _regular) Raylib.UnloadFont(f);
            if (!ReferenceEquals(_bold, _regular)) foreach (var f in _bold) Raylib.UnloadFont(f);
        }
        _regular = _bold = [];
        _loaded = false;
        _usingDefault = false;
        Distance = false;
    }

    public Font Pick(bool bold, float pixelSize)
    {
        var face = bold ? _bold : _regular;
        return face[Math.Min(PickIndex(pixelSize), face.Length - 1)];
    }

    private int PickIndex(float pixelSize)
    {
        if (_usingDefault) return 0;
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] >= pixelSize * 0.85f) return i;
        return BaseSizes.Length - 1;
    }

    private static Font[] LoadFace(string? path, int sizes, bool distance)
    {
        if (path == null) return [];
        var fonts = new List<Font>();
        for (int i = 0; i < sizes; i++)
        {
            int size = BaseSizes[i];
            // The largest size carries only Latin-1: it is for big numbers and titles, and keeps the atlas small.
            var cps = size >= 128 ? Latin1 : Codepoints;
            var f = LoadPadded(path, size, cps, distance);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                foreach (var loaded in fonts) Raylib.UnloadFont(loaded);
                return [];
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts.Add(f);
        }
        return fonts.ToArray();
    }

    /// <summary>
    /// Transparent texels round each glyph in the atlas, for each base size: room for the outline, which the distance
    /// field reaches that far beside the glyph. Raylib's own loader leaves 4, too few for the HUD's outlines at
    /// 1280 × 720; more would double the 64 px atlases.
    /// </summary>
    private static readonly int[] Paddings = [5, 6, 11];

    public static int PaddingFor(int baseSize)
    {
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] >= baseSize) return Paddings[i];
        return Paddings[^1];
    }

    // LoadFontEx's steps, with a wider padding and a tighter atlas.
    private static unsafe Font LoadPadded(string path, int size, int[] codepoints, bool distance)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return default; }
        catch (UnauthorizedAccessException) { return default; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        int padding = PaddingFor(size);
        var texture = FontAtlas.Build(glyphs, codepoints.Length, padding, distance, out var recs);
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = texture,
        };
    }

    private static readonly int[] Latin1 = BuildCodepoints(extended: false);
    private static readonly int[] Codepoints = BuildCodepoints(extended: true);

    /// <summary>Drawn for any character the font was not loaded with, so it shows as missing rather than as "?".</summary>
    public const char Replacement = '\uFFFD';

    private static int[] BuildCodepoints(bool extended)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.Add(Replacement);
        if (extended)
        {
            // What a player may type in a name: Latin, Greek and Cyrillic letters.
            for (int c = 256; c < 384; c++) list.Add(c); // Latin Extended-A
            for (int c = 0x384; c <= 0x3CE; c++) list.Add(c); // Greek, with the accented letters
            for (int c = 0x400; c <= 0x45F; c++) list.Add(c); // Cyrillic
            list.AddRange([0x490, 0x491]);
            list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713]);
        }
        return list.ToArray();
    }

    /// <summary>
    /// <paramref name="text"/> with every character <paramref name="font"/> lacks replaced by
    /// <see cref="Replacement"/> (Raylib would draw "?"); the same string when nothing is missing.
    /// Runs when a label's layout is rebuilt, not every frame.
    /// </summary>
    public static unsafe string Displayable(string text, Font font)
    {
        if (font.Glyphs == null || font.GlyphCount == 0) return text;
        System.Text.StringBuilder? sb = null;
        int i = 0;
        while (i < text.Length)
        {
            int start = i;
            int cp;
            if (char.IsSurrogatePair(text, i)) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i += 2; }
            else { cp = text[i]; i++; }
            bool known = cp is '\n' or ' ' || font.Glyphs[Raylib.GetGlyphIndex(font, cp)].Value == cp;
            if (known && sb == null) continue;
            sb ??= new System.Text.StringBuilder(text.Length).Append(text, 0, start);
            if (known) sb.Append(text, start, i - start);
            else sb.Append(Replacement);
        }
        return sb?.ToString() ?? text;
    }

    // ---- finding a face ----

    private static string? FindFont(bool bold)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = FontConfigMatch(bold ? "sans-serif:bold" : "sans-serif");
            if (matched != null) return matched;
        }
        foreach (var candidate in Candidates(bold))
            if (IsUsable(candidate)) return candidate;
        return null;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var path = output.Trim();
            return IsUsable(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // The rasteriser reads TrueType outlines; OpenType files with CFF outlines would come out empty.
    private static bool IsUsable(string path) =>
        path.Length > 0 && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase);

    private static IEnumerable<string> Candidates(bool bold)
    {
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (win.Length > 0)
        {
            yield return Path.Combine(win, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(win, bold ? "arialbd.ttf" : "arial.ttf");
        }
        yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
        yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
        yield return bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return bold ? "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" : "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        yield return bold ? "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" : "/usr/share/fonts/TTF/DejaVuSans.ttf";
    }
}
