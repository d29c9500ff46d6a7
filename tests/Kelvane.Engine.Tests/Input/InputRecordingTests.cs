/*
 * Checks that input can be recorded, written as one JSON object per line, read back and replayed
 * with the same answers. A scripted device makes changes at given polls, InputRecorder wraps it
 * and writes to a text writer, InputRecordingFormat.Read parses the text, and InputReplay then
 * serves as the backend. Run gives each pass a fresh engine, so live and replayed frames count
 * from the same start. The other tests pin the written lines, the refusal of malformed text and
 * the frame on which a replay ends.
 */
using System.Numerics;
using Kelvane.Engine.Input;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Input;

public sealed class InputRecordingTests
{
    /// <summary>A device that reports a scripted change at some polls, as a mouse, a touch screen and a keyboard would.</summary>
    private sealed class ScriptedDevice(Dictionary<int, Action<InputDeviceState>> script) : IInputBackend
    {
        /// <summary>
        /// Raised before the lookup, so script key 1 is the first poll, which falls in frame 1.
        /// </summary>
        private int _poll;

        public void Poll(InputDeviceState state)
        {
            if (script.TryGetValue(++_poll, out var change)) change(state);
        }
    }

    /// <summary>
    /// Keys are poll numbers. The script relies on the state lasting between polls: poll 8 replaces
    /// entry 1 of the touch list filled at poll 7, and poll 9 then removes finger 3 and leaves
    /// finger 7. Poll 5 sets a press without a hold, so a button that never reads as held is
    /// recorded too.
    /// </summary>
    private static Dictionary<int, Action<InputDeviceState>> Session() => new()
    {
        [1] = s => s.PointerPosition = new Vector2(100.25f, 640),
        [2] = s => s.Buttons[0] = true,
        [3] = s => s.PointerPosition = new Vector2(140, 600.5f),
        [4] = s => s.Buttons[0] = false,
        [5] = s => s.ButtonsPressed[1] = true,
        [6] = s =>
        {
            s.Scroll = new Vector2(0, -2);
            s.KeysPressed.Add(KeyCode.A);
            s.KeysHeld.Add(KeyCode.A);
            // The character outside ASCII shows whether text survives the trip through the file.
            s.Characters.Append("a渊");
        },
        [7] = s =>
        {
            // Ends the hold of A from poll 6, while Space is pressed without being held.
            s.KeysHeld.Clear();
            s.KeysPressed.Add(KeyCode.Space);
            s.Touches.Add((3, new Vector2(5, 6)));
            s.Touches.Add((7, new Vector2(50, 60)));
        },
        [8] = s => s.Touches[1] = (7, new Vector2(55, 66)),
        [9] = s => s.Touches.RemoveAt(0),
        [10] = s => s.Touches.Clear(),
    };

    /// <summary>Every answer the input system gives in a frame, as one line.</summary>
    private static string Answers(InputSystem input) =>
        $"p={input.PointerPosition} s={input.ScrollDelta} t='{input.InputString}' " +
        string.Join(' ', Enumerable.Range(0, 3).Select(b => $"{input.GetButtonDown(b)}{input.GetButton(b)}{input.GetButtonUp(b)}")) +
        $" a={input.GetKeyDown(KeyCode.A)}{input.GetKey(KeyCode.A)}{input.GetKeyUp(KeyCode.A)} sp={input.GetKeyDown(KeyCode.Space)} " +
        string.Join(',', input.Touches.Select(t => $"{t.FingerId}:{t.Position}:{t.Phase}"));

