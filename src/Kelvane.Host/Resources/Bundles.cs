using Kelvane.Engine.Assets;

namespace Kelvane;

/// <summary>One request waiting for an archive: its lower-case path and its callbacks.</summary>
public sealed class Bundles(string name, Action<PackedArchive>? onSuccess, Action? onFailed)
{
    public string name { get; } = name;

    public Action<PackedArchive>? onSuccess { get; } = onSuccess;

    public Action? onFailed { get; } = onFailed;
}
