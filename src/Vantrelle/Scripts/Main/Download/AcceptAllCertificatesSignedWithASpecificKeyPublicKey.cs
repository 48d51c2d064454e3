using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The bundle list's certificate check. The pin is checked on top of the platform's own validation, never in its
/// place: a certificate passes only with a valid chain (to the system's roots, or to the root a test trusts), valid
/// dates, a name that matches the host, and a public key equal to the pinned one. With no pin set it passes
/// nothing.
/// </summary>
public sealed class AcceptAllCertificatesSignedWithASpecificKeyPublicKey
{
    /// <summary>The pinned public key as hexadecimal text (VANTRELLE_BUNDLE_PUB_KEY), compared without case.</summary>
    public static string PUB_KEY = "";

    /// <summary>A root trusted in place of the system's (tests make their own); none in the game.</summary>
    internal static X509Certificate2? trustRoot;

    [ResetOnHostStart]
    private static void ResetClassState()
    {
        PUB_KEY = DownloadSettings.BundlePublicKey;
        trustRoot = null;
    }

    /// <summary>True when the certificate's public key, as lower-case hexadecimal text, is the pinned key.</summary>
    public bool ValidateCertificate(byte[] certificateData)
    {
        string pin = PUB_KEY.Trim();
        if (pin.Length == 0)
        {
            Debug.LogError("No pinned public key is set (VANTRELLE_BUNDLE_PUB_KEY): the bundle list's certificate is refused.");
            return false;
        }
        try
        {
            using var certificate = X509CertificateLoader.LoadCertificate(certificateData);
            return string.Equals(certificate.GetPublicKeyString(), pin, StringComparison.OrdinalIgnoreCase);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    /// <summary>The connection's check: the platform's verdict (or the trusted root's), then the pin.</summary>
    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        PlatformAccepts(certificate, errors) && certificate != null && ValidateCertificate(certificate.GetRawCertData());

    /// <summary>The ordinary check, with a test's trusted root standing in for the system's.</summary>
    public static bool PlatformAccepts(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (certificate == null || (errors & (SslPolicyErrors.RemoteCertificateNotAvailable | SslPolicyErrors.RemoteCertificateNameMismatch)) != 0)
            return false;
        if (errors == SslPolicyErrors.None) return true;
        if (trustRoot == null) return false;
        // Only chain errors are left: the chain must build to the trusted root, dates included.
        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.Add(trustRoot);
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        own.ChainPolicy.VerificationTime = DateTime.Now;
        return own.Build(leaf);
    }

    /// <summary>The ordinary check for requests that are not pinned (the bundles themselves).</summary>
    public static bool Ordinary(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        PlatformAccepts(certificate, errors);
}
