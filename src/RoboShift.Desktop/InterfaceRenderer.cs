/*
 * Draws one frame of interface per call to Draw, which has the event system lay out its canvases
 * and then walks their elements in list order. DrawElement hands each enabled component to the
 * method for its type; shapes go out through Gfx, text through Fonts, and sprites through
 * GpuResources, which uploads them when needed. Constructing the renderer also registers a text
 * measure with the world, so caret placement and drawing share one set of widths. The frame-rate
 * readout is painted last, over everything else, and keeps running totals between calls, so it
 * expects one Draw per frame.
 */
using System.Numerics;
using Raylib_cs;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;
using Color = RoboShift.Platform.Rendering.Color;
using Image = RoboShift.Platform.UI.Image;

namespace RoboShift.Desktop;

/// <summary>
/// Draws the interface over the 3D view: the event system lays out the canvases, this draws each canvas's
/// elements in order (images, texts, sliders, input fields), in window pixels, scaled from the reference size.
/// </summary>
internal sealed class InterfaceRenderer
{
    private readonly World world;
    private readonly GpuResources gpu;
    private readonly Fonts fonts;

    public InterfaceRenderer(World world, GpuResources gpu, Fonts fonts)
    {
        this.world = world;
        this.gpu = gpu;
        this.fonts = fonts;
        world.SetService<ITextMeasure>(new FontMeasure(fonts));
    }

    /// <summary>The input fields' caret placement measures with the font the fields are drawn in.</summary>
    private sealed class FontMeasure(Fonts fonts) : ITextMeasure
    {
        /// <summary>
        /// Must use the same face as DrawInputField; with another, the caret position worked out
        /// from these widths would drift from the drawn letters.
        /// </summary>
        public float Width(string text, int end, float size) => fonts.CaretX(fonts.Regular, text, end, size);
    }

