using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Opening web links: only absolute http and https addresses are opened; an empty one is skipped.</summary>
public static class ShellLinks
{
    public static void Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning("No address to open; the link was skipped.");
            return;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Not opening \"{url}\": only http and https addresses are opened.");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }
}
