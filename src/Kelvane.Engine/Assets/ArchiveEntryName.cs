namespace Kelvane.Engine.Assets;

/// <summary>
/// The confinement rule for names inside an archive: a name is a relative path of plain segments separated by "/",
/// so it can never point outside the archive or the folder an archive is unpacked into.
/// </summary>
public static class ArchiveEntryName
{
    /// <summary>
    /// Returns null for an acceptable name, otherwise why it is refused: empty, rooted ("/x", "C:x"), holding a
    /// backslash, a control character, an empty segment or a "." or ".." segment. Folder entries may end in "/".
    /// </summary>
    public static string? Check(string name)
    {
        if (name.Length == 0) return "the name is empty";
        foreach (var c in name)
        {
            if (char.IsControl(c)) return "the name holds a control character";
            if (c == '\\') return "the name holds a backslash";
        }
        if (name[0] == '/') return "the name is rooted";
        if (name.Length >= 2 && name[1] == ':') return "the name starts with a drive";
        var body = name.EndsWith('/') ? name[..^1] : name;
        foreach (var segment in body.Split('/'))
        {
            if (segment.Length == 0) return "the name holds an empty segment";
            if (segment is "." or "..") return $"the name holds a \"{segment}\" segment";
        }
        return null;
    }
}
