namespace Kelvane.Toolkit.Frames;

/// <summary>A malformed atlas description; the message says where.</summary>
internal sealed class AtlasFormatException(string message) : Exception(message);
