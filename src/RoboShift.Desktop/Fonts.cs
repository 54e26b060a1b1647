using System.Numerics;
using Raylib_cs;

namespace RoboShift.Desktop;

/// <summary>
/// The interface's typefaces: DejaVu Sans (regular and bold) from the machine's font folders when present,
/// raylib's built-in font otherwise (said once in the log). Each face is rasterised at two sizes so small and
/// large text both stay sharp. Text is laid out here glyph by glyph (measure, wrap, align) without
/// allocating, and drawn one glyph at a time into raylib's batch.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public sealed class Face
    {
        public Font Small, Large;
        public bool Loaded;
        // Glyph index per codepoint (direct for Latin-1, a table for the rest).
        public readonly int[] Latin = new int[256];
        public readonly Dictionary<int, int> Other = new();
        public int Fallback;
        /// <summary>Gap between glyphs in font pixels: the built-in pixel font has none of its own.</summary>
        public float Spacing;

        public Font Pick(float size) => size <= SmallSize * 1.2f ? Small : Large;

        public int Index(int cp) => cp < 256 ? Latin[cp] : Other.TryGetValue(cp, out var i) ? i : Fallback;

        public float Advance(Font f, int cp, float size)
        {
            int i = Index(cp);
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            return (adv + Spacing) * size / f.BaseSize;
        }
    }

    public const int SmallSize = 28, LargeSize = 72;

    public static readonly string[] SearchFolders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype", "/usr/local/share/fonts", "/usr/share/fonts",
    };

    private static readonly int[] codepoints = BuildCodepoints();

    public Face Regular { get; } = new();
    public Face Bold { get; } = new();
    public bool UsingBuiltIn { get; private set; }

    public Fonts(Action<string> logOnce, string? overrideFolder = null)
    {
        string? regular = Find("DejaVuSans.ttf", overrideFolder);
        string? bold = Find("DejaVuSans-Bold.ttf", overrideFolder);
        if (regular == null || !Load(Regular, regular))
        {
            logOnce("desktop: no DejaVu Sans font found (fonts-dejavu-core); drawing text with the built-in font");
            UseBuiltIn(Regular);
            UseBuiltIn(Bold);
            UsingBuiltIn = true;
            return;
        }
        if (bold == null || !Load(Bold, bold))
        {
            // Bold falls back to the regular face (drawn twice, a pixel apart).
            Copy(Regular, Bold);
            Bold.Loaded = false;
        }
    }

    private static string? Find(string file, string? overrideFolder)
    {
        if (overrideFolder != null)
        {
            var p = Path.Combine(overrideFolder, file);
            return File.Exists(p) ? p : null;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var dir in SearchFolders.Append(Path.Combine(home, ".local/share/fonts")).Append(Path.Combine(home, ".fonts")))
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static bool Load(Face face, string path)
    {
        var small = Raylib.LoadFontEx(path, SmallSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(small)) return false;
        var large = Raylib.LoadFontEx(path, LargeSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(large)) { Raylib.UnloadFont(small); return false; }
        Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
        face.Small = small; face.Large = large; face.Loaded = true;
        Index(face, small);
        return true;
    }

    private static void UseBuiltIn(Face face)
    {
        var f = Raylib.GetFontDefault();
        face.Small = f; face.Large = f; face.Loaded = false;
        face.Spacing = 1f;
        Index(face, f);
    }

    private static void Copy(Face from, Face to)
    {
        to.Small = from.Small; to.Large = from.Large;
        Array.Copy(from.Latin, to.Latin, 256);
        foreach (var kv in from.Other) to.Other[kv.Key] = kv.Value;
        to.Fallback = from.Fallback;
        to.Spacing = from.Spacing;
    }

    // Both sizes of a face load the same codepoints in the same order, so one index serves both.
    private static void Index(Face face, Font f)
    {
        int question = 0;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if (cp == '?') question = i;
            if (cp >= 0 && cp < 256) face.Latin[cp] = i;
            else face.Other[cp] = i;
        }
        face.Fallback = question;
        for (int cp = 0; cp < 256; cp++)
            if (face.Latin[cp] == 0 && f.Glyphs[0].Value != cp) face.Latin[cp] = question;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x25B6, 0x25C0, 0x2665 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (Regular.Loaded) { Raylib.UnloadFont(Regular.Small); Raylib.UnloadFont(Regular.Large); }
        if (Bold.Loaded) { Raylib.UnloadFont(Bold.Small); Raylib.UnloadFont(Bold.Large); }
    }

    // ---- layout ----

    private readonly int[] lineStart = new int[256];
    private readonly int[] lineEnd = new int[256];
    private readonly float[] lineWidth = new float[256];

    /// <summary>Width of text[start, end) at a size.</summary>
    public static float Measure(Face face, string text, int start, int end, float size)
    {
        var f = face.Pick(size);
        float w = 0f;
        for (int i = start; i < end; i++) w += face.Advance(f, text[i], size);
        return w;
    }

    /// <summary>Draws text in a rectangle (window pixels), aligned (0 left/top, 0.5 centre, 1 right/bottom),
    /// wrapped at spaces when <paramref name="wrap"/>, with line breaks at '\n'.</summary>
    public void Draw(string text, Face face, bool fauxBold, float size, Vector2 pos, Vector2 box, float alignX, float alignY,
        bool wrap, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size < 1f) return;
        int lines = Lines(face, text, size, wrap ? box.X : float.MaxValue);
        float lineHeight = size * 1.18f;
        float total = lines * lineHeight;
        float y = pos.Y + (box.Y - total) * alignY;
        var f = face.Pick(size);
        for (int l = 0; l < lines; l++, y += lineHeight)
        {
            float x = pos.X + (box.X - lineWidth[l]) * alignX;
            for (int i = lineStart[l]; i < lineEnd[l]; i++)
            {
                int cp = text[i];
                if (cp != ' ')
                {
                    var at = new Vector2(MathF.Round(x), MathF.Round(y + size * 0.05f));
                    Raylib.DrawTextCodepoint(f, cp, at, size, color);
                    if (fauxBold) Raylib.DrawTextCodepoint(f, cp, at + new Vector2(MathF.Max(1f, size / 28f), 0), size, color);
                }
                x += face.Advance(f, cp, size);
            }
        }
    }

    /// <summary>The x offset of a character position on a one-line text (the caret of an input field).</summary>
    public static float CaretX(Face face, string text, int caret, float size) =>
        Measure(face, text, 0, Math.Clamp(caret, 0, text.Length), size);

    private int Lines(Face face, string text, float size, float maxWidth)
    {
        var f = face.Pick(size);
        int count = 0, start = 0;
        while (start <= text.Length && count < lineStart.Length)
        {
            int end = start, lastBreak = -1;
            float w = 0f, widthAtBreak = 0f;
            while (end < text.Length && text[end] != '\n')
            {
                float adv = face.Advance(f, text[end], size);
                if (text[end] == ' ') { lastBreak = end; widthAtBreak = w; }
                if (w + adv > maxWidth && end > start)
                {
                    if (lastBreak > start) { end = lastBreak; w = widthAtBreak; }
                    break;
                }
                w += adv;
                end++;
            }
            lineStart[count] = start;
            lineEnd[count] = end;
            lineWidth[count] = w;
            count++;
            if (end >= text.Length) break;
            // Skip the break character (newline or the space we wrapped at).
            start = end + 1;
            if (text[end] != '\n' && text[end] != ' ') start = end;
        }
        return count;
    }
}
