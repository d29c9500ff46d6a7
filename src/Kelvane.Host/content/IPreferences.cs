namespace Kelvane.Content;

/// <summary>The small persistent values content code keeps in the engine's preference store.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>Writes the values to disk; they survive a restart.</summary>
    void Save();
}
