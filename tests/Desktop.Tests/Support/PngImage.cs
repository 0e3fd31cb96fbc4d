/*
 * Turns a PNG file into plain RGB bytes that a test can index by pixel. Read walks the chunks,
 * takes size and channel count from IHDR, joins the IDAT data, inflates it and passes it to
 * Unfilter, which undoes the row filters and drops alpha. Instances come only from Read, which
 * fails on a bit depth, colour type or interlacing it does not handle.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the game writes, so tests can look at the pixels.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Three bytes a pixel, top row first.</summary>
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var file = File.ReadAllBytes(path);
        Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Colour type {data[9]} is not read here.") };
                // Unfilter expects whole rows from top to bottom, so an interlaced file is
                // refused.
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") compressed.Write(data);
            // Length, type and checksum take 4 bytes each beside the data; the checksum is skipped
            // unread. IHDR, with 13 data bytes, moves the walk from 8 to 33.
            at += 12 + length;
        }
        // The IDAT chunks form one zlib stream, so inflating waits until all are joined, then
        // starts from the beginning.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each raw row is a filter byte and then stride bytes: at 540 RGB pixels the stride is
            // 1620, so row 2 starts at 3242.
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left, a whole pixel back, with zeros outside the picture.
                // They are read from decoded bytes, so rows and bytes must be handled in order.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
        }
        if (channels == 3) return rows;
        var rgb = new byte[width * height * 3];
        for (int i = 0, o = 0; i < rows.Length; i += 4)
        {
            rgb[o++] = rows[i];
            rgb[o++] = rows[i + 1];
            rgb[o++] = rows[i + 2];
        }
        return rgb;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. For a=10, b=20, c=12, p is 18 and the distances are 8, 2 and 6, so
        // b is taken.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