    /// <summary>
    /// The backend is set before the first frame so that no poll misses the device. The result has
    /// one line per frame, so comparing two runs also compares their timing.
    /// </summary>
    private static List<string> Run(IInputBackend device, int frames)
    {
        using var test = new TestEngine();
        var input = InputSystem.For(test.Engine);
        input.Backend = device;
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            test.RunFrame();
            seen.Add(Answers(input));
        }
        return seen;
    }

    [Fact]
    public void A_replayed_recording_gives_the_same_answers_on_the_same_frames_and_ends_where_the_recording_did()
    {
        var file = new StringWriter();
        List<string> live;
        // The recorder is disposed before the file is read, so the recording is complete by then.
        using (var recorder = new InputRecorder(new ScriptedDevice(Session()), file))
            live = Run(recorder, 12);

        var inputs = InputRecordingFormat.Read(new StringReader(file.ToString()), out var error);

        // Passes the parser's reason as the assertion message, so a refused recording explains
        // itself.
        Assert.True(inputs is not null, error);
        var replay = new InputReplay(inputs);
        // The last scripted change is at poll 10, so 12 can come only from the end line, which
        // keeps the idle frames at the end.
        Assert.Equal(12, replay.LastFrame);
        Assert.Equal(live, Run(replay, 12));
    }

    [Fact]
    public void Only_changes_are_written_each_with_its_frame()
    {
        var file = new StringWriter();
        using (var recorder = new InputRecorder(new ScriptedDevice(Session()), file))
            Run(recorder, 3);

        // Frame 3 has two lines, its move and the end line. TrimEnd removes the final line break,
        // which would otherwise split off an empty entry.
        Assert.Equal(
        [
            """{"frame":1,"event":"move","x":100.25,"y":640}""",
            """{"frame":2,"event":"button-down","button":0}""",
            """{"frame":3,"event":"move","x":140,"y":600.5}""",
            """{"frame":3,"event":"end"}""",
        ], file.ToString().TrimEnd().Split(Environment.NewLine));
    }

    public static TheoryData<string, string> MalformedFiles => new()
    {
        { "", "holds no input lines" },
        { "\n\n", "holds no input lines" },
        { "{\"frame\":1,\"event\":\"move\",\"x\":1,\"y\":2}\nnot json", "line 2: not JSON (" },
        { "[1,2]", "line 1: not a JSON object" },
        { "{\"event\":\"end\"}", "line 1: \"frame\" must be a whole number of at least 1" },
        { "{\"frame\":0,\"event\":\"end\"}", "line 1: \"frame\" must be a whole number of at least 1" },
        { "{\"frame\":1.5,\"event\":\"end\"}", "line 1: \"frame\" must be a whole number of at least 1" },
        { "{\"frame\":1,\"event\":\"jump\"}", "line 1: \"event\" must be one of: move, button-down, " },
        { "{\"frame\":1,\"event\":\"move\",\"x\":1}", "line 1: \"move\" lines need \"y\"" },
        { "{\"frame\":1,\"event\":\"move\",\"x\":\"1\",\"y\":2}", "line 1: \"x\" must be a number" },
        { "{\"frame\":1,\"event\":\"button-down\",\"button\":3}", "line 1: \"button\" must be 0, 1 or 2" },
        { "{\"frame\":1,\"event\":\"touch-up\",\"finger\":-1}", "line 1: \"finger\" must be a whole number of at least 0" },
        { "{\"frame\":1,\"event\":\"key-down\",\"key\":\"Hyper\"}", "line 1: \"key\" must name a key" },
        { "{\"frame\":1,\"event\":\"key-down\",\"key\":\"32\"}", "line 1: \"key\" must name a key" },
        { "{\"frame\":1,\"event\":\"text\",\"text\":5}", "line 1: \"text\" must be a string" },
        { "{\"frame\":1,\"event\":\"end\",\"button\":0}", "line 1: \"end\" lines have no field \"button\"" },
        { "{\"frame\":4,\"event\":\"end\"}\n\n{\"frame\":4,\"event\":\"end\"}", "line 3: nothing may follow the end line" },
        {
            "{\"frame\":5,\"event\":\"button-up\",\"button\":0}\n{\"frame\":4,\"event\":\"end\"}",
            "line 2: frame 4 comes after frame 5; lines must be in frame order"
        },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_recording_is_refused_naming_the_line_and_its_fault(string text, string error)
    {
        var inputs = InputRecordingFormat.Read(new StringReader(text), out var reason);

        Assert.Null(inputs);
        // Compares the start alone, since some rows stop early, such as "not JSON (", where the
        // parser's own detail follows.
        Assert.StartsWith(error, reason);
    }

    [Fact]
    public void A_recording_without_an_end_line_ends_on_its_last_input()
    {
        var inputs = InputRecordingFormat.Read(new StringReader("{\"frame\":9,\"event\":\"key-press\",\"key\":\"Escape\"}\n"), out _);

        // With no end line, the frame of the last input, here 9, becomes the last frame.
        Assert.Equal(9, new InputReplay(inputs!).LastFrame);
    }
}
