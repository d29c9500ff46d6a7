using Kelvane.Engine.Routines;

namespace CustomDownloader;

/// <summary>
/// Base of file downloads a routine waits on: the keep-waiting test runs once per frame and reports progress.
/// After the wait, read <see cref="IsError"/>, then <see cref="Dispose"/>.
/// </summary>
public abstract class BaseCustomWebRequest : WaitObject, IDisposable
{
    protected bool _isError;

    /// <summary>Progress, 0 to 1, reported once per frame while the download runs.</summary>
    public Action<float>? OnProgress { get; set; }

    public bool IsError => _isError;

    public abstract float Progress { get; }

    public abstract void Dispose();
}
