/*
 * Decodes a whole PNG file into memory and answers colour questions about its pixels. Read walks
 * the chunks, joins the compressed data, inflates it, undoes the row filters and widens the result
 * to four bytes per pixel. The private constructor runs only after that, so an instance holds a
 * finished picture. Count goes through the pixel indexer, which does the clamping and the scaling
 * to 0..1; alpha is stored but not returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TestSupport;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the window's screenshots are) into RGBA pixels, top row first.</summary>
internal sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    /// <summary>Channels 0..1 of pixel (x, y), y from the top; a point off the picture reads its nearest edge pixel.</summary>
    public Rgb this[int x, int y]
    {
        get
        {
            int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
            return new Rgb(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
        }
    }

    /// <summary>The pixel nearest to a point (PNG pixels, top-left origin).</summary>
    public Rgb this[Vector2 at] => this[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];

    /// <summary>
    /// Counts the pixels of a box (inclusive, PNG pixels, top-left origin) that <paramref name="pixel"/> accepts:
    /// how much text, ink or colour a region holds.
    /// </summary>
    public PixelCount Count(PixelBox box, Func<Rgb, bool> pixel)
    {
        int matching = 0, total = 0;
        // Both ends are included, so X0 = 2 to X1 = 4 visits 3 columns; reversed corners give 0 of
        // 0. Positions off the picture count too, with the edge pixel's colour.
        for (int y = box.Y0; y <= box.Y1; y++)
            for (int x = box.X0; x <= box.X1; x++)
            {
                total++;
                if (pixel(this[x, y])) matching++;
            }
        return new PixelCount(matching, total);
    }

    public static Png Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (!file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        // One zlib stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                channels = data[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {data[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Steps over length, type and CRC (4 bytes each) plus the data: a 13-byte IHDR at 8
            // leads to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row starts with its filter byte, hence stride + 1; with a stride of
            // 30, row 2 starts at 62 in src but at 60 in rows.
            byte filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The left, upper and upper-left neighbours come from bytes already decoded, so
                // rows must run top down and left to right. Neighbours outside the picture are 0.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                int v = src[y * (stride + 1) + 1 + x];
                // The cast keeps the low eight bits, as PNG filters need: 200 + 100 gives 44.
                rows[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * channels];
            rgba[i * 4 + 1] = rows[i * channels + 1];
            rgba[i * 4 + 2] = rows[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? rows[i * channels + 3] : (byte)255;
        }
        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // The order of the comparisons settles ties: a, then b, then c. For 10, 20, 12, p is 18
        // and the distances 8, 2, 6 pick b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
