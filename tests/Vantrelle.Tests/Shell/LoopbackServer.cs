using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantrelle.Tests.Shell;

/// <summary>
/// A bare HTTP server on 127.0.0.1 that answers every request with what the test writes: hostile answers
/// included (redirects anywhere, endless bodies, silence). It stops when disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    public readonly string Url;
    public int Requests;

    public LoopbackServer(Func<Stream, CancellationToken, Task> answer)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            await ReadRequest(stream, stop.Token);
                            Interlocked.Increment(ref Requests);
                            await answer(stream, stop.Token);
                        }
                        catch (Exception) { }   // the client hung up, as it should on a hostile answer
                    }
                });
            }
        });
    }

    private static async Task ReadRequest(Stream stream, CancellationToken cancel)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (!(seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, cancel) == 0) return;
            seen.Add(one[0]);
        }
    }

    /// <summary>Writes a status line, headers and an optional body, then closes.</summary>
    public static async Task Reply(Stream stream, string status, string headers, string body = "")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        string head = $"HTTP/1.1 {status}\r\n{headers}Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
