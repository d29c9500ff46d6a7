using Kelvane.Engine.Routines;

namespace Kelvane.Engine.Web;

/// <summary>The wait object of a sent request: a routine that yields it resumes once the request is done.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest webRequest) => WebRequest = webRequest;

    public WebRequest WebRequest { get; }

    internal void ReportProgress(float progress) => Progress = progress;

    internal void Finish() => Complete();
}
