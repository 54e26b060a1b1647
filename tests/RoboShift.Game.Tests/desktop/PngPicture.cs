/*
 * Decodes a PNG screenshot into plain RGBA bytes, so tests can read single pixels and count
 * colours. Load walks the chunks, joins the IDAT bodies, inflates them, undoes the row filters and
 * widens the result to four bytes a pixel; the indexer and DistinctColours then work from that
 * array. Rows are taken as non-interlaced, and chunk checksums are passed over unread.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RoboShift.Game.Tests.desktop;

/// <summary>Reads the 8-bit RGB or RGBA PNG files the window writes, so tests can look at the picture.</summary>
internal sealed class PngPicture
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private PngPicture(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    /// <summary>
    /// Callers keep x below Width: the offset is y * Width + x, so a larger x lands in the next
    /// row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public static PngPicture Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                // The header body holds the width in bytes 0 to 3, the height in 4 to 7, the bit
                // depth in 8 and the colour type in 9, all big-endian.
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit PNG files are read here");
                colourType = body[9];
                if (colourType != 2 && colourType != 6) throw new InvalidDataException("only RGB and RGBA PNG files are read here");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields of four bytes each, so a chunk
            // with a 100-byte body moves pos on by 112.
            pos += 12 + len;
        }
        int bpp = colourType == 6 ? 4 : 3, stride = width * bpp;
        // The IDAT bodies form one compressed stream, so inflating waits until all are joined, and
        // the stream must be rewound after writing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row has one filter byte in front: an RGBA row 1280 pixels wide takes 5120 + 1
        // bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A single Read may return fewer bytes than asked for, hence the loop.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG data ends early");
            read += n;
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Here a, b and c are the same channel of the left, upper and upper-left pixels,
                // or 0 outside the picture. They come from decoded bytes, so rows must run top
                // down and bytes left to right.
                int a = x >= bpp ? pixels[y * stride + x - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[(y - 1) * stride + x - bpp] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 = 300 is
                // stored as 44.
                pixels[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * bpp]; rgba[i * 4 + 1] = pixels[i * bpp + 1]; rgba[i * 4 + 2] = pixels[i * bpp + 2];
            rgba[i * 4 + 3] = bpp == 4 ? pixels[i * bpp + 3] : (byte)255;
        }
        return new PngPicture(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many distinct colours a region has, each channel cut to 3 bits (so shading noise is not counted).</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                // Packs the three 3-bit values into one 9-bit key, so at most 512 colours can be
                // told apart; red values 224 to 255 count as one. The bounds x1 and y1 are
                // exclusive.
                seen.Add((r >> 5) << 6 | (g >> 5) << 3 | (b >> 5));
            }
        return seen.Count;
    }
}
