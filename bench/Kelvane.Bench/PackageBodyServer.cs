/*
 * Serves one fixed-length body over loopback to whoever connects, without looking at what was
 * asked for. The constructor fills the block and starts listening before the accept loop runs, so
 * the address can be used as soon as the object exists. The loop hands each connection to its own
 * task, and these tasks share the block, which is only read from then on. Disposing stops the
 * listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelvane.Bench;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 that answers every GET with the same long body, sent from one 1 MiB
/// block, so that it outruns any client and the clients' own speed is what gets measured.
/// </summary>
internal sealed class PackageBodyServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[] _block = new byte[1024 * 1024];
    private readonly long _length;
    private readonly Task _loop;

    public PackageBodyServer(long length)
    {
        _length = length;
        new Random(5).NextBytes(_block);
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/big.zip";

    public void Dispose()
    {
        // Stopping makes the pending accept throw, which the loop takes as its signal to return.
        // The wait covers the loop only, not answers still being sent.
        _listener.Stop();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so that the loop can accept the next client while this one is served.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHead(stream);
                var head = $"HTTP/1.1 200 OK\r\nContent-Length: {_length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                for (long sent = 0; sent < _length;)
                {
                    // The last piece may be shorter: a length of 2.5 MiB goes out as 1, 1 and 0.5
                    // MiB. The minimum is at most the block size, so the cast to int can't
                    // overflow.
                    var count = (int)Math.Min(_block.Length, _length - sent);
                    await stream.WriteAsync(_block.AsMemory(0, count));
                    sent += count;
                }
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                // The client went away; the measurement that needed this answer reports it.
            }
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the request head, the client's close, or a full buffer.
    /// The search covers everything read so far, because the four end bytes may be split between
    /// two reads.
    /// </summary>
    private static async Task ReadHead(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length));
            if (read == 0) return;
            length += read;
            if (buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8) >= 0) return;
        }
    }
}
