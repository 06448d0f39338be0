/*
 * Decodes a PNG file into plain RGB bytes so that tests can judge a screenshot by its pixels. Read
 * does the whole job: it walks the chunks, joins the compressed data, inflates it, and undoes the
 * row filters from the top down, since a row may build on the one above. The indexer, Share and
 * DistinctColours then work on the finished array. Alpha takes part in the unfiltering but is not
 * kept.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Broadside.Tests.Smoke;

/// <summary>A decoded 8-bit RGB or RGBA PNG (non-interlaced), enough to look at the game's screenshots.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Three bytes per pixel, top row first.</summary>
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie end to end, three bytes a pixel: in a picture 4 wide, x 1 and y 2 give (2 *
            // 4 + 1) * 3 = 27.
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form a single zlib stream, so
        // they are joined before anything is inflated.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG: depth {depth}, interlace {interlace}");
                channels = colour switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"unsupported PNG colour type {colour}"),
                };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each around the data, so the 13-byte IHDR
            // at 8 leads on to 33.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        int stride = width * channels;
        // Each row carries its filter number in one extra byte ahead of its pixels: 2 × 3 RGB
        // pixels need (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, and the decompressor reads from where the stream
        // stands.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what the filters take as the row above the first.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = raw[start];
            Array.Copy(raw, start + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The line is decoded in place from left to right, so the byte one pixel back
                // already holds its final value.
                int left = i >= channels ? line[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // Sums wrap at 256, as the filters require: 250 + 10 gives 4.
                line[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + left),
                    2 => (byte)(line[i] + up),
                    3 => (byte)(line[i] + (left + up) / 2),
                    4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"bad PNG filter {filter} on row {y}"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 3;
                rgb[o] = line[x * channels];
                rgb[o + 1] = line[x * channels + 1];
                rgb[o + 2] = line[x * channels + 2];
            }
            (previous, line) = (line, previous);
        }
        return new PngImage(width, height, rgb);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The share of pixels in the rectangle that satisfy <paramref name="test"/>.</summary>
    public double Share(int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        long hits = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
                if (test(this[x, y])) hits++;
        return hits / (double)(width * height);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs the three channels into one number, so equal colours fall together in the set: (1,
        // 2, 3) becomes 0x010203.
        for (int i = 0; i < Rgb.Length; i += 3) seen.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        return seen.Count;
    }
}
