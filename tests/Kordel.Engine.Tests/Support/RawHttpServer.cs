using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kordel.Engine.Tests;

/// <summary>
/// A loopback server that answers every request with bytes written by hand, so a test can give
/// the game answers no well-behaved server would: redirects elsewhere, pages without end.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Stream, Task> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public RawHttpServer(Func<Stream, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An answer that sends the request on to <paramref name="location"/> with the given status.</summary>
    public static Func<Stream, Task> Redirect(int status, string location) => s => Write(s,
        $"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    /// <summary>A 200 answer whose body never ends.</summary>
    public static Func<Stream, Task> Endless => async s =>
    {
        await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nConnection: close\r\n\r\n");
        var chunk = new byte[16 * 1024];
        Array.Fill(chunk, (byte)'a');
        while (true) await s.WriteAsync(chunk);
    };

    private static Task Write(Stream s, string text) => s.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadHead(stream);
                        Interlocked.Increment(ref _requests);
                        await _answer(stream);
                    }
                    catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
                }
            });
        }
    }

    // The request line and headers; a body (a posted batch) is left unread.
    private static async Task ReadHead(Stream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') return;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(1000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
