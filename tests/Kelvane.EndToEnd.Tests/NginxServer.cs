/*
 * Runs nginx as a child process over a given folder. Serve calls the constructor, which picks a
 * port, writes a configuration into the temp prefix, starts the process and returns only after a
 * probe connection succeeds, so a caller can send requests at once. AccessLog reads the log file
 * in that same prefix, so read it before Dispose, which ends the process and then disposes the
 * folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Debian's nginx serving a folder on a free loopback port, with its own configuration, prefix and logs in a temp
/// folder: a plain static web server, as a deployed content tree has. Stopped on dispose.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly TempDirectory _prefix = new();
    private readonly Process _process;

    private NginxServer(string binary, string root)
    {
        Port = FreePort();
        // nginx creates its log files but not their folder, so it has to exist before the start.
        Directory.CreateDirectory(_prefix.Combine("logs"));
        var conf = _prefix.Combine("nginx.conf");
        // In the foreground and without a master process, the started process is the server
        // itself, so HasExited and Kill act on it directly. With two dollar signs only doubled
        // braces interpolate; single ones stay nginx's own.
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{_prefix.Combine("nginx.pid")}};
            error_log {{_prefix.Combine("logs/error.log")}};
            events { worker_connections 64; }
            http {
                access_log {{_prefix.Combine("logs/access.log")}};
                client_body_temp_path {{_prefix.Combine("body")}};
                proxy_temp_path {{_prefix.Combine("proxy")}};
                fastcgi_temp_path {{_prefix.Combine("fastcgi")}};
                uwsgi_temp_path {{_prefix.Combine("uwsgi")}};
                scgi_temp_path {{_prefix.Combine("scgi")}};
                types { text/plain txt sig; application/zip zip; }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(root)}};
                }
            }
            """);
        // The -e option covers messages from before the configuration is read, which would
        // otherwise go to nginx's built-in log path.
        _process = Process.Start(new ProcessStartInfo(binary, ["-p", _prefix.Path, "-c", conf, "-e", _prefix.Combine("logs/error.log")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        if (!WaitUntilListening(TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("nginx did not start: " + Log("error.log"));
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}/";

    /// <summary>The nginx binary, or none when Debian's package is not installed.</summary>
    public static string? Binary() =>
        new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    public static NginxServer Serve(string binary, string root) => new(binary, root);

    /// <summary>The request lines nginx logged, in order.</summary>
    public IReadOnlyList<string> AccessLog => File.Exists(_prefix.Combine("logs/access.log"))
        ? File.ReadAllLines(_prefix.Combine("logs/access.log"))
        : [];

    private string Log(string name) => File.Exists(_prefix.Combine("logs/" + name)) ? File.ReadAllText(_prefix.Combine("logs/" + name)) : "";

    /// <summary>
    /// Tries a connection about every 20 ms. A process that has exited, say over a refused
    /// configuration, ends the wait early, so the constructor can report the error log without
    /// using up the timeout.
    /// </summary>
    private bool WaitUntilListening(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    /// <summary>
    /// Binding to port 0 makes the system assign an unused port; the listener stops again so that
    /// nginx can bind that number.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        // Kill returns before the process is gone, so this waits, at most five seconds, before the
        // folder holding its open logs is disposed.
        _process.WaitForExit(5000);
        _process.Dispose();
        _prefix.Dispose();
    }
}
