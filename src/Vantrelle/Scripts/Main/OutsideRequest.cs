using System.Net;
using System.Net.Http;
using System.Text;

namespace Vantrelle;

/// <summary>
/// Every request the game makes to the outside world (content server, time server) goes through here. It never
/// throws: a bad address, a refused connection, a redirect to anything but http or https, a time-out (which
/// covers the whole exchange, body included), an answer body over the cap, a broken reply: each comes back as a
/// failed answer with one line saying why, for the caller to log once and carry on.
/// </summary>
public static class OutsideRequest
{
    /// <summary>The largest text answer read (the version document, a language table).</summary>
    public const int MaxTextBytes = 1024 * 1024;
    public const int MaxRedirects = 5;

    // Redirects are followed here, by hand, so each hop's scheme is checked before it is asked.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxTextBytes };

    public static bool IsWebAddress(Uri? address) =>
        address != null && address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>GET; with readBody the answer's text is read (at most maxBytes), else only the status and headers.</summary>
    public static async Task<OutsideAnswer> Get(Uri address, float timeoutSeconds, bool readBody = true, int maxBytes = MaxTextBytes)
    {
        if (!IsWebAddress(address)) return OutsideAnswer.Failed($"\"{address}\" is not an http or https address");
        if (!(timeoutSeconds > 0f) || !float.IsFinite(timeoutSeconds)) timeoutSeconds = 10f;
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            return await Exchange(address, readBody, maxBytes, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return OutsideAnswer.Failed($"{address} did not answer within {timeoutSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever the network or the server does, the caller gets a reason, never an exception.
            return OutsideAnswer.Failed($"{address}: {e.GetBaseException().Message}");
        }
    }

    private static async Task<OutsideAnswer> Exchange(Uri address, bool readBody, int maxBytes, CancellationToken cancel)
    {
        Uri current = address;
        for (int hop = 0; ; hop++)
        {
            using var response = await client.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                if (hop >= MaxRedirects) return OutsideAnswer.Failed($"{address} redirected more than {MaxRedirects} times");
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!IsWebAddress(next)) return OutsideAnswer.Failed($"{current} redirected to \"{location}\", which is not an http or https address; refused");
                current = next;
                continue;
            }
            string? date = response.Headers.NonValidated.TryGetValues("date", out var dates) ? dates.FirstOrDefault() : null;
            if (!response.IsSuccessStatusCode)
                return new OutsideAnswer(false, status, "", date, $"{current} answered {status} {response.ReasonPhrase}");
            if (!readBody) return new OutsideAnswer(true, status, "", date, "");
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return new OutsideAnswer(false, status, "", date, $"{current} sent {declared} bytes, more than the {maxBytes} bytes read");
            var (body, tooLong) = await ReadCapped(response.Content, maxBytes, cancel).ConfigureAwait(false);
            if (tooLong) return new OutsideAnswer(false, status, "", date, $"{current} sent more than the {maxBytes} bytes read");
            return new OutsideAnswer(true, status, body, date, "");
        }
    }

    private static async Task<(string text, bool tooLong)> ReadCapped(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var kept = new MemoryStream();
        while (true)
        {
            int read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) break;
            if (kept.Length + read > maxBytes) return ("", true);
            kept.Write(buffer, 0, read);
        }
        return (Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length), false);
    }
}