    /// <summary>
    /// Without an event system nothing is drawn, the frame rate included. Layout runs before the
    /// canvases are read because the drawing below relies on each element's Rect and Scale.
    /// </summary>
    public void Draw(Vector2 screen, bool has3D)
    {
        var es = world.GetService<EventSystem>();
        if (es == null) return;
        // Characters the last frame met for the first time are rasterised before anything is drawn.
        fonts.LoadWanted();
        es.Layout(screen);
        var canvases = es.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            // A canvas not marked OverlayOn3D shows only while there is no 3D view.
            if (!canvas.OverlayOn3D && has3D) continue;
            var elements = canvas.Elements;
            for (int i = 0; i < elements.Count; i++) DrawElement(elements[i]);
        }
        if (AlwaysShowFrameRate || world.GetService<RoboShift.Platform.Rendering.QualitySettings>()?.ShowFrameRate == true) DrawFrameRate(screen);
    }

    /// <summary>Shows the frame rate even when the settings screen has it off (--fps).</summary>
    public bool AlwaysShowFrameRate { get; init; }

    // The text is written into this buffer, not into a new string, so showing it allocates nothing.
    private readonly char[] fpsText = new char[48];
    /// <summary>
    /// Zero means no text has been written yet, which makes DrawFrameRate format on its first call
    /// instead of waiting half a second.
    /// </summary>
    private int fpsLength;
    private double windowTime, worstFrame;
    private int windowFrames;

    /// <summary>The frame rate, the mean frame time and the slowest frame of the last half second, at the bottom
    /// centre clear of the joystick (the text is rebuilt twice a second, not every frame).</summary>
    private void DrawFrameRate(Vector2 screen)
    {
        double dt = Raylib.GetFrameTime();
        windowTime += dt;
        windowFrames++;
        worstFrame = Math.Max(worstFrame, dt);
        // Thirty frames adding up to 0.5 s give a mean of 0.0167 s, shown as 60 FPS and 16.7 ms.
        // The totals then restart, so the worst frame belongs to its own window only.
        if (windowTime >= 0.5 || fpsLength == 0)
        {
            double mean = windowTime / Math.Max(1, windowFrames);
            fpsLength = FormatFrameRate(fpsText, mean > 0 ? 1.0 / mean : 0, mean * 1000, worstFrame * 1000);
            shownFps = mean > 0 ? (int)(1.0 / mean) : 0;
            windowTime = 0; windowFrames = 0; worstFrame = 0;
        }
        float size = MathF.Max(14f, screen.Y * 0.026f);
        // A fixed width, not the measured one, keeps the panel from jumping as digits change. At a
        // height of 1080 the size is about 28 and the width about 351.
        float width = size * 12.5f;
        var pos = new Vector2(screen.X * 0.5f - width * 0.5f, screen.Y - size * 1.6f);
        Gfx.RectRounded(new Rectangle(pos.X - size * 0.4f, pos.Y - size * 0.2f, width + size * 0.8f, size * 1.4f), 0.4f, 6, new Raylib_cs.Color(0, 0, 0, 150));
        var colour = shownFps >= 50 ? new Raylib_cs.Color(120, 240, 140, 255) : shownFps >= 30 ? new Raylib_cs.Color(255, 210, 90, 255) : new Raylib_cs.Color(255, 110, 90, 255);
        fonts.Draw(fpsText.AsSpan(0, fpsLength), fonts.Bold, !fonts.Bold.Loaded, size, pos, new Vector2(width, size), 0.5f, 0.5f, false, colour);
    }

    /// <summary>Writes "60 FPS  16.7 ms  max 18.2" into <paramref name="into"/>; returns its length (cut short if
    /// the buffer is too small).</summary>
    private static int FormatFrameRate(Span<char> into, double fps, double meanMs, double worstMs)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // When the text does not fit, TryWrite reports 0 characters; the caller then has an empty
        // span to draw and formats again next frame. The invariant culture keeps the decimal point
        // in every locale.
        into.TryWrite(inv, $"{fps:0} FPS  {meanMs:0.0} ms  max {worstMs:0.0}", out int written);
        return written;
    }

    /// <summary>
    /// Whole frames per second from the last rebuild, kept so the colour changes together with the
    /// text.
    /// </summary>
    private int shownFps;

    private void DrawElement(in UiElement e)
    {
        var r = e.Rect;
        if (r.Width <= 0.5f || r.Height <= 0.5f) return;
        // Components paint in list order, so a Text listed after an Image on the same object lies
        // on top of it.
        var cs = e.Object.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case Image img when img.Enabled: DrawImage(img, r, e.Scale); break;
                case Text t when t.Enabled: DrawText(t, r, e.Scale); break;
                case Slider s when s.Enabled: DrawSlider(s, r); break;
                case InputField f when f.Enabled: DrawInputField(f, r, e.Scale); break;
            }
        }
    }

    private void DrawImage(Image img, UiRect r, Vector2 scale)
    {
        var color = img.DrawColor;
        if (color.A <= 0.002f) return;
        var rl = SceneRenderer.ToRl(color);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float radius = img.CornerRadius * MathF.Min(scale.X, scale.Y);
        // FillAmount counts only when a fill method is set; otherwise the image is whole.
        float fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0f) return;

        // A partial radial fill is a plain coloured sector in the largest circle that fits,
        // without sprite or rounded corners. At 0.25 it runs from -90 to 0 degrees in 12 segments.
        // A full one falls through to the normal drawing below.
        if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            // From the top, clockwise (window y grows downward, so angles grow clockwise).
            Gfx.CircleSector(centre, rad, -90f, -90f + 360f * fill, Math.Max(8, (int)(48 * fill)), rl);
            return;
        }

        bool clipped = fill < 1f && (img.FillMethod == FillMethod.Horizontal || img.FillMethod == FillMethod.Vertical);
        if (clipped)
        {
            // Origin 0 keeps the left part, or the bottom part when vertical. With X 100, width
            // 200 and fill 0.25, origin 0 shows 100 to 150 and any other origin 250 to 300.
            Rectangle clip = img.FillMethod == FillMethod.Horizontal
                ? (img.FillOrigin == 0 ? new Rectangle(r.X, r.Y, r.Width * fill, r.Height) : new Rectangle(r.X + r.Width * (1 - fill), r.Y, r.Width * fill, r.Height))
                : (img.FillOrigin == 0 ? new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill) : new Rectangle(r.X, r.Y, r.Width, r.Height * fill));
            // A plain rectangle can be drawn at the clipped size directly. Sprites and rounded
            // shapes are drawn whole under a scissor, so they are uncovered rather than squashed.
            if (img.Sprite == null && radius < 0.5f) { Gfx.Rect(clip, rl); return; }
            Gfx.Scissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }

        if (img.Sprite != null)
        {
            // The lookup also marks the texture as used this frame, which spares it when copies
            // are freed after a scene switch.
            var tex = gpu.Texture(img.Sprite);
            // Render targets are stored upside down.
            float h = img.Sprite.RenderSource != null ? -tex.Height : tex.Height;
            Gfx.TexturePro(tex, new Rectangle(0, 0, tex.Width, h), rect, rl);
        }
        else if (radius >= 0.5f)
        {
            // Roundness is the radius as a share of half the shorter side: radius 10 on a 100 by
            // 40 box gives 0.5.
            float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
            Gfx.RectRounded(rect, roundness, Math.Clamp((int)(radius / 3f), 4, 16), rl);
        }
        else Gfx.Rect(rect, rl);

        if (clipped) Gfx.EndScissor();
    }

    private void DrawText(Text t, UiRect r, Vector2 scale)
    {
        if (t.Content.Length == 0 || t.Color.A <= 0.002f) return;
        float size = t.FontSize * scale.Y;
        var (ax, ay) = Align(t.Alignment);
        // Without a bold file, bold text is the regular face drawn twice, a pixel apart.
        var face = t.Bold && fonts.Bold.Loaded ? fonts.Bold : fonts.Regular;
        bool faux = t.Bold && !fonts.Bold.Loaded;
        // ShrinkToFit wins over Wrap: the text stays unwrapped and its size drops in proportion,
        // so 300 pixels of text at size 30 in a 200 pixel box is drawn at 20.
        bool wrap = t.Wrap && !t.ShrinkToFit;
        if (t.ShrinkToFit && r.Width > 0f)
        {
            float width = fonts.Measure(face, t.Content, 0, t.Content.Length, size);
            if (width > r.Width) size *= r.Width / width;
        }
        fonts.Draw(t.Content, face, faux, size, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), ax, ay, wrap, SceneRenderer.ToRl(t.DrawColor));
    }

    /// <summary>
    /// Horizontal and vertical shares, 0 for left or top and 1 for right or bottom. The last arm
    /// takes the lower right and any value not listed.
    /// </summary>
    private static (float, float) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };

    private static void DrawSlider(Slider s, UiRect r)
    {
        float trackH = MathF.Max(4f, r.Height * 0.35f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) * 0.5f, r.Width, trackH);
        // A slider that cannot be used has its fill and knob darkened; the track keeps its colour.
        var dim = s.Interactable ? 1f : 0.5f;
        Gfx.RectRounded(track, 1f, 8, SceneRenderer.ToRl(s.BackgroundColor));
        float t = Math.Clamp(s.NormalizedValue, 0f, 1f);
        // The fill is at least as wide as the track is high, leaving room for its round ends at
        // tiny values; at zero it is left out.
        if (t > 0f)
            Gfx.RectRounded(new Rectangle(track.X, track.Y, MathF.Max(trackH, track.Width * t), trackH), 1f, 8,
                SceneRenderer.ToRl(s.FillColor.Scaled(dim)));
        // The knob's centre travels the full width, so at either end half of it reaches past the
        // rect.
        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
        float kr = MathF.Max(6f, r.Height * 0.5f);
        Gfx.Circle(knob, kr, SceneRenderer.ToRl(new Color(0.1f, 0.1f, 0.12f, 0.35f)));
        Gfx.Circle(knob, kr * 0.85f, SceneRenderer.ToRl(new Color(dim, dim, dim)));
    }

    private void DrawInputField(InputField f, UiRect r, Vector2 scale)
    {
        float size = f.FontSize * scale.Y;
        float pad = InputField.TextPadding * scale.X;
        bool empty = f.Content.Length == 0;
        string shown = empty ? f.Placeholder : f.Content;
        var colour = empty ? f.PlaceholderColor : f.TextColor;
        var pos = new Vector2(r.X + pad, r.Y);
        var box = new Vector2(MathF.Max(1f, r.Width - 2 * pad), r.Height);
        // Text longer than the field is cut at its edge; the scissor stays open until the caret is
        // drawn.
        Gfx.Scissor((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var (selStart, selLength) = f.Selection;
        if (f.IsFocused && selLength > 0)
        {
            // Both edges are measured from the start of the text, and the highlight goes down
            // first so the letters stay on top.
            float x0 = pos.X + fonts.CaretX(fonts.Regular, f.Content, selStart, size);
            float x1 = pos.X + fonts.CaretX(fonts.Regular, f.Content, selStart + selLength, size);
            float h = size * 1.2f;
            Gfx.Rect(new Rectangle(x0, r.Y + (r.Height - h) * 0.5f, x1 - x0, h), SceneRenderer.ToRl(new Color(0.3f, 0.55f, 1f, 0.45f)));
        }
        fonts.Draw(shown, fonts.Regular, false, size, pos, box, 0f, 0.5f, false, SceneRenderer.ToRl(colour));
        if (f.CaretVisible)
        {
            // In an empty field the caret stands at the start, since the placeholder shown there
            // is not content.
            float x = pos.X + (empty ? 0f : fonts.CaretX(fonts.Regular, f.Content, f.CaretPosition, size));
            float h = size * 1.1f;
            Gfx.Rect(new Rectangle(x, r.Y + (r.Height - h) * 0.5f, MathF.Max(2f, size * 0.07f), h), SceneRenderer.ToRl(f.TextColor));
        }
        Gfx.EndScissor();
    }
}
