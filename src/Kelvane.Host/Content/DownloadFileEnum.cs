namespace Kelvane.Content;

/// <summary>Which of a sub app's packages a background fetch takes (flags).</summary>
[Flags]
public enum DownloadFileEnum
{
    LuaFile = 1,
    ABFile = 2,
    RawFile = 4,
}
