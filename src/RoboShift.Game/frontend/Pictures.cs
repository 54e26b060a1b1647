/*
 * Draws avatars and city thumbnails pixel by pixel and keeps them in static fields. Each set is
 * built when its property is first read, and later reads return the same textures, so a change to
 * one shows wherever it is used. Head tests each pixel against simple shapes, while City first
 * lays out building heights and then colours the columns.
 */
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.frontend;

/// <summary>Small pictures drawn in code: avatars, level thumbnails and icons. Made once and shared.</summary>
public static class Pictures
{
    private static Texture[]? avatars;
    private static Texture[]? levels;
    private static Texture? defaultAvatar;

    /// <summary>Six robot-head avatars in the robot colours and two extra hues (shared: read-only; a screen
    /// that keeps its own list copies it).</summary>
    public static IReadOnlyList<Texture> Avatars => avatars ??= BuildAvatars();

    public static Texture DefaultAvatar => defaultAvatar ??= Head("avatar-default", new Color(0.45f, 0.5f, 0.6f), new Color(0.8f, 0.85f, 0.9f), false);

    /// <summary>Six city thumbnails (dusk, night, dawn, storm, desert, neon).</summary>
    public static IReadOnlyList<Texture> Levels => levels ??= BuildLevels();

    private static Texture[] BuildAvatars()
    {
        (string Body, string Visor)[] sets =
        {
            ("#2F6BFF", "#7FE3FF"), ("#E0332E", "#FFB347"), ("#2DB84C", "#D4FF5A"),
            ("#1FC8D8", "#FFFFFF"), ("#8A9099", "#FF4F4F"), ("#9B4DFF", "#FFD23F"),
        };
        var a = new Texture[sets.Length];
        // Odd indices get horns and even ones an antenna, so the heads differ in outline as well
        // as colour.
        for (int i = 0; i < sets.Length; i++) a[i] = Head($"avatar-{i}", Color.FromHex(sets[i].Body), Color.FromHex(sets[i].Visor), i % 2 == 1);
        return a;
    }

    private static Texture Head(string name, Color body, Color visor, bool horns)
    {
        const int n = 64;
        var t = new Texture(name, n, n);
        var back = body.Scaled(0.35f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Texture rows run top to bottom; cy grows upward.
                float cx = x - 31.5f, cy = 31.5f - y;
                var c = back;
                // The centre lies between pixels, so cx runs from -31.5 to 31.5 in whole steps.
                // The head therefore covers -17.5 to 17.5, which is 36 pixels.
                bool head = MathF.Abs(cx) < 18 && cy > -14 && cy < 20;
                bool neck = MathF.Abs(cx) < 8 && cy <= -14 && cy > -24;
                bool shoulders = cy <= -22 && MathF.Abs(cx) < 28;
                bool eye = MathF.Abs(cx) < 13 && cy > 2 && cy < 9;
                // The inner Abs folds left and right together and the outer one measures the
                // distance from 13, giving two horns, each 6 pixels wide, from a single test.
                bool horn = horns && cy >= 20 && cy < 28 && MathF.Abs(MathF.Abs(cx) - 13) < 3;
                bool antenna = !horns && MathF.Abs(cx) < 2 && cy >= 20 && cy < 27;
                // Later tests overwrite earlier ones, so the order matters: the visor lies inside
                // the head and would vanish if it were coloured first.
                if (shoulders || neck) c = body.Scaled(0.7f);
                if (head || horn || antenna) c = body;
                if (eye) c = visor;
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    private static Texture[] BuildLevels()
    {
        (string Sky, string Ground, string Glow)[] looks =
        {
            ("#FF8A4C", "#2A1B3D", "#FFD23F"), ("#12183A", "#05070F", "#7FE3FF"), ("#9FD3FF", "#33415C", "#FFFFFF"),
            ("#4A5568", "#1A202C", "#E0E0E0"), ("#F4C27A", "#8A5A2B", "#FFF1C1"), ("#3B0F5C", "#0E0620", "#FF4FD8"),
        };
        var a = new Texture[looks.Length];
        // The seed depends only on the index, so each thumbnail has its own skyline and gets the
        // same one whenever it is built.
        for (int i = 0; i < looks.Length; i++) a[i] = City($"level-{i}", Color.FromHex(looks[i].Sky), Color.FromHex(looks[i].Ground), Color.FromHex(looks[i].Glow), i * 7919 + 3);
        return a;
    }

    /// <summary>A skyline against a sky gradient, with lit windows.</summary>
    private static Texture City(string name, Color sky, Color ground, Color glow, int seed)
    {
        const int w = 96, h = 64;
        var t = new Texture(name, w, h);
        var rng = new System.Random(seed);
        // One building height per column. Columns in the gaps between buildings keep 0 and show
        // sky above the ground strip.
        var heights = new int[w];
        int x0 = 0;
        while (x0 < w)
        {
            // The upper bounds are exclusive: widths are 6 to 13 and heights 14 to 45. With the 6
            // ground rows added, the tallest roof ends at row 50 of 64, so sky stays visible.
            int bw = rng.Next(6, 14), bh = rng.Next(14, 46);
            for (int x = x0; x < Math.Min(w, x0 + bw); x++) heights[x] = bh;
            x0 += bw + rng.Next(0, 3);
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = y / (float)h;
                var c = Color.Lerp(sky.Scaled(0.55f), sky, k);
                if (y < heights[x] + 6) c = ground;
                if (y < 6) c = ground.Scaled(0.7f);
                // Windows sit on every third column and fourth row, from row 9 up, and stop short
                // of the roof. The remainder test lights some of them in a fixed pattern: with
                // seed 3, x = 4, y = 9 gives 280, remainder 0, so lit; x = 1 gives 187, remainder
                // 2, so dark.
                bool window = y >= 8 && y < heights[x] + 4 && x % 3 == 1 && y % 4 == 1 && ((x * 31 + y * 17 + seed) % 5 < 2);
                if (window) c = glow;
                // Here y counts up from the ground, but texture rows run downward, so the row is
                // flipped on writing.
                t.SetPixel(x, h - 1 - y, c);
            }
        t.MarkChanged();
        return t;
    }
}
