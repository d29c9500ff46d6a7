namespace Kelvane.Content;

/// <summary>A listed file that must be fetched: its list path and digest, where it lives, and where it is fetched to.</summary>
public readonly record struct QueuedFile(string Path, string Digest, string LocalFile, string TargetFile);
