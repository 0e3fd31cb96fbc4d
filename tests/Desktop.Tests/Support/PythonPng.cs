/*
 * Gets the pixels of a PNG from a python3 child process, sharing no decoding code with PngImage,
 * so that a mistake in one reader is not repeated in the other. Read runs the Decoder script on
 * the file, checks its exit code and splits its text output into rows of hex colours. Pixel turns
 * one of those into bytes only when asked.
 */
using System.Diagnostics;

namespace SkyCrowd.Desktop.Tests;

/// <summary>
/// Decodes a PNG file with Python's standard zlib, an independent reader of what the game writes: 8-bit RGB or RGBA,
/// every row filter undone. The pixels come back as RGB, top row first.
/// </summary>
internal sealed class PythonPng
{
    /// <summary>
    /// Prints "width height" on the first line, then one line a row with a six-digit hex colour for
    /// each pixel, alpha left out; Read relies on that layout. A wrong checksum, a failed assert or
    /// an unknown colour type ends the script with a non-zero exit code. Each line is unfiltered in
    /// place, so prev holds decoded bytes for the next row.
    /// </summary>
    private const string Decoder = """
        import struct, sys, zlib
        data = open(sys.argv[1], 'rb').read()
        assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
        pos, idat = 8, b''
        while pos < len(data):
            length, kind = struct.unpack('>I4s', data[pos:pos + 8])
            body = data[pos + 8:pos + 8 + length]
            if zlib.crc32(kind + body) != struct.unpack('>I', data[pos + 8 + length:pos + 12 + length])[0]:
                raise SystemExit('bad checksum in ' + kind.decode())
            if kind == b'IHDR':
                width, height, depth, colour = struct.unpack('>IIBB', body[:10])
            elif kind == b'IDAT':
                idat += body
            pos += 12 + length
        channels = {2: 3, 6: 4}[colour]
        assert depth == 8
        raw, stride, rows, prev = zlib.decompress(idat), width * channels, [], bytearray(width * channels)
        for y in range(height):
            kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
            for i in range(stride):
                a = line[i - channels] if i >= channels else 0
                b = prev[i]
                c = prev[i - channels] if i >= channels else 0
                if kind == 1: line[i] = (line[i] + a) & 255
                elif kind == 2: line[i] = (line[i] + b) & 255
                elif kind == 3: line[i] = (line[i] + (a + b) // 2) & 255
                elif kind == 4:
                    p = a + b - c
                    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                    line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
            rows.append(line)
            prev = line
        out = sys.stdout
        out.write('%d %d\n' % (width, height))
        for line in rows:
            out.write(' '.join('%02x%02x%02x' % (line[x * channels], line[x * channels + 1], line[x * channels + 2]) for x in range(width)) + '\n')
        """;

    /// <summary>
    /// Indexed by row first, then column; each entry is six hex digits.
    /// </summary>
    private readonly string[][] _rows;

    private PythonPng(int width, int height, string[][] rows)
    {
        Width = width;
        Height = height;
        _rows = rows;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/> of row <paramref name="y"/>, rows counted from the top.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var hex = _rows[y][x];
        // "ff8000" gives (255, 128, 0).
        return (Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..], 16));
    }

    public static PythonPng Read(string path)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -c the script is itself an argument, so the path added after it becomes
        // sys.argv[1].
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Decoder);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        // Both pipes must be drained at once: if errors were left unread while this thread reads
        // the output, a full error pipe would block the child and neither side would go on.
        var error = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        process.WaitForExit();
        // Checked before the lines are used, as a failed script may have printed none.
        Assert.True(process.ExitCode == 0, "python3 could not decode " + path + ": " + error.Result);
        var size = lines[0].Split(' ');
        var rows = lines.Skip(1).Select(l => l.Split(' ')).ToArray();
        return new PythonPng(int.Parse(size[0]), int.Parse(size[1]), rows);
    }
}
