namespace Vantrelle;

/// <summary>Requests to the content server: addresses built safely, sent through <see cref="OutsideRequest"/>.</summary>
public static class ContentServer
{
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

    /// <summary>GET with a time-out in seconds and a cap on the body; the answer counts only with a success status.</summary>
    public static Task<(bool ok, string body, string error)> GetText(Uri address, float timeoutSeconds, int maxBytes = OutsideRequest.MaxTextBytes) =>
        Fetch(address, timeoutSeconds, maxBytes);

    /// <summary>What GetText runs (address, time-out, body cap); tests put a fake server here.</summary>
    internal static Func<Uri, float, int, Task<(bool ok, string body, string error)>> Fetch = HttpGet;

    [Vantrelle.Engine.Core.ResetOnHostStart]
    private static void ResetClassState() => Fetch = HttpGet;

    private static async Task<(bool ok, string body, string error)> HttpGet(Uri address, float timeoutSeconds, int maxBytes)
    {
        var answer = await OutsideRequest.Get(address, timeoutSeconds, maxBytes: maxBytes).ConfigureAwait(false);
        return (answer.ok, answer.body, answer.error);
    }
}
