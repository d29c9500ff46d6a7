using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

/// <summary>Preference values kept in memory; <see cref="Saved"/> holds what the last save wrote.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = [];

    public Dictionary<string, int> Saved { get; private set; } = [];

    public int GetInt(string key, int defaultValue = 0) => _values.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => _values[key] = value;

    public void Save() => Saved = new Dictionary<string, int>(_values);
}
