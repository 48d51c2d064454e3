using System.Net.Http;

namespace Vantrelle;

/// <summary>Requests to the content server: addresses built safely, a time-out and a status check on every request.</summary>
public static class ContentServer
{
    private static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// base + "/" + file, or base + "/Android/" + folder + "/" + file. The base must be an absolute http or https
    /// address; the folder and file are escaped, so they cannot change the path above them.
    /// </summary>
    public static bool TryBuildAddress(string baseAddress, string? folder, string file, out Uri address, out string problem)
    {
        address = null!;
        problem = "";
        if (!Uri.TryCreate(baseAddress.Trim(), UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"the content server address \"{baseAddress}\" is not an absolute http or https address";
            return false;
        }
        if (string.IsNullOrWhiteSpace(file))
        {
            problem = "no file name is set";
            return false;
        }
        string path = root.AbsoluteUri.TrimEnd('/');
        if (folder != null) path += "/Android/" + Uri.EscapeDataString(folder);
        address = new Uri(path + "/" + Uri.EscapeDataString(file));
        return true;
    }

    /// <summary>GET with a time-out in seconds; the answer counts only with a success status.</summary>
    public static Task<(bool ok, string body, string error)> GetText(Uri address, float timeoutSeconds) =>
        Fetch(address, timeoutSeconds);

    /// <summary>What GetText runs; tests put a fake server here.</summary>
    internal static Func<Uri, float, Task<(bool ok, string body, string error)>> Fetch = HttpGet;

    [Vantrelle.Engine.Core.ResetOnHostStart]
    private static void ResetClassState() => Fetch = HttpGet;

    private static async Task<(bool ok, string body, string error)> HttpGet(Uri address, float timeoutSeconds)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var response = await client.GetAsync(address, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (false, "", $"{address} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            string body = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return (true, body, "");
        }
        catch (OperationCanceledException)
        {
            return (false, "", $"{address} did not answer within {timeoutSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return (false, "", $"{address}: {e.Message}");
        }
    }
}
