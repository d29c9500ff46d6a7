namespace Kelvane.Content;

/// <summary>Tells a write that failed because the disk (or the user's quota on it) is full from other failures.</summary>
public static class DiskFull
{
    private const int WindowsHandleDiskFull = 39;
    private const int WindowsDiskFull = 112;
    private const int PosixNoSpace = 28;
    private const int LinuxQuotaExceeded = 122;
    private const int MacQuotaExceeded = 69;

    /// <summary>True when <paramref name="failure"/> is the system's "no space left" (or quota) error.</summary>
    public static bool Caused(Exception? failure)
    {
        if (failure is not IOException) return false;
        var code = failure.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is WindowsHandleDiskFull or WindowsDiskFull;
        return code == PosixNoSpace || code == (OperatingSystem.IsMacOS() ? MacQuotaExceeded : LinuxQuotaExceeded);
    }
}
