using System.Numerics;

namespace RoboShift.Platform.Rendering;

/// <summary>A shared look: changing a material changes every renderer that uses it (a random texture
/// change on one user shows on all). Give a renderer its own copy with <see cref="Clone"/>.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color Emission { get; set; } = Color.Black;
    public Texture? Texture { get; set; }
    /// <summary>Scrolls the texture: scrolling water and tank tracks move this every frame.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn without light or fog (sky, glows, interface-like 3D markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by the colour's alpha; drawn after opaque things.</summary>
    public bool Transparent { get; set; }

    public Material() { }
    public Material(string name, Color color) { Name = name; Color = color; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>A picture made in code: RGBA8 pixels, row 0 at the top. Bump <see cref="Version"/> after edits.
/// The picture of a <see cref="RenderTarget"/> (<see cref="RenderTarget.Texture"/>) has no pixels here: a camera
/// draws it on the graphics card.</summary>
public sealed class Texture
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Repeat (for scrolling) rather than clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The render target this texture shows, or null for a picture made of pixels.</summary>
    public RenderTarget? RenderSource { get; }

    internal Texture(RenderTarget source)
    {
        Name = "render target"; Width = source.Width; Height = source.Height;
        Pixels = Array.Empty<byte>();
        RenderSource = source;
        Repeat = false;
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
