namespace Kelvane;

/// <summary>Payload of the album pick callback.</summary>
public sealed class PickImageFinished
{
    public string path = "";
}
