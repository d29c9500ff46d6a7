using Kelvane.Engine.Assets;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>One asset list entry of an archive with the bytes of the file it names (files may be shared).</summary>
public sealed record ArchiveItem(ArchiveAssetEntry Entry, byte[] Bytes);
