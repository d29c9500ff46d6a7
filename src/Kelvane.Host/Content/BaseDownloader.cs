using Kelvane.Engine.Routines;

namespace CustomDownloader;

/// <summary>Base of downloads into memory that a routine waits on.</summary>
public abstract class BaseDownloader : WaitObject, IDisposable
{
    protected bool _isError;

    public bool isError => _isError;

    public virtual void Dispose()
    {
    }
}
