using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Text;

namespace Vantrelle;

/// <summary>What a service request came back with: ok only with a success status, else the reason in plain words.</summary>
public readonly record struct ServiceAnswer(bool ok, int status, byte[] body, string error)
{
    public string text => Encoding.UTF8.GetString(body);

    public static ServiceAnswer Failed(string error, int status = 0) => new(false, status, Array.Empty<byte>(), error);
}

/// <summary>
/// One GET of the platform services (bundle list, bundles, weekly ranking): a time-out over the whole exchange,
/// the status checked, the body capped, an optional certificate check on top of the platform's, and the share of
/// the body received so far for a progress bar. It never throws.
/// </summary>
public sealed class ServiceRequest
{
    public const float DefaultTimeout = 10f;
    /// <summary>How much of an answer's body goes into the log: bodies can hold other players' ids.</summary>
    public const int MaxLoggedBody = 2048;

    // One client for every request without a pin: the platform's ordinary check (a test's trusted root included).
    private static readonly HttpClient shared = NewClient(AcceptAllCertificatesSignedWithASpecificKeyPublicKey.Ordinary);

    private long received;
    private long expected = -1;
    private int finished;

    private Task<ServiceAnswer> task = Task.FromResult(ServiceAnswer.Failed("not started"));

    public bool isDone => task.IsCompleted;

    /// <summary>The answer once <see cref="isDone"/>.</summary>
    public ServiceAnswer answer => task.IsCompletedSuccessfully ? task.Result : ServiceAnswer.Failed("the request did not finish");

    /// <summary>0 to 1: the share of the body received; 1 once done.</summary>
    public float downloadProgress
    {
        get
        {
            if (Volatile.Read(ref finished) != 0) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    public Task<ServiceAnswer> AsTask() => task;

    /// <summary>
    /// Starts a GET of address. validate, when given, replaces the ordinary certificate check: it must make the
    /// platform's own checks as well as its own.
    /// </summary>
    public static ServiceRequest Get(Uri address, float timeoutSeconds = DefaultTimeout, int maxBytes = 1024 * 1024,
        RemoteCertificateValidationCallback? validate = null)
    {
        var request = new ServiceRequest();
        request.task = Run(request, address, timeoutSeconds, maxBytes, validate);
        return request;
    }

    /// <summary>The body for the log, cut at about 2 KB.</summary>
    public static string ForLog(string body) =>
        body.Length <= MaxLoggedBody ? body : body[..MaxLoggedBody] + $"... ({body.Length - MaxLoggedBody} more characters not logged)";

    private static HttpClient NewClient(RemoteCertificateValidationCallback? validate)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(DefaultTimeout),
        };
        if (validate != null) handler.SslOptions.RemoteCertificateValidationCallback = validate;
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async Task<ServiceAnswer> Run(ServiceRequest request, Uri address, float timeoutSeconds, int maxBytes,
        RemoteCertificateValidationCallback? validate)
    {
        try
        {
            if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                return ServiceAnswer.Failed($"\"{address}\" is not an http or https address");
            if (!(timeoutSeconds > 0f) || !float.IsFinite(timeoutSeconds)) timeoutSeconds = DefaultTimeout;
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
            var client = validate == null ? shared : NewClient(validate);
            try
            {
                return await Exchange(request, client, address, maxBytes, cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return ServiceAnswer.Failed($"{address} did not answer within {timeoutSeconds:0.#} s");
            }
            catch (Exception e)
            {
                return ServiceAnswer.Failed($"{address}: {e.GetBaseException().Message}");
            }
            finally
            {
                if (client != shared) client.Dispose();
            }
        }
        finally
        {
            Volatile.Write(ref request.finished, 1);
        }
    }

    private static async Task<ServiceAnswer> Exchange(ServiceRequest request, HttpClient client, Uri address, int maxBytes, CancellationToken cancel)
    {
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
            return ServiceAnswer.Failed($"{address} answered {status} {response.ReasonPhrase}", status);
        long? declared = response.Content.Headers.ContentLength;
        if (declared > maxBytes) return ServiceAnswer.Failed($"{address} sent {declared} bytes, more than the {maxBytes} bytes read", status);
        Interlocked.Exchange(ref request.expected, declared ?? -1);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[64 * 1024];
        using var kept = new MemoryStream();
        while (true)
        {
            int read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) break;
            if (kept.Length + read > maxBytes) return ServiceAnswer.Failed($"{address} sent more than the {maxBytes} bytes read", status);
            kept.Write(buffer, 0, read);
            Interlocked.Add(ref request.received, read);
        }
        return new ServiceAnswer(true, status, kept.ToArray(), "");
    }
}
