using System.Collections.Concurrent;
using Kelvane.ContentServer;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The program's embedded content server over a tree on 127.0.0.1, keeping every request it answered.</summary>
public sealed class ContentServerRun : IDisposable
{
    private readonly EmbeddedContentServer _server;
    private readonly ConcurrentQueue<(string Method, string Path, int Status)> _requests = new();

    public ContentServerRun(string root)
    {
        _server = EmbeddedContentServer.StartAsync(root).GetAwaiter().GetResult();
        _server.RequestServed += (method, path, status) => _requests.Enqueue((method, path, status));
    }

    public string Address => _server.BaseAddress.AbsoluteUri;

    public IReadOnlyList<(string Method, string Path, int Status)> Requests => _requests.ToArray();

    /// <summary>The paths fetched under one version root, relative to it ("lua/lua_comm.abpack").</summary>
    public IReadOnlyList<string> FetchedUnder(string versionPrefix) =>
        Requests.Where(r => r.Method == "GET" && r.Path.StartsWith(versionPrefix, StringComparison.Ordinal))
            .Select(r => r.Path[versionPrefix.Length..]).ToList();

    public void Dispose() => _server.Dispose();
}
