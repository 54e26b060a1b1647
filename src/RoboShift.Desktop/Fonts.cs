using System.Collections.Immutable;
using System.Numerics;
using Raylib_cs;

namespace RoboShift.Desktop;

/// <summary>
/// The interface's typefaces: DejaVu Sans (regular and bold) from the machine's font folders when present,
/// raylib's built-in font otherwise (said once in the log). Each face is rasterised at two sizes so small and
/// large text both stay sharp. Text is laid out here glyph by glyph (measure, wrap, align) without
/// allocating, and drawn one glyph at a time into raylib's batch.
/// A face starts with Latin-1 and a few symbols; a character met in a text that no face holds yet is added
/// to the face that covers its script (DejaVu for most scripts, a CJK fallback font, a symbol font for emoji)
/// and that face is rasterised again before the next frame, so names in any script show their own letters.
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
        /// <summary>The font file, when the face can load more characters on demand.</summary>
        internal string? FilePath;
        /// <summary>The glyph pictures of both sizes, kept to build the shared atlas again when characters are added.</summary>
        internal Image SmallImage, LargeImage;
        /// <summary>Where each size's glyphs start in the shared atlas (their rectangles are moved by this).</summary>
        internal int SmallY, LargeY;
        internal readonly List<int> Codepoints = new();
        internal readonly HashSet<int> Wanted = new();

        public bool Has(int cp) => cp < 256 ? Loaded || cp < 128 : Other.ContainsKey(cp);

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

    public static readonly ImmutableArray<string> SearchFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype", "/usr/local/share/fonts", "/usr/share/fonts",
    ];

    private static readonly int[] codepoints = BuildCodepoints();

    /// <summary>Characters a face may add on demand; past this, more of them draw as '?'.</summary>
    public const int MaxExtraCodepoints = 2048;

    /// <summary>Fallback font files by script, searched in the machine's font folders.</summary>
    public static readonly IReadOnlyList<string> CjkFiles = new[] { "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "wqy-microhei.ttc" };
    public static readonly IReadOnlyList<string> SymbolFiles = new[] { "Symbola_hint.ttf", "Symbola.ttf" };

    public Face Regular { get; } = new();
    public Face Bold { get; } = new();
    /// <summary>Chinese, Japanese and Korean characters (no bold: drawn twice, a pixel apart).</summary>
    public Face Cjk { get; } = new();
    /// <summary>Emoji and pictographs.</summary>
    public Face Symbols { get; } = new();
    public bool UsingBuiltIn { get; private set; }
    private readonly Action<string> logOnce;
    /// <summary>One texture for every glyph of every face and size, with a white corner that the window
    /// library's shapes draw from: panels, bars and text then go to the renderer in one batch instead of a
    /// batch per texture switch (the play scene's interface went from ~67 draws a frame to a few).</summary>
    private Texture2D shared;
    private const int WhiteSize = 4;

    public Fonts(Action<string> logOnce, string? overrideFolder = null)
    {
        this.logOnce = logOnce;
        preloaded = TakePreloaded(overrideFolder);
        Cjk.FilePath = CjkFiles.Select(f => Find(f, overrideFolder)).FirstOrDefault(p => p != null);
        Symbols.FilePath = SymbolFiles.Select(f => Find(f, overrideFolder)).FirstOrDefault(p => p != null);
        string? regular = Find("DejaVuSans.ttf", overrideFolder);
        string? bold = Find("DejaVuSans-Bold.ttf", overrideFolder);
        if (regular == null || !Load(Regular, regular))
        {
            logOnce("desktop: no DejaVu Sans font found (fonts-dejavu-core); drawing text with the built-in font");
            UseBuiltIn(Regular);
            UseBuiltIn(Bold);
            UsingBuiltIn = true;
            FreeAll(preloaded);
            return;
        }
        if (bold == null || !Load(Bold, bold))
        {
            // Bold falls back to the regular face (drawn twice, a pixel apart).
            Copy(Regular, Bold);
            Bold.Loaded = false;
        }
        FreeAll(preloaded);
        preloaded = null;
        BuildSharedAtlas();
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
        // Packages keep some fonts one folder deeper (truetype/droid, truetype/ancient-scripts…).
        foreach (var dir in SearchFolders.Take(2))
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var sub in Directory.EnumerateDirectories(dir))
            {
                var p = Path.Combine(sub, file);
                if (File.Exists(p)) return p;
            }
        }
        var truetype = "/usr/share/fonts/truetype";
        if (Directory.Exists(truetype))
            foreach (var sub in Directory.EnumerateDirectories(truetype))
            {
                var p = Path.Combine(sub, file);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    private bool Load(Face face, string path)
    {
        face.FilePath = path;
        face.Codepoints.Clear();
        face.Codepoints.AddRange(codepoints);
        if (preloaded != null && preloaded.Remove(path, out var ready)) { Adopt(face, ready); return true; }
        return Rasterise(face);
    }

    /// <summary>Both sizes of a face's glyphs and their pictures, made without the graphics card.</summary>
    private readonly record struct Rasterised(Font Small, Font Large, Image SmallImage, Image LargeImage);

    /// <summary>(Re)builds both sizes of a face from its file and its character list. The glyph pictures are
    /// kept; the fonts draw from the shared atlas once <see cref="BuildSharedAtlas"/> has run.</summary>
    private static bool Rasterise(Face face)
    {
        if (!RasteriseSizes(face.FilePath!, face.Codepoints.ToArray(), out var r)) return false;
        Adopt(face, r);
        return true;
    }

    private static void Adopt(Face face, in Rasterised r)
    {
        if (face.Loaded) Free(face);
        face.Small = r.Small; face.Large = r.Large;
        face.SmallImage = r.SmallImage; face.LargeImage = r.LargeImage;
        face.Loaded = true;
        face.SmallY = face.LargeY = 0;
        face.Other.Clear();
        Index(face, face.Small);
    }

    /// <summary>Rasterises a font file at both sizes on the processor alone (no graphics call), so it may run on
    /// another thread while the window opens.</summary>
    private static bool RasteriseSizes(string path, int[] list, out Rasterised result)
    {
        result = default;
        int fileSize = 0;
        byte* file = Raylib.LoadFileData(path, ref fileSize);
        if (file == null || fileSize <= 0) return false;
        try
        {
            if (!RasteriseOne(file, fileSize, list, SmallSize, out var small, out var smallImage)) return false;
            if (!RasteriseOne(file, fileSize, list, LargeSize, out var large, out var largeImage))
            {
                FreeFont(small, smallImage);
                return false;
            }
            result = new Rasterised(small, large, smallImage, largeImage);
            return true;
        }
        finally { Raylib.UnloadFileData(file); }
    }

    private const int GlyphPadding = 4;

    private static bool RasteriseOne(byte* file, int fileSize, int[] list, int size, out Font font, out Image picture)
    {
        font = default; picture = default;
        GlyphInfo* glyphs;
        fixed (int* cps = list) glyphs = Raylib.LoadFontData(file, fileSize, size, cps, list.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        picture = Raylib.GenImageFontAtlas(glyphs, &recs, list.Length, size, GlyphPadding, 0);
        if (picture.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, list.Length);
            return false;
        }
        font = new Font { BaseSize = size, GlyphCount = list.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return true;
    }

    private static void FreeFont(Font font, Image picture)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
        Raylib.UnloadImage(picture);
    }

    private static readonly object preloadLock = new();
    private static Task<Dictionary<string, Rasterised>>? preloading;
    private static string? preloadFolder;
    private Dictionary<string, Rasterised>? preloaded;

    /// <summary>Starts rasterising the regular and bold faces on another thread, to be taken by the next
    /// <see cref="Fonts"/> made for the same folder: the work overlaps the opening of the window.</summary>
    public static void Preload(string? overrideFolder)
    {
        lock (preloadLock)
        {
            if (preloading != null) return;
            preloadFolder = overrideFolder;
            preloading = Task.Run(() =>
            {
                var ready = new Dictionary<string, Rasterised>();
                foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
                {
                    var path = Find(file, overrideFolder);
                    if (path != null && RasteriseSizes(path, codepoints, out var r)) ready[path] = r;
                }
                return ready;
            });
        }
    }

    /// <summary>The preloaded faces when they were made for this folder; others are freed.</summary>
    private static Dictionary<string, Rasterised>? TakePreloaded(string? overrideFolder)
    {
        Task<Dictionary<string, Rasterised>>? task;
        string? folder;
        lock (preloadLock) { task = preloading; folder = preloadFolder; preloading = null; }
        if (task == null) return null;
        var ready = task.GetAwaiter().GetResult();
        if (folder == overrideFolder) return ready;
        FreeAll(ready);
        return null;
    }

    private static void FreeAll(Dictionary<string, Rasterised>? ready)
    {
        if (ready == null) return;
        foreach (var r in ready.Values) { FreeFont(r.Small, r.SmallImage); FreeFont(r.Large, r.LargeImage); }
        ready.Clear();
    }

    /// <summary>Frees a face's glyph data and pictures (its texture is the shared atlas, freed on its own).</summary>
    private static void Free(Face face)
    {
        Raylib.UnloadFontData(face.Small.Glyphs, face.Small.GlyphCount);
        Raylib.MemFree(face.Small.Recs);
        Raylib.UnloadFontData(face.Large.Glyphs, face.Large.GlyphCount);
        Raylib.MemFree(face.Large.Recs);
        Raylib.UnloadImage(face.SmallImage);
        Raylib.UnloadImage(face.LargeImage);
        face.Loaded = false;
    }

    /// <summary>Lays every loaded face's glyph pictures one under another in one texture, under a small white
    /// block, points the fonts' rectangles and textures at it and makes the white block the shapes' texture.</summary>
    private void BuildSharedAtlas()
    {
        if (UsingBuiltIn) return;
        var faces = new[] { Regular, Bold, Cjk, Symbols };
        int width = WhiteSize, height = WhiteSize + 2;
        foreach (var f in faces)
        {
            if (!f.Loaded) continue;
            width = Math.Max(width, Math.Max(f.SmallImage.Width, f.LargeImage.Width));
            height += f.SmallImage.Height + f.LargeImage.Height + 4;
        }
        // Grey-and-alpha pixels, white everywhere: the glyph pictures are of the same kind (white, with the
        // glyph in the alpha), so they are copied in row by row; composing them through the library's image
        // drawing cost ~100 ms at start.
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int yy = 0; yy < WhiteSize; yy++)
            for (int xx = 0; xx < WhiteSize; xx++) pixels[(yy * width + xx) * 2 + 1] = 255;
        int y = WhiteSize + 2;
        foreach (var f in faces)
        {
            if (!f.Loaded) continue;
            f.SmallY = Place(pixels, width, ref f.Small, f.SmallImage, f.SmallY, ref y);
            f.LargeY = Place(pixels, width, ref f.Large, f.LargeImage, f.LargeY, ref y);
        }
        if (shared.Id != 0) Raylib.UnloadTexture(shared);
        fixed (byte* p = pixels)
            shared = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.SetTextureFilter(shared, TextureFilter.Bilinear);
        foreach (var f in faces)
        {
            if (!f.Loaded) continue;
            f.Small.Texture = shared;
            f.Large.Texture = shared;
        }
        if (!Bold.Loaded) Copy(Regular, Bold);
        // The middle of the white block, clear of the filtered edge.
        Raylib.SetShapesTexture(shared, new Rectangle(1, 1, WhiteSize - 2, WhiteSize - 2));
    }

    /// <summary>Copies one font's glyph picture in at <paramref name="y"/> and moves its rectangles there.</summary>
    private static int Place(byte[] atlas, int atlasWidth, ref Font font, Image picture, int wasAt, ref int y)
    {
        int rowBytes = picture.Width * 2;
        if (picture.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var source = new ReadOnlySpan<byte>(picture.Data, rowBytes * picture.Height);
            for (int row = 0; row < picture.Height; row++)
                source.Slice(row * rowBytes, rowBytes).CopyTo(atlas.AsSpan(((y + row) * atlasWidth) * 2, rowBytes));
        }
        else
        {
            // Any other kind of picture: read it pixel by pixel (slow, but only a font loader of another kind gives one).
            var colours = Raylib.LoadImageColors(picture);
            for (int row = 0; row < picture.Height; row++)
                for (int x = 0; x < picture.Width; x++)
                {
                    var c = colours[row * picture.Width + x];
                    int at = ((y + row) * atlasWidth + x) * 2;
                    atlas[at] = 255;
                    atlas[at + 1] = (byte)(c.A * Math.Max(c.R, Math.Max(c.G, c.B)) / 255);
                }
            Raylib.UnloadImageColors(colours);
        }
        for (int i = 0; i < font.GlyphCount; i++) font.Recs[i].Y += y - wasAt;
        int at0 = y;
        y += picture.Height + 2;
        return at0;
    }

    /// <summary>The face that draws a character of a text set in <paramref name="primary"/>: the primary face
    /// when it holds it, else the face of its script once that has loaded it (asked for here, loaded by
    /// <see cref="LoadWanted"/> before the next frame); until then the primary face's '?'.</summary>
    public Face Resolve(Face primary, int cp)
    {
        if (primary.Has(cp)) return primary;
        var script = IsCjk(cp) ? Cjk : IsPictograph(cp) ? Symbols : primary;
        if (script.Has(cp)) return script;
        Want(script, cp);
        return primary;
    }

    private void Want(Face face, int cp)
    {
        if (face.FilePath == null)
        {
            logOnce(ReferenceEquals(face, Cjk) ? "desktop: no CJK font found (fonts-droid-fallback); such characters show as '?'"
                : ReferenceEquals(face, Symbols) ? "desktop: no symbol font found (fonts-symbola); emoji show as '?'"
                : "desktop: the built-in font has only Latin letters; other characters show as '?'");
            return;
        }
        if (face.Codepoints.Count + face.Wanted.Count >= codepoints.Length + MaxExtraCodepoints) return;
        face.Wanted.Add(cp);
    }

    /// <summary>Rasterises every face that was asked for new characters; called between frames.</summary>
    public void LoadWanted()
    {
        if (Regular.Wanted.Count + Bold.Wanted.Count + Cjk.Wanted.Count + Symbols.Wanted.Count == 0) return;
        foreach (var face in new[] { Regular, Bold, Cjk, Symbols })
        {
            if (face.Wanted.Count == 0) continue;
            // A fallback face starts with the printable ASCII letters: '?' for what it lacks, and enough glyphs
            // for the atlas the font loader sizes from the glyph count to hold a few large ideographs.
            if (face.Codepoints.Count == 0) for (int c = 32; c < 127; c++) face.Codepoints.Add(c);
            face.Codepoints.AddRange(face.Wanted);
            face.Wanted.Clear();
            if (!Rasterise(face))
            {
                logOnce($"desktop: the font {face.FilePath} could not be loaded; its characters show as '?'");
                face.FilePath = null;
            }
        }
        BuildSharedAtlas();
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private static bool IsPictograph(int cp) =>
        cp is >= 0x1F000 and <= 0x1FAFF or >= 0x2600 and <= 0x27BF or >= 0x2B00 and <= 0x2BFF;

    /// <summary>The character at <paramref name="i"/> (a surrogate pair read as one) and its length in chars.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, int i, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return char.IsSurrogate(c) ? '?' : c;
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
        if (UsingBuiltIn) return;
        // Shapes go back to the library's own white texel before the atlas goes.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0, 0, 1, 1));
        foreach (var face in new[] { Regular, Bold, Cjk, Symbols })
            if (face.Loaded) Free(face);
        if (shared.Id != 0) Raylib.UnloadTexture(shared);
        shared = default;
    }

    // ---- layout ----

    private readonly int[] lineStart = new int[256];
    private readonly int[] lineEnd = new int[256];
    private readonly float[] lineWidth = new float[256];

    /// <summary>Width of text[start, end) at a size.</summary>
    public float Measure(Face face, ReadOnlySpan<char> text, int start, int end, float size)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int n);
            w += AdvanceOf(face, cp, size);
            i += n;
        }
        return w;
    }

    private float AdvanceOf(Face primary, int cp, float size)
    {
        var face = Resolve(primary, cp);
        return face.Advance(face.Pick(size), cp, size);
    }

    /// <summary>Draws text in a rectangle (window pixels), aligned (0 left/top, 0.5 centre, 1 right/bottom),
    /// wrapped at spaces when <paramref name="wrap"/>, with line breaks at '\n'.</summary>
    public void Draw(ReadOnlySpan<char> text, Face face, bool fauxBold, float size, Vector2 pos, Vector2 box, float alignX, float alignY,
        bool wrap, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size < 1f) return;
        int lines = Lines(face, text, size, wrap ? box.X : float.MaxValue);
        float lineHeight = size * 1.18f;
        float total = lines * lineHeight;
        float y = pos.Y + (box.Y - total) * alignY;
        bool boldText = ReferenceEquals(face, Bold);
        for (int l = 0; l < lines; l++, y += lineHeight)
        {
            float x = pos.X + (box.X - lineWidth[l]) * alignX;
            for (int i = lineStart[l]; i < lineEnd[l];)
            {
                int cp = CodepointAt(text, i, out int n);
                i += n;
                var used = Resolve(face, cp);
                var f = used.Pick(size);
                if (cp != ' ')
                {
                    var at = new Vector2(MathF.Round(x), MathF.Round(y + size * 0.05f));
                    Gfx.Codepoint(f, cp, at, size, color);
                    if (fauxBold || (boldText && !ReferenceEquals(used, face)))
                        Gfx.Codepoint(f, cp, at + new Vector2(MathF.Max(1f, size / 28f), 0), size, color);
                }
                x += used.Advance(f, cp, size);
            }
        }
    }

    /// <summary>The x offset of a character position on a one-line text (the caret of an input field).</summary>
    public float CaretX(Face face, string text, int caret, float size) =>
        Measure(face, text, 0, Math.Clamp(caret, 0, text.Length), size);

    private int Lines(Face face, ReadOnlySpan<char> text, float size, float maxWidth)
    {
        int count = 0, start = 0;
        while (start <= text.Length && count < lineStart.Length)
        {
            int end = start, lastBreak = -1;
            float w = 0f, widthAtBreak = 0f;
            while (end < text.Length && text[end] != '\n')
            {
                int cp = CodepointAt(text, end, out int n);
                float adv = AdvanceOf(face, cp, size);
                if (text[end] == ' ') { lastBreak = end; widthAtBreak = w; }
                if (w + adv > maxWidth && end > start)
                {
                    if (lastBreak > start) { end = lastBreak; w = widthAtBreak; }
                    break;
                }
                w += adv;
                end += n;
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
