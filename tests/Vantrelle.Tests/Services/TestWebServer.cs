/*
 * Serves HTTP or HTTPS on the loopback address from background tasks that start in the
 * constructor. Each connection carries one request: an optional TLS handshake, the request head,
 * the recorded path, then the test's answer function. Paths is shared with those tasks, which add
 * to it under a lock. Disposing cancels the token, which also reaches answers still waiting.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Vantrelle.Tests.Services;

/// <summary>
/// A small web server on 127.0.0.1 for one test: plain HTTP, or HTTPS with a certificate of the test's own.
/// Each request's path goes to the answer function; requests are counted by path.
/// </summary>
internal sealed class TestWebServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which can be read only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly X509Certificate2? certificate;
    private readonly Func<string, Stream, CancellationToken, Task> answer;
    public readonly List<string> Paths = new();

    public TestWebServer(Func<string, Stream, CancellationToken, Task> answer, X509Certificate2? certificate = null)
    {
        this.answer = answer;
        this.certificate = certificate;
        listener.Start();
        _ = Accept();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url => (certificate == null ? "http" : "https") + "://127.0.0.1:" + Port;
    public string Host => "127.0.0.1:" + Port;

    public int Count(string path)
    {
        lock (Paths) return Paths.Count(p => p == path);
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer doesn't hold up the next connection.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate != null)
                {
                    var ssl = new SslStream(stream);
                    // A failed handshake throws here, so such a connection leaves no path behind.
                    await ssl.AuthenticateAsServerAsync(certificate, false, false);
                    stream = ssl;
                }
                string path = await ReadRequestLine(stream);
                // Recorded before the answer, so a client that has its reply is already counted.
                lock (Paths) Paths.Add(path);
                await answer(path, stream, stop.Token);
                await stream.FlushAsync();
            }
            catch (Exception) { }
        }
    }

    private static async Task<string> ReadRequestLine(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads single bytes up to the blank line, so a request body is left unread. "GET /menu
        // HTTP/1.1" gives "/menu"; a connection that closes without sending gives an empty path.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    public static async Task Reply(Stream s, string status, string contentType, byte[] body)
    {
        // Content-Length is the number of body bytes, and the close header tells the client not to
        // reuse the connection.
        await s.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        await s.WriteAsync(body);
    }

    public static Task Reply(Stream s, string status, string text) => Reply(s, status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // Cancelling ends the pending accept and the answers that watch the token.
        stop.Cancel();
        listener.Stop();
    }
}
