namespace Kelvane.ContentBuilder.Packing;

/// <summary>One asset of a packed archive: its name, its kind, the file that holds it and the file's bytes.</summary>
public sealed record ArchiveAsset(string Name, string Type, string File, byte[] Bytes);
