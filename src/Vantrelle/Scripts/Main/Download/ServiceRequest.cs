using System.Net.Security;

namespace Vantrelle;

/// <summary>
/// One GET of the platform services (bundle list, bundles, weekly ranking) through the game's one request helper
/// (time-out over the whole exchange, status checked, body capped, redirects only to web addresses), polled by a
/// routine: done or not, the answer, and the share of the body received so far for a progress bar.
/// </summary>
public sealed class ServiceRequest
{
    public const float DefaultTimeout = 10f;
    /// <summary>How much of an answer's body goes into the log: bodies can hold other players' ids.</summary>
    public const int MaxLoggedBody = 2048;

    private long received;
    private long expected = -1;
    private int finished;

    private Task<OutsideBytes> task = Task.FromResult(OutsideBytes.Failed("not started"));

    public bool isDone => task.IsCompleted;

    /// <summary>The answer once <see cref="isDone"/>.</summary>
    public OutsideBytes answer => task.IsCompletedSuccessfully ? task.Result : OutsideBytes.Failed("the request did not finish");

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

    private static async Task<OutsideBytes> Run(ServiceRequest request, Uri address, float timeoutSeconds, int maxBytes,
        RemoteCertificateValidationCallback? validate)
    {
        try
        {
            return await OutsideRequest.GetBytes(address, timeoutSeconds, maxBytes, validate, (received, declared) =>
            {
                Interlocked.Exchange(ref request.expected, declared ?? -1);
                Interlocked.Exchange(ref request.received, received);
            }).ConfigureAwait(false);
        }
        finally
        {
            Volatile.Write(ref request.finished, 1);
        }
    }
}
