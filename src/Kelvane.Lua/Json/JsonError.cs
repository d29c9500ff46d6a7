namespace Kelvane.Lua.Json;

/// <summary>An encode or decode failure with the message the script receives.</summary>
internal sealed class JsonError(string message) : Exception(message);
