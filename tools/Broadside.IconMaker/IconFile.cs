/*
 * Turns an SVG drawing into the bytes of an icon file, and reads such bytes back into PNG
 * pictures. FromSvg loads the drawing once, renders it at each size through Png and hands the
 * results to Pack, which writes a header, a directory and then the pictures. Read follows the
 * directory's offsets and lengths the other way, which lets the program look for each picture
 * inside a built executable. Writing the icon to disk is left to the caller.
 */
using System.Buffers.Binary;
using SkiaSharp;
using Svg.Skia;

namespace Broadside.IconMaker;

/// <summary>
/// A Windows icon file (.ico) drawn from an SVG at the sizes Explorer and the task bar ask for, each picture stored
/// as a PNG (what Windows reads since Vista, and far smaller than bitmaps at 256 px).
/// </summary>
public static class IconFile
{
    /// <summary>
    /// Each size must lie between 1 and 256, because a directory entry holds it in one byte.
    /// </summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    private const int DirectorySize = 6, EntrySize = 16;

    public static byte[] FromSvg(string svgPath)
    {
        using var svg = new SKSvg();
        using var stream = File.OpenRead(svgPath);
        var picture = svg.Load(stream) ?? throw new InvalidDataException($"{svgPath} is not a drawing Svg.Skia can read");
        var pngs = new List<byte[]>(Sizes.Length);
        foreach (int size in Sizes) pngs.Add(Png(picture, size));
        return Pack(Sizes, pngs);
    }

    /// <summary>The pictures' sizes and PNG bytes, as the file lists them.</summary>
    public static List<(int Size, byte[] Png)> Read(byte[] ico)
    {
        // The length is tested first, so a short array is refused before its fields are read. An
        // icon starts with 0, then type 1.
        if (ico.Length < DirectorySize || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(0)) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1)
            throw new InvalidDataException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var pictures = new List<(int, byte[])>(count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(DirectorySize + i * EntrySize, EntrySize);
            int width = entry[0] == 0 ? 256 : entry[0], height = entry[1] == 0 ? 256 : entry[1];
            if (width != height) throw new InvalidDataException($"picture {i} is not square");
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Each picture is copied out, so it does not share memory with the input array.
            pictures.Add((width, ico.AsSpan(offset, length).ToArray()));
        }
        return pictures;
    }

    private static byte[] Pack(int[] sizes, List<byte[]> pngs)
    {
        // Picture data starts right after the directory: seven sizes give 6 + 16 × 7 = 118. If the
        // first PNG has 500 bytes, the second starts at 618.
        int offset = DirectorySize + EntrySize * sizes.Length;
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[DirectorySize];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)sizes.Length);
        output.Write(head);
        Span<byte> entry = stackalloc byte[EntrySize];
        for (int i = 0; i < sizes.Length; i++)
        {
            // The buffer is reused for each entry; clearing it keeps bytes 2 and 3, which are not
            // set below, at zero.
            entry.Clear();
            // 256 is written as 0: the field is one byte.
            entry[0] = entry[1] = (byte)(sizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += pngs[i].Length;
        }
        // The pictures must follow in directory order, since the offsets above were summed that
        // way.
        foreach (var png in pngs) output.Write(png);
        return output.ToArray();
    }

    private static byte[] Png(SKPicture picture, int size)
    {
        var bounds = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Skia applies the later translation to the points first, so the drawing's top left
            // corner moves to 0, 0 and is then scaled. Each axis has its own factor, so a drawing
            // that is not square is stretched to fill the picture.
            canvas.Scale(size / bounds.Width, size / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
