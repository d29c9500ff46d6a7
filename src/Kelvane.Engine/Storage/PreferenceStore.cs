using System.Globalization;
using System.Text.Json;
using Kelvane.Engine.Logging;

namespace Kelvane.Engine.Storage;

/// <summary>
/// Small named values (int, float, string) kept in a JSON file in the data directory:
/// <c>{"ints": {"MiniVersion": 3}, "floats": {"volume": 0.5}, "strings": {"name": "x"}}</c>.
/// A key holds one value of one type; reading it as another type gives the default. Changes are visible at once
/// and reach the file on <see cref="Save"/>, which the engine also calls at quit. Saving writes a temporary file
/// and renames it over the old one, so a crash leaves the old or the new file, never half of one. A file that does
/// not parse is copied aside to "name.corrupt" (nothing is lost) and the store starts empty. Safe from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/> and reads what it holds.</summary>
    /// <param name="log">Where failures are reported; the engine log of the calling thread when null.</param>
    public PreferenceStore(string filePath, EngineLog? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? GameEngine.CurrentOrNull?.Log;
        Read();
    }

    private PreferenceStore(EngineLog? log)
    {
        FilePath = "";
        _log = log;
    }

    /// <summary>
    /// A store that lives only in memory: it starts empty and <see cref="Save"/> writes nothing. For engines whose
    /// values nobody keeps, such as the level bot's games.
    /// </summary>
    public static PreferenceStore InMemory(EngineLog? log = null) => new(log);

    /// <summary>The store in <see cref="DefaultFileName"/> of the data directory.</summary>
    public static PreferenceStore InDirectory(string dataDirectory, EngineLog? log = null) =>
        new(Path.Combine(dataDirectory, DefaultFileName), log);

    /// <summary>The file the store is kept in; empty for a store in memory.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, _ints, value);

    public void SetFloat(string key, float value) => Set(key, _floats, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, _strings, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _dirty |= _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _ints.Count + _floats.Count + _strings.Count > 0;
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    /// <summary>
    /// Writes the values if anything changed since the last save (or the file is missing). A failure is logged
    /// and returns false; the values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (FilePath.Length == 0)
            {
                _dirty = false;
                return true;
            }
            if (!_dirty && File.Exists(FilePath)) return true;
            var temporary = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    WriteJson(stream);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, FilePath, overwrite: true);
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Error($"could not save: {ex.Message}");
                return false;
            }
        }
    }

    private void Set<T>(string key, Dictionary<string, T> section, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!ReferenceEquals(section, _ints)) _ints.Remove(key);
            if (!ReferenceEquals(section, _floats)) _floats.Remove(key);
            if (!ReferenceEquals(section, _strings)) _strings.Remove(key);
            section[key] = value;
            _dirty = true;
        }
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        foreach (var key in _ints.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, _ints[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var key in _floats.Keys.Order(StringComparer.Ordinal)) WriteFloat(writer, key, _floats[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var key in _strings.Keys.Order(StringComparer.Ordinal)) writer.WriteString(key, _strings[key]);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>JSON has no NaN or infinities; they are kept as the strings "NaN", "Infinity" and "-Infinity".</summary>
    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber(key, value);
        else writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
    }

    private void Read()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error($"could not read: {ex.Message}; starting empty");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold a JSON object");
            ReadSection(document.RootElement, "ints", _ints, ReadInt);
            ReadSection(document.RootElement, "floats", _floats, ReadFloat);
            ReadSection(document.RootElement, "strings", _strings, ReadString);
        }
        catch (JsonException ex)
        {
            KeepCorruptCopy();
            Error($"the file is malformed ({ex.Message}); a copy is kept as \"{Path.GetFileName(FilePath)}.corrupt\" and the store starts empty");
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    private void ReadSection<T>(JsonElement root, string name, Dictionary<string, T> section,
        Func<JsonElement, (bool Valid, T Value)> read)
    {
        if (!root.TryGetProperty(name, out var values)) return;
        if (values.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{name}\" is not an object");
        foreach (var property in values.EnumerateObject())
        {
            var (valid, value) = read(property.Value);
            if (valid) section[property.Name] = value;
            else Error($"{name}.{property.Name}: {property.Value.GetRawText()} is not a valid value; the key is dropped");
        }
    }

    private static (bool, int) ReadInt(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? (true, number) : (false, 0);

    private static (bool, float) ReadFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when float.IsFinite(value.GetSingle()) => (true, value.GetSingle()),
        JsonValueKind.String when float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
            && !float.IsFinite(special) => (true, special),
        _ => (false, 0f),
    };

    private static (bool, string) ReadString(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? (true, value.GetString()!) : (false, "");

    private void KeepCorruptCopy()
    {
        try
        {
            File.Copy(FilePath, FilePath + ".corrupt", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error($"could not keep a copy of the malformed file: {ex.Message}");
        }
    }

    private void Error(string text)
    {
        var line = $"[PreferenceStore] {FilePath}: {text}";
        if (_log is not null) _log.Error(line);
        else Console.Error.WriteLine("[error] " + line);
    }
}
