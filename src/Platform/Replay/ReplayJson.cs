/*
 * Turns a replay into JSON lines and back, with a writer and a reader for the header and for
 * frames. Writers emit exactly one JSON object into the caller's Utf8JsonWriter; line breaks and
 * flushing stay with the caller. Readers take a parsed line: ReadHeader goes with the first, then
 * ReadFrame with each later line and the frame number the caller expects, until it returns null.
 * Both directions share Letters and the same order of values per event kind, so a change to
 * WriteFrame needs its twin in Event. Content that breaks the checked rules raises a
 * FormatException whose message says what is wrong.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace SkyCrowd.Platform;

/// <summary>
/// The lines of a replay file, one JSON object a line: the header, then one line a frame
/// (<c>{"f":N,"dt":D,"in":[...]}</c>, each event a short array such as <c>["p",x,y]</c> or <c>["k","A",true]</c>),
/// then <c>{"end":FRAMES}</c>. Numbers are written so that they read back to the same bits.
/// </summary>
internal static class ReplayJson
{
    public const string Marker = "skycrowd";
    /// <summary>
    /// ReadHeader accepts this one number only, so raising it makes files written with the old
    /// number unreadable.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// The position of a code is the numeric value of its InputEventKind: WriteFrame indexes by the
    /// kind and Event turns the found index back into one. Reordering the list, or the enum,
    /// changes the meaning of files already written; a new kind needs its code at the matching
    /// position.
    /// </summary>
    private static readonly string[] Letters = ["p", "m", "k", "s", "x", "t", "c", "screen", "pause", "d", "cmd"];

    public static void WriteHeader(Utf8JsonWriter w, ReplayHeader header)
    {
        w.WriteStartObject();
        w.WriteString("replay", Marker);
        w.WriteNumber("format", Format);
        w.WriteString("version", header.Version);
        w.WriteNumber("seed", header.Seed);
        w.WriteStartArray("screen");
        w.WriteNumberValue(header.Width);
        w.WriteNumberValue(header.Height);
        w.WriteEndArray();
        w.WriteStartObject("info");
        foreach (var (key, value) in header.Info) w.WriteString(key, value);
        w.WriteEndObject();
        // Each setting becomes three strings, such as ["volume","float","0.5"]. The value stays
        // text whatever its kind, and the lower-case kind must be one of the words ReadHeader
        // matches.
        w.WriteStartArray("prefs");
        foreach (var value in header.Prefs)
        {
            w.WriteStartArray();
            w.WriteStringValue(value.Key);
            w.WriteStringValue(value.Kind.ToString().ToLowerInvariant());
            w.WriteStringValue(value.Value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The order of the values after the code is the format itself, because Event reads them by
    /// position. An empty event list still writes "in":[], which ReadFrame requires.
    /// </summary>
    public static void WriteFrame(Utf8JsonWriter w, int frame, double delta, List<InputEvent> events)
    {
        w.WriteStartObject();
        w.WriteNumber("f", frame);
        w.WriteNumber("dt", delta);
        w.WriteStartArray("in");
        foreach (var e in events)
        {
            w.WriteStartArray();
            w.WriteStringValue(Letters[(int)e.Kind]);
            switch (e.Kind)
            {
                case InputEventKind.Pointer or InputEventKind.Scroll or InputEventKind.Screen or InputEventKind.MouseMotion:
                    w.WriteNumberValue(e.Position.X);
                    w.WriteNumberValue(e.Position.Y);
                    break;
                case InputEventKind.MouseButton:
                    w.WriteNumberValue(e.Id);
                    w.WriteBooleanValue(e.Down);
                    break;
                case InputEventKind.Key:
                    // Stored by name, not number, so a replay survives a renumbering of Key but
                    // not a renaming of its members.
                    w.WriteStringValue(((Key)e.Id).ToString());
                    w.WriteBooleanValue(e.Down);
                    break;
                case InputEventKind.Text or InputEventKind.Command:
                    // A null text is written as JSON null, which Event reads back as an empty
                    // string.
                    w.WriteStringValue(e.Text);
                    break;
                case InputEventKind.Touch:
                    w.WriteNumberValue(e.Id);
                    w.WriteNumberValue(e.Position.X);
                    w.WriteNumberValue(e.Position.Y);
                    w.WriteBooleanValue(e.Down);
                    break;
                case InputEventKind.TouchCancel:
                    w.WriteNumberValue(e.Id);
                    break;
                case InputEventKind.Pause:
                    w.WriteBooleanValue(e.Down);
                    break;
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static void WriteEnd(Utf8JsonWriter w, int frames)
    {
        w.WriteStartObject();
        w.WriteNumber("end", frames);
        w.WriteEndObject();
    }

    public static ReplayHeader ReadHeader(JsonElement e)
    {
        // The kind is tested before GetString, which throws a different exception type on a number
        // or an object.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("replay", out var marker) || marker.ValueKind != JsonValueKind.String ||
            marker.GetString() != Marker)
            throw new FormatException("it is not a SkyCrowd replay (its first line has no \"replay\": \"skycrowd\")");
        var format = Int(e, "format");
        // Checked before the other fields, so a file of another format is reported as such and not
        // as one with a missing property.
        if (format != Format) throw new FormatException($"it uses replay format {format}; this game reads format {Format}");
        var screen = Property(e, "screen", JsonValueKind.Array);
        if (screen.GetArrayLength() != 2) throw new FormatException("\"screen\" must be [width, height]");
        var info = new Dictionary<string, string>(StringComparer.Ordinal);
        // A name that occurs twice keeps its last value, since the indexer overwrites.
        foreach (var item in Property(e, "info", JsonValueKind.Object).EnumerateObject())
            info[item.Name] = item.Value.ValueKind == JsonValueKind.String ? item.Value.GetString()! : throw new FormatException($"\"info.{item.Name}\" must be text");
        var prefs = new List<ReplayHeader.StoredValue>();
        foreach (var item in Property(e, "prefs", JsonValueKind.Array).EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3) throw new FormatException("each stored setting must be [key, kind, value]");
            // A JSON null gives a null string here, matches none of the three words and ends in
            // the last arm.
            var kind = item[1].GetString() switch
            {
                "int" => PrefsKind.Int,
                "float" => PrefsKind.Float,
                "string" => PrefsKind.String,
                var other => throw new FormatException($"stored setting kind \"{other}\" is not int, float or string"),
            };
            var key = item[0].GetString() ?? throw new FormatException("a stored setting has no key");
            var value = item[2].GetString() ?? throw new FormatException($"stored setting \"{key}\" has no value");
            // Parsing is only a test: the number is discarded and the text itself is kept. The
            // invariant culture makes "0.5" valid on every machine, while an int setting holding
            // "1.5" is refused.
            if (kind == PrefsKind.Int && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ||
                kind == PrefsKind.Float && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"stored setting \"{key}\" holds \"{value}\", which is not a {item[1].GetString()}");
            prefs.Add(new ReplayHeader.StoredValue(key, kind, value));
        }
        return new ReplayHeader(Text(e, "version"), Int(e, "seed"), screen[0].GetInt32(), screen[1].GetInt32(), info, prefs);
    }

    /// <summary>A frame line, or null for the end line (whose frame count is then in <paramref name="end"/>).</summary>
    public static ReplayFrame? ReadFrame(JsonElement e, int expected, out int end)
    {
        // Stays -1 for a frame line; the null return is what marks the end line.
        end = -1;
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a line must be a JSON object");
        // Looked for first, so a line with an "end" property is the end line whatever else it
        // holds.
        if (e.TryGetProperty("end", out _))
        {
            end = Int(e, "end");
            return null;
        }
        var frame = Int(e, "f");
        // Frames must follow one another without a gap or repeat: with 7 expected, both 6 and 8
        // are refused.
        if (frame != expected) throw new FormatException($"frame {frame} where frame {expected} was expected");
        var delta = Property(e, "dt", JsonValueKind.Number).GetDouble();
        // Written as a negated test so that NaN would fail along with zero and negative values.
        // Infinity needs its own test, because an oversized number such as 1e999 is read as
        // infinity.
        if (!(delta > 0) || double.IsInfinity(delta)) throw new FormatException($"frame {frame} has a delta of {delta}");
        var events = new List<InputEvent>();
        foreach (var item in Property(e, "in", JsonValueKind.Array).EnumerateArray()) events.Add(Event(item));
        return new ReplayFrame(delta, events);
    }

    /// <summary>
    /// Rebuilds one event from its array: the code picks the kind, and the kind fixes the number
    /// and types of the values that follow.
    /// </summary>
    private static InputEvent Event(JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() == 0 || a[0].ValueKind != JsonValueKind.String)
            throw new FormatException("an input event must be an array that starts with its kind");
        var kind = (InputEventKind)Array.IndexOf(Letters, a[0].GetString());
        // Array.IndexOf gives -1 for a code that is not in the list.
        if ((int)kind < 0) throw new FormatException($"input event kind \"{a[0].GetString()}\" is unknown");
        // The count includes the code itself, hence n - 1 in the message: a pointer event has 3
        // elements but 2 values. Each case calls this before it indexes, so no later a[i] can run
        // past the end.
        int Arity(int n) => a.GetArrayLength() == n ? n : throw new FormatException($"input event \"{a[0].GetString()}\" must have {n - 1} values");
        // Takes two neighbouring elements, x at i and y at i + 1.
        Vector2 At(int i) => new(a[i].GetSingle(), a[i + 1].GetSingle());
        switch (kind)
        {
            case InputEventKind.Pointer or InputEventKind.Scroll or InputEventKind.Screen or InputEventKind.MouseMotion:
                Arity(3);
                var at = At(1);
                // Both sides must be at least 1, so 0.5 is refused as well as 0; the other
                // position kinds may hold any coordinates.
                if (kind == InputEventKind.Screen && (at.X < 1 || at.Y < 1)) throw new FormatException($"screen size {at.X} x {at.Y} is not positive");
                return new InputEvent(kind, Position: at);
            case InputEventKind.MouseButton:
                Arity(3);
                var button = a[1].GetInt32();
                // The cast folds two tests into one: -1 becomes 4294967295 and fails the upper
                // bound too.
                if ((uint)button >= InputState.MouseButtonCount) throw new FormatException($"mouse button {button} does not exist");
                return new InputEvent(kind, button, Down: a[2].GetBoolean());
            case InputEventKind.Key:
                Arity(3);
                // Names must match in case. Enum.TryParse also accepts digits, so IsDefined is
                // needed to turn away numbers that belong to no member.
                if (!Enum.TryParse<Key>(a[1].GetString(), false, out var key) || key == Key.None || !Enum.IsDefined(key))
                    throw new FormatException($"key \"{a[1].GetString()}\" is unknown");
                return new InputEvent(kind, (int)key, Down: a[2].GetBoolean());
            case InputEventKind.Text or InputEventKind.Command:
                Arity(2);
                return new InputEvent(kind, Text: a[1].GetString() ?? "");
            case InputEventKind.Touch:
                Arity(5);
                // The values are id, x, y and down, so [code,3,10,20,true] is touch 3 held at (10,
                // 20).
                return new InputEvent(kind, a[1].GetInt32(), At(2), a[4].GetBoolean());
            case InputEventKind.TouchCancel:
                Arity(2);
                return new InputEvent(kind, a[1].GetInt32());
            // Takes a kind without a case above; WriteFrame gives Pause this shape, a single
            // boolean after the code.
            default:
                Arity(2);
                return new InputEvent(kind, Down: a[1].GetBoolean());
        }
    }

    /// <summary>
    /// A missing property and one of the wrong kind fail with the same message, so callers can read
    /// the result as that kind without testing again.
    /// </summary>
    private static JsonElement Property(JsonElement e, string name, JsonValueKind kind) =>
        e.TryGetProperty(name, out var value) && value.ValueKind == kind
            ? value
            : throw new FormatException($"\"{name}\" is missing or not a{(kind == JsonValueKind.Array ? "n" : "")} {kind.ToString().ToLowerInvariant()}");

    /// <summary>
    /// Fails for a fraction such as 1.5 and for a number outside the int range, such as 3000000000.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        Property(e, name, JsonValueKind.Number).TryGetInt32(out var value) ? value : throw new FormatException($"\"{name}\" is not a whole number");

    /// <summary>
    /// GetString cannot give null here, because JSON null has its own kind and Property has already
    /// refused it.
    /// </summary>
    private static string Text(JsonElement e, string name) => Property(e, name, JsonValueKind.String).GetString()!;
}
