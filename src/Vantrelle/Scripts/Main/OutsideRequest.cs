using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Text;

namespace Vantrelle;

/// <summary>
/// Every request the game makes to the outside world (content server, time server, bundles, ranking) goes through here. It never
/// throws: a bad address, a refused connection, a redirect to anything but http or https, a time-out (which
/// covers the whole exchange, body included), an answer body over the cap, a broken reply: each comes back as a
/// failed answer with one line saying why, for the caller to log once and carry on.
/// </summary>
public static class OutsideRequest
{
    /// <summary>The largest text answer read (the version document, a language table).</summary>
    public const int MaxTextBytes = 1024 * 1024;
    public const int MaxRedirects = 5;

    // Redirects are followed here, by hand, so each hop's scheme is checked before it is asked. Certificates get
    // the platform's ordinary check (with a test's trusted root standing in for the system's).
    private static readonly HttpClient client = NewClient(AcceptAllCertificatesSignedWithASpecificKeyPublicKey.Ordinary);

    private static HttpClient NewClient(RemoteCertificateValidationCallback validate)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        handler.SslOptions.RemoteCertificateValidationCallback = validate;
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxTextBytes };
    }

    public static bool IsWebAddress(Uri? address) =>
        address != null && address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>GET; with readBody the answer's text is read (at most maxBytes), else only the status and headers.</summary>
    public static async Task<OutsideAnswer> Get(Uri address, float timeoutSeconds, bool readBody = true, int maxBytes = MaxTextBytes)
    {
        var raw = await Send(client, address, timeoutSeconds, readBody, maxBytes, null).ConfigureAwait(false);
        string body = raw.ok && raw.body.Length > 0 ? Encoding.UTF8.GetString(raw.body) : "";
        return new OutsideAnswer(raw.ok, raw.status, body, raw.date, raw.error);
    }

    /// <summary>
    /// GET of at most maxBytes of bytes. progress hears the bytes received and the length the server declared.
    /// validate, when given, takes the place of the ordinary certificate check for this request (a pinned one
    /// makes the ordinary checks too).
    /// </summary>
    public static async Task<OutsideBytes> GetBytes(Uri address, float timeoutSeconds, int maxBytes,
        RemoteCertificateValidationCallback? validate = null, Action<long, long?>? progress = null)
    {
        var chosen = validate == null ? client : NewClient(validate);
        try
        {
            var raw = await Send(chosen, address, timeoutSeconds, true, maxBytes, progress).ConfigureAwait(false);
            return new OutsideBytes(raw.ok, raw.status, raw.ok ? raw.body : Array.Empty<byte>(), raw.error);
        }
        finally
        {
            if (chosen != client) chosen.Dispose();
        }
    }

    private readonly record struct Raw(bool ok, int status, byte[] body, string? date, string error)
    {
        public static Raw Failed(string error, int status = 0, string? date = null) => new(false, status, Array.Empty<byte>(), date, error);
    }

    private static async Task<Raw> Send(HttpClient http, Uri address, float timeoutSeconds, bool readBody, int maxBytes, Action<long, long?>? progress)
    {
        if (!IsWebAddress(address)) return Raw.Failed($"\"{address}\" is not an http or https address");
        if (!(timeoutSeconds > 0f) || !float.IsFinite(timeoutSeconds)) timeoutSeconds = 10f;
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            return await Exchange(http, address, readBody, maxBytes, progress, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return Raw.Failed($"{address} did not answer within {timeoutSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever the network or the server does, the caller gets a reason, never an exception.
            return Raw.Failed($"{address}: {e.GetBaseException().Message}");
        }
    }

    private static async Task<Raw> Exchange(HttpClient http, Uri address, bool readBody, int maxBytes, Action<long, long?>? progress, CancellationToken cancel)
    {
        Uri current = address;
        for (int hop = 0; ; hop++)
        {
            using var response = await http.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                if (hop >= MaxRedirects) return Raw.Failed($"{address} redirected more than {MaxRedirects} times");
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!IsWebAddress(next)) return Raw.Failed($"{current} redirected to \"{location}\", which is not an http or https address; refused");
                current = next;
                continue;
            }
            string? date = response.Headers.NonValidated.TryGetValues("date", out var dates) ? dates.FirstOrDefault() : null;
            if (!response.IsSuccessStatusCode)
                return Raw.Failed($"{current} answered {status} {response.ReasonPhrase}", status, date);
            if (!readBody) return new Raw(true, status, Array.Empty<byte>(), date, "");
            long? declared = response.Content.Headers.ContentLength;
            if (declared > maxBytes)
                return Raw.Failed($"{current} sent {declared} bytes, more than the {maxBytes} bytes read", status, date);
            var body = await ReadCapped(response.Content, maxBytes, declared, progress, cancel).ConfigureAwait(false);
            if (body == null) return Raw.Failed($"{current} sent more than the {maxBytes} bytes read", status, date);
            return new Raw(true, status, body, date, "");
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, int maxBytes, long? declared, Action<long, long?>? progress, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var kept = new MemoryStream();
        progress?.Invoke(0, declared);
        while (true)
        {
            int read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) break;
            if (kept.Length + read > maxBytes) return null;
            kept.Write(buffer, 0, read);
            progress?.Invoke(kept.Length, declared);
        }
        return kept.ToArray();
    }
}
