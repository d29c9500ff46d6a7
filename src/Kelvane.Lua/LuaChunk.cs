namespace Kelvane.Lua;

/// <summary>
/// What the host loader returns for one script: its raw bytes (never decoded, so any encoding reaches Lua as is) and
/// the chunk name error messages show, normally "@" followed by the archive path.
/// </summary>
public sealed record LuaChunk(byte[] Bytes, string ChunkName);
