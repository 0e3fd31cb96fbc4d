using System.Text.Json;

namespace SkyCrowd.Platform;

/// <summary>
/// A recorded run read back whole and checked before anything plays: a header, every frame in order, and the end line
/// that says the recording closed properly. Anything else (another format, a damaged or cut-off file, frames out of
/// order, text after the end) is a <see cref="ReplayFileException"/> that names the file and the line.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Larger than any recording of a long session (an hour at 60 frames a second is about 20 MB).</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    private ReplayFile(ReplayHeader header, IReadOnlyList<ReplayFrame> frames)
    {
        Header = header;
        Frames = frames;
    }

    public ReplayHeader Header { get; }
    public IReadOnlyList<ReplayFrame> Frames { get; }

    public static ReplayFile Load(string path)
    {
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayFileException($"Replay file {name} does not exist.");
        // Pipes and devices report no length: refusing them here keeps a pipe from blocking the start for good.
        if (info.Length == 0) throw new ReplayFileException($"Replay file {name} is empty or not a regular file.");
        if (info.Length > MaxBytes) throw new ReplayFileException($"Replay file {name} is {info.Length} bytes; a replay is at most {MaxBytes}.");

        string[] lines;
        try
        {
            lines = File.ReadAllLines(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"Replay file {name} cannot be read: {e.Message}");
        }
        return Parse(name, lines);
    }

    /// <summary>Reads the lines of a replay; <paramref name="name"/> is only for the error text.</summary>
    public static ReplayFile Parse(string name, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) throw new ReplayFileException($"Replay file {name} is empty.");
        var line = 0;
        try
        {
            var header = ReplayJson.ReadHeader(Element(lines[0]));
            var frames = new List<ReplayFrame>();
            for (line = 1; line < lines.Count; line++)
            {
                var frame = ReplayJson.ReadFrame(Element(lines[line]), frames.Count, out var end);
                if (frame != null)
                {
                    frames.Add(frame);
                    continue;
                }
                if (end != frames.Count) throw new FormatException($"the end line says {end} frames, but {frames.Count} were recorded");
                if (line != lines.Count - 1 && !RestIsBlank(lines, line + 1)) throw new FormatException("there is text after the end line");
                return new ReplayFile(header, frames);
            }
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            throw new ReplayFileException($"Replay file {name} line {line + 1}: {e.Message}.");
        }
        throw new ReplayFileException($"Replay file {name} is cut short: it has no end line after its {lines.Count - 1} frames.");
    }

    private static bool RestIsBlank(IReadOnlyList<string> lines, int from)
    {
        for (var i = from; i < lines.Count; i++)
            if (!string.IsNullOrWhiteSpace(lines[i])) return false;
        return true;
    }

    private static JsonElement Element(string line)
    {
        using var document = JsonDocument.Parse(line);
        return document.RootElement.Clone();
    }
}
