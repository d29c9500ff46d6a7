using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Audio;

/// <summary>Settings for all sound of the calling thread's engine.</summary>
[LuaBound]
public static class AudioListener
{
    /// <summary>The volume of all sound, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }

    /// <summary>True holds every playing sound where it is; false lets them go on.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.PausedAll;
        set => AudioSystem.Current.PausedAll = value;
    }
}
