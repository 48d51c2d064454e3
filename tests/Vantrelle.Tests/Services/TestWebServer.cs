using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Vantrelle.Tests.Services;

/// <summary>
/// A small web server on 127.0.0.1 for one test: plain HTTP, or HTTPS with a certificate of the test's own.
/// Each request's path goes to the answer function; requests are counted by path.
/// </summary>
internal sealed class TestWebServer : IDisposable
{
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
                    await ssl.AuthenticateAsServerAsync(certificate, false, false);
                    stream = ssl;
                }
                string path = await ReadRequestLine(stream);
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
        await s.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        await s.WriteAsync(body);
    }

    public static Task Reply(Stream s, string status, string text) => Reply(s, status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>A root and certificates signed by it, made for one test.</summary>
internal sealed class TestCertificates : IDisposable
{
    public readonly X509Certificate2 Root;
    private readonly RSA rootKey = RSA.Create(2048);

    public TestCertificates()
    {
        var request = new CertificateRequest("CN=Vantrelle Test Root", rootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        Root = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    /// <summary>A server certificate for 127.0.0.1, or for another host name; with its private key.</summary>
    public X509Certificate2 Server(string? dnsName = null, bool expired = false)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + (dnsName ?? "127.0.0.1"), key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (dnsName == null) names.AddIpAddress(IPAddress.Loopback);
        else names.AddDnsName(dnsName);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        var from = expired ? DateTimeOffset.UtcNow.AddDays(-20) : DateTimeOffset.UtcNow.AddDays(-1);
        var to = expired ? DateTimeOffset.UtcNow.AddDays(-10) : DateTimeOffset.UtcNow.AddDays(10);
        var serial = RandomNumberGenerator.GetBytes(12);
        using var signed = request.Create(Root.SubjectName, X509SignatureGenerator.CreateForRSA(rootKey, RSASignaturePadding.Pkcs1), from, to, serial);
        using var withKey = signed.CopyWithPrivateKey(key);
        // SslStream on Linux wants a certificate whose key came from a PKCS#12 blob.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }

    public static string Pin(X509Certificate2 certificate) => certificate.GetPublicKeyString().ToLowerInvariant();

    public void Dispose()
    {
        Root.Dispose();
        rootKey.Dispose();
    }
}
