using System.Buffers.Binary;
using Vorlix.Content.Tests;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Windows icon files: a 6-byte header (0, type 1, the count), a 16-byte entry per image (width
/// and height with 0 for 256, colours, reserved, planes, bits per pixel, the image's length and
/// offset), then the images. The 256-pixel image is a PNG; the smaller ones are 32-bit bitmaps
/// (a BITMAPINFOHEADER of twice the height, BGRA rows bottom-up, then a 1-bit mask, here all
/// clear: the alpha says what shows), which every part of Windows reads. Little-endian throughout.
/// </summary>
internal static class Ico
{
    /// <summary>The sizes Windows asks an executable for: the shell at 100-250 % scale, the taskbar, Explorer's views.</summary>
    public static readonly int[] Sizes = [16, 20, 24, 32, 40, 48, 64, 96, 128, 256];

    public static byte[] Write(IEnumerable<(int Pixels, byte[] Rgba)> images)
    {
        var data = images.Select(i => (i.Pixels, Image: i.Pixels >= 256 ? Png.Encode(i.Pixels, i.Pixels, i.Rgba) : Bitmap(i.Pixels, i.Rgba))).ToList();
        var file = new MemoryStream();
        var header = new byte[6 + (16 * data.Count)];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)data.Count);
        var offset = header.Length;
        for (var i = 0; i < data.Count; i++)
        {
            var entry = header.AsSpan(6 + (16 * i));
            entry[0] = entry[1] = (byte)(data[i].Pixels & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], data[i].Image.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += data[i].Image.Length;
        }
        file.Write(header);
        foreach (var (_, image) in data)
        {
            file.Write(image);
        }
        return file.ToArray();
    }

    /// <summary>Each image's size as its entry says, with its pixels as RGBA, whichever form it is in.</summary>
    public static List<(int Pixels, byte[] Rgba)> Read(byte[] file)
    {
        Assert.True(file.Length >= 6 && BinaryPrimitives.ReadUInt16LittleEndian(file) == 0 && BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)) == 1, "not an icon file");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        Assert.True(file.Length >= 6 + (16 * count), "the entries run past the end");
        var images = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var entry = file.AsSpan(6 + (16 * i), 16);
            var pixels = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var at = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(length > 0 && at >= 0 && (long)at + length <= file.Length, $"image {i} claims bytes {at}+{length} of {file.Length}");
            images.Add((pixels, Pixels(file.AsSpan(at, length).ToArray(), pixels)));
        }
        return images;
    }

    public static byte[] Pixels(byte[] image, int pixels)
    {
        if (image.AsSpan().StartsWith<byte>([0x89, (byte)'P', (byte)'N', (byte)'G']))
        {
            var png = Png.Decode(image);
            Assert.True(png.Width == pixels && png.Height == pixels, $"a {png.Width}x{png.Height} PNG in a {pixels}-pixel entry");
            return png.Rgba;
        }
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
        Assert.Equal((pixels, pixels * 2, 32), (BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8)), (int)BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(14))));
        var rgba = new byte[pixels * pixels * 4];
        for (var y = 0; y < pixels; y++)
        {
            var row = image.AsSpan(40 + ((pixels - 1 - y) * pixels * 4), pixels * 4);
            for (var x = 0; x < pixels; x++)
            {
                var o = (y * pixels + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (row[(x * 4) + 2], row[(x * 4) + 1], row[x * 4], row[(x * 4) + 3]);
            }
        }
        return rgba;
    }

    private static byte[] Bitmap(int pixels, byte[] rgba)
    {
        var maskRow = ((pixels + 31) / 32) * 4;
        var image = new byte[40 + (pixels * pixels * 4) + (maskRow * pixels)];
        BinaryPrimitives.WriteInt32LittleEndian(image, 40);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(4), pixels);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(8), pixels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(14), 32);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(20), (pixels * pixels * 4) + (maskRow * pixels));
        for (var y = 0; y < pixels; y++)
        {
            var row = image.AsSpan(40 + ((pixels - 1 - y) * pixels * 4), pixels * 4);
            for (var x = 0; x < pixels; x++)
            {
                var o = (y * pixels + x) * 4;
                (row[x * 4], row[(x * 4) + 1], row[(x * 4) + 2], row[(x * 4) + 3]) = (rgba[o + 2], rgba[o + 1], rgba[o], rgba[o + 3]);
            }
        }
        return image;
    }
}
