using Kelvane.Engine.Routines;

namespace Kelvane.Engine.Assets;

/// <summary>
/// An asynchronous load from the resource folder. It completes on the main thread at the start of the frame after
/// the request (through the engine's inbox); <see cref="Asset"/> is null when nothing loadable was found.
/// </summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest()
    {
    }

    public Objects.EngineObject? Asset { get; private set; }

    internal void Finish(Objects.EngineObject? asset)
    {
        Asset = asset;
        Complete();
    }
}
