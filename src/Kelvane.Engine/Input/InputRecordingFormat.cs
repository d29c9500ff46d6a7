/*
 * Converts between RecordedInput values and lines of JSON text, for InputRecorder on the writing
 * side and InputReplay.Load on the reading side. Both directions take a kind's name from one
 * dictionary and its list of fields from FieldsOf, so the two can't disagree about which fields a
 * line carries. Reading goes down in steps: Read checks the order of lines, ParseLine the JSON
 * syntax, ParseObject the set of fields and ReadField each value. The steps below Read hand back
 * either an input or a problem text, to which Read adds the line number. The class keeps no state
 * between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Kelvane.Engine.Input;

/// <summary>
/// Input recordings as JSON lines, one <see cref="RecordedInput"/> a line in frame order, for example
/// <c>{"frame":12,"event":"button-down","button":0}</c>. The last line of a finished recording is
/// <c>{"frame":N,"event":"end"}</c>. Reading is strict: a line that is not exactly one of these says why.
/// </summary>
public static class InputRecordingFormat
{
    /// <summary>
    /// Must stay above the two fields built from it, because static initializers run in the order
    /// they are written. A kind without an entry makes NameOf throw, and two kinds sharing a name
    /// would make building the reverse dictionary throw.
    /// </summary>
    private static readonly Dictionary<RecordedInputKind, string> s_names = new()
    {
        [RecordedInputKind.Move] = "move",
        [RecordedInputKind.ButtonDown] = "button-down",
        [RecordedInputKind.ButtonUp] = "button-up",
        [RecordedInputKind.ButtonTap] = "button-tap",
        [RecordedInputKind.Scroll] = "scroll",
        [RecordedInputKind.TouchDown] = "touch-down",
        [RecordedInputKind.TouchMove] = "touch-move",
        [RecordedInputKind.TouchUp] = "touch-up",
        [RecordedInputKind.KeyPress] = "key-press",
        [RecordedInputKind.KeyDown] = "key-down",
        [RecordedInputKind.KeyUp] = "key-up",
        [RecordedInputKind.Text] = "text",
        [RecordedInputKind.End] = "end",
    };

    /// <summary>
    /// Ordinal comparison makes event names case-sensitive: "Move" is not "move".
    /// </summary>
    private static readonly Dictionary<string, RecordedInputKind> s_kinds =
        s_names.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    private static readonly string s_eventList = string.Join(", ", s_names.Values);

    public static string NameOf(RecordedInputKind kind) => s_names[kind];

    /// <summary>The line for <paramref name="input"/>, without its line break.</summary>
    public static string Write(RecordedInput input)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        // The writer holds back its output until flushed; leaving this block disposes it, which is
        // what puts the whole line into the buffer before it is read below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", input.Frame);
            json.WriteString("event", NameOf(input.Kind));
            foreach (var field in FieldsOf(input.Kind))
            {
                switch (field)
                {
                    // The JSON writer throws on NaN and infinity, so positions have to be finite.
                    case "x": json.WriteNumber("x", input.Position.X); break;
                    case "y": json.WriteNumber("y", input.Position.Y); break;
                    case "button" or "finger": json.WriteNumber(field, input.Channel); break;
                    // Keys are stored by name, so renumbering KeyCode keeps old recordings
                    // readable, but renaming a member does not.
                    case "key": json.WriteString("key", input.Key.ToString()); break;
                    // Line breaks within the text are escaped by the JSON writer, so an input
                    // still takes exactly one line.
                    case "text": json.WriteString("text", input.Text); break;
                }
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a whole recording. Blank lines are skipped. On the first bad line, returns null and says in
    /// <paramref name="error"/> which line and what was wrong with it.
    /// </summary>
    public static List<RecordedInput>? Read(TextReader reader, out string error)
    {
        var inputs = new List<RecordedInput>();
        var number = 0;
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            // Counted before blank lines are skipped, so the number in an error matches the line
            // in the file.
            number++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            // Tested before parsing, so anything but a blank line after the end line gets this
            // message, even if it isn't JSON.
            var problem = inputs is [.., { Kind: RecordedInputKind.End }] ? "nothing may follow the end line" : null;
            var input = problem is null ? ParseLine(line, out problem) : null;
            // Equal frames are fine, since one poll can write several lines. InputReplay walks the
            // list once and stops at the first later frame, so it relies on this order: 5 followed
            // by 3 is refused here.
            if (input is not null && inputs.Count > 0 && input.Frame < inputs[^1].Frame)
                problem = $"frame {input.Frame} comes after frame {inputs[^1].Frame}; lines must be in frame order";
            if (problem is not null)
            {
                error = $"line {number.ToString(CultureInfo.InvariantCulture)}: {problem}";
                return null;
            }
            inputs.Add(input!);
        }
        // A missing end line is no error, so a recording cut off between lines can still be
        // replayed.
        error = inputs.Count == 0 ? "holds no input lines" : "";
        return inputs.Count == 0 ? null : inputs;
    }

    private static RecordedInput? ParseLine(string line, out string? problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message.Split(" Path:")[0].TrimEnd('.') + ")";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            // Valid JSON such as 5 or [1] gets this far, and looking up a property on it would
            // throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            return ParseObject(root, out problem);
        }
    }

    private static RecordedInput? ParseObject(JsonElement root, out string? problem)
    {
        if (!root.TryGetProperty("frame", out var frameValue) || !frameValue.TryGetInt32(out var frame) || frame < 1)
        {
            problem = "\"frame\" must be a whole number of at least 1";
            return null;
        }
        if (!root.TryGetProperty("event", out var eventValue) || eventValue.ValueKind != JsonValueKind.String ||
            !s_kinds.TryGetValue(eventValue.GetString()!, out var kind))
        {
            problem = $"\"event\" must be one of: {s_eventList}";
            return null;
        }
        var fields = FieldsOf(kind);
        // Runs before the search for missing fields, so a misspelt "buton" is itself named in the
        // error instead of "button" being reported missing.
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not ("frame" or "event") && !fields.Contains(property.Name))
            {
                problem = $"\"{NameOf(kind)}\" lines have no field \"{property.Name}\"";
                return null;
            }
        }
        var input = new RecordedInput(frame, kind);
        // Each pass returns a copy with one more value set: for a move to 10, 20 the position goes
        // from (0, 0) to (10, 0) to (10, 20).
        foreach (var field in fields)
        {
            if (!root.TryGetProperty(field, out var value))
            {
                problem = $"\"{NameOf(kind)}\" lines need \"{field}\"";
                return null;
            }
            input = ReadField(input, field, value, out problem);
            if (problem is not null) return null;
        }
        problem = null;
        return input;
    }

    private static RecordedInput ReadField(RecordedInput input, string field, JsonElement value, out string? problem)
    {
        problem = null;
        switch (field)
        {
            case "x" or "y":
                // A number too large for a float, such as 1e99, can be read as infinity, which the
                // finite test turns away.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var coordinate) &&
                    float.IsFinite(coordinate))
                    return input with
                    {
                        Position = field == "x" ? input.Position with { X = coordinate } : input.Position with { Y = coordinate },
                    };
                problem = $"\"{field}\" must be a number";
                return input;
            case "button":
                // Refuses fractions such as 1.5 as well as numbers out of range; InputReplay uses
                // the channel directly as an index into the button arrays.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var button) &&
                    button is >= 0 and < InputDeviceState.ButtonCount)
                    return input with { Channel = button };
                problem = $"\"button\" must be 0, 1 or 2";
                return input;
            case "finger":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var finger) && finger >= 0)
                    return input with { Channel = finger };
                problem = "\"finger\" must be a whole number of at least 0";
                return input;
            case "key":
                // Enum.TryParse also accepts digits and comma-separated lists. The int test
                // refuses "32" even if a key has that value, and IsDefined refuses a combination
                // that matches no member.
                if (value.ValueKind == JsonValueKind.String && Enum.TryParse<KeyCode>(value.GetString(), out var key) &&
                    key != KeyCode.None && Enum.IsDefined(key) && !int.TryParse(value.GetString(), out _))
                    return input with { Key = key };
                problem = $"\"key\" must name a key (such as \"Space\", \"A\" or \"LeftArrow\"), not {value.GetRawText()}";
                return input;
            // Only "text" arrives here, as the other names from FieldsOf have their own cases. An
            // empty string is accepted.
            default:
                if (value.ValueKind == JsonValueKind.String) return input with { Text = value.GetString()! };
                problem = "\"text\" must be a string";
                return input;
        }
    }

    /// <summary>
    /// The order here is the order in which fields are written and checked. A new field name also
    /// needs a case in Write, which otherwise leaves it out, and in ReadField, which otherwise
    /// treats it as text. End has no fields and falls to the last arm, as would a new kind not
    /// listed.
    /// </summary>
    private static string[] FieldsOf(RecordedInputKind kind) => kind switch
    {
        RecordedInputKind.Move or RecordedInputKind.Scroll => ["x", "y"],
        RecordedInputKind.ButtonDown or RecordedInputKind.ButtonUp or RecordedInputKind.ButtonTap => ["button"],
        RecordedInputKind.TouchDown or RecordedInputKind.TouchMove => ["finger", "x", "y"],
        RecordedInputKind.TouchUp => ["finger"],
        RecordedInputKind.KeyPress or RecordedInputKind.KeyDown or RecordedInputKind.KeyUp => ["key"],
        RecordedInputKind.Text => ["text"],
        _ => [],
    };
}
