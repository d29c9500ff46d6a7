namespace Kelvane;

/// <summary>Payload of the microphone ("blow") status callback.</summary>
public sealed class MicrophoneStatus
{
    public int volume;
    public string error = "";
    public string state = "";
}
