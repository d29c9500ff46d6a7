using System.IO.Compression;

namespace Kelvane.Content;

/// <summary>Hooks into an unpacking: choose entries, see each written entry, learn the outcome.</summary>
public abstract class UnzipCallback
{
    /// <summary>False skips the entry.</summary>
    public virtual bool OnPreUnzip(ZipArchiveEntry entry) => true;

    public virtual void OnPostUnzip(ZipArchiveEntry entry)
    {
    }

    /// <summary>Called once per unpacking, with its result.</summary>
    public virtual void OnFinished(bool result)
    {
    }
}
