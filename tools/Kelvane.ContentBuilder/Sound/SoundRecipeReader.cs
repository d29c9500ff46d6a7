/*
 * Turns recipe JSON into one flat list of tones with absolute start times in seconds, the form
 * that Synthesizer renders. Read takes entries of "tones" through ReadTone as they are, while
 * ReadTrack walks each note string with a running clock and appends a tone per note to the same
 * list. Tracks each start at time zero and so play together. The length is worked out last, since
 * it depends on the tones and the longest track. Values rejected by the reader's own checks raise
 * FormatException.
 */
using System.Globalization;
using System.Text.Json;

namespace Kelvane.ContentBuilder.Sound;

/// <summary>
/// Reads a sound recipe (".sound.json"): "sampleRate" (default 22050), "volume" (default 1), "tones" (each "wave",
/// "from", "to", "start", "length", "volume", "attack", "release") and, for tunes, "tempo" with "tracks" of
/// "notes" such as "C4 E4:2 - G#3:0.5" (note and octave, then ":" beats, default 1; "-" rests; "|" is ignored).
/// With "loop" true the sound ends exactly at the end of the longest track so that it repeats without a gap.
/// </summary>
public static class SoundRecipeReader
{
    /// <summary>
    /// Semitone distance from A within the same octave. Octave numbers change at C, so C to G lie
    /// below A and are negative.
    /// </summary>
    private static readonly Dictionary<char, int> Semitones = new() { ['C'] = -9, ['D'] = -7, ['E'] = -5, ['F'] = -4, ['G'] = -2, ['A'] = 0, ['B'] = 2 };

    public static SoundRecipe Read(ReadOnlySpan<byte> json)
    {
        using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        var rate = root.TryGetProperty("sampleRate", out var r) ? r.GetInt32() : 22050;
        if (rate is < 8000 or > 96000) throw new FormatException("\"sampleRate\" must be 8000..96000");
        var volume = root.TryGetProperty("volume", out var v) ? v.GetDouble() : 1;

        var tones = new List<Tone>();
        if (root.TryGetProperty("tones", out var list)) tones.AddRange(list.EnumerateArray().Select(ReadTone));
        var tuneLength = 0.0;
        if (root.TryGetProperty("tracks", out var tracks))
        {
            var tempo = root.TryGetProperty("tempo", out var t) ? t.GetDouble() : 120;
            if (tempo <= 0) throw new FormatException("\"tempo\" must be positive");
            // At tempo 120 a beat lasts 60 / 120 = 0.5 seconds. The longest track sets tuneLength,
            // and trailing rests count towards it.
            foreach (var track in tracks.EnumerateArray()) tuneLength = Math.Max(tuneLength, ReadTrack(track, 60 / tempo, tones));
        }
        // Tracks made only of rests add no tones and fail here too; Max below would throw on an
        // empty list.
        if (tones.Count == 0) throw new FormatException("the recipe has no \"tones\" and no \"tracks\"");
        var loop = root.TryGetProperty("loop", out var l) && l.GetBoolean();
        // For "C4 -" at tempo 120, a loop lasts 1 second because the rest counts, but without
        // "loop" the sound ends with the last tone at 0.5 seconds. A looped recipe without tracks
        // also ends with its last tone.
        var length = loop && tuneLength > 0 ? tuneLength : tones.Max(x => x.Start + x.Length);
        return new SoundRecipe(rate, volume, length, tones);
    }

    private static Tone ReadTone(JsonElement tone)
    {
        double Get(string name, double fallback) => tone.TryGetProperty(name, out var value) ? value.GetDouble() : fallback;
        var from = Get("from", 440);
        // "to" falls back to "from", which gives a steady pitch.
        var result = new Tone(ReadWave(tone), from, Get("to", from), Get("start", 0), Get("length", 0.2),
            Get("volume", 0.5), Get("attack", 0.005), Get("release", 0.05));
        // Frequencies must be above zero because the renderer divides by From and raises the ratio
        // To / From to a power.
        if (result.From <= 0 || result.To <= 0 || result.Length <= 0 || result.Start < 0)
            throw new FormatException("a tone needs positive \"from\", \"to\", \"length\" and a \"start\" of 0 or more");
        return result;
    }

    private static double ReadTrack(JsonElement track, double secondsPerBeat, List<Tone> tones)
    {
        var wave = ReadWave(track);
        var volume = track.TryGetProperty("volume", out var v) ? v.GetDouble() : 0.3;
        var notes = track.TryGetProperty("notes", out var n) ? n.GetString() ?? "" : "";
        var time = 0.0;
        // Bars and white space only separate tokens, so bar lines have no effect on timing.
        foreach (var token in notes.Split([' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            var length = beats * secondsPerBeat;
            if (parts[0] != "-")
            {
                var frequency = Frequency(parts[0]);
                // The release is at most half the note, so short notes don't fade over their whole
                // length: a 0.1 second note releases over 0.05 seconds.
                tones.Add(new Tone(wave, frequency, frequency, time, length, volume, 0.01, Math.Min(0.08, length / 2)));
            }
            // Rests skip the tone but still advance the clock.
            time += length;
        }
        return time;
    }

    /// <summary>"A4" is 440 Hz; "#" raises and "b" lowers by a semitone.</summary>
    private static double Frequency(string note)
    {
        // The length check guarantees a character at index 1, which the accidental test reads.
        if (note.Length < 2 || !Semitones.TryGetValue(char.ToUpperInvariant(note[0]), out var semitone))
            throw new FormatException($"\"{note}\" is not a note; write e.g. C4, F#3 or Bb2");
        var index = 1;
        if (note[index] == '#') { semitone++; index++; }
        else if (note[index] == 'b') { semitone--; index++; }
        // NumberStyles.None accepts digits only, so signs and blanks are rejected.
        if (!int.TryParse(note.AsSpan(index), NumberStyles.None, CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"\"{note}\" has no octave number");
        // Twelve semitones double the frequency. C4 is -9 semitones from A4, about 261.6 Hz; Bb2
        // is 2 - 1 - 24 = -23, about 116.5 Hz.
        return 440 * Math.Pow(2, (semitone + (octave - 4) * 12) / 12.0);
    }

    private static Waveform ReadWave(JsonElement element)
    {
        var name = element.TryGetProperty("wave", out var w) ? w.GetString() ?? "" : "sine";
        // TryParse also accepts numbers as text, so IsDefined rejects those that match no
        // waveform.
        return Enum.TryParse<Waveform>(name, ignoreCase: true, out var wave) && Enum.IsDefined(wave)
            ? wave
            : throw new FormatException($"unknown wave \"{name}\"; use sine, square, triangle, saw or noise");
    }
}
