/*
 * Makes a root certificate in memory and signs server certificates with its key, so a test can
 * choose the host name, the validity and the pin. The root's key signs in each call of Server, so
 * this object must not be disposed before the last call. The caller owns and disposes the
 * certificates that Server returns.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Vantrelle.Tests.Services;

/// <summary>A root and certificates signed by it, made for one test.</summary>
internal sealed class TestCertificates : IDisposable
{
    public readonly X509Certificate2 Root;
    private readonly RSA rootKey = RSA.Create(2048);

    public TestCertificates()
    {
        var request = new CertificateRequest("CN=Vantrelle Test Root", rootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Chain building accepts a certificate as issuer only if it is marked as an authority and
        // may sign certificates.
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
        // An address is matched against IP entries and a name against DNS entries, so each kind
        // needs its own.
        if (dnsName == null) names.AddIpAddress(IPAddress.Loopback);
        else names.AddDnsName(dnsName);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        // The expired certificate was valid from 20 to 10 days ago.
        var from = expired ? DateTimeOffset.UtcNow.AddDays(-20) : DateTimeOffset.UtcNow.AddDays(-1);
        var to = expired ? DateTimeOffset.UtcNow.AddDays(-10) : DateTimeOffset.UtcNow.AddDays(10);
        var serial = RandomNumberGenerator.GetBytes(12);
        // This overload takes only the issuer's name and a signer. The one taking the issuer's
        // certificate rejects a start date before the root's own, which the expired case has.
        using var signed = request.Create(Root.SubjectName, X509SignatureGenerator.CreateForRSA(rootKey, RSASignaturePadding.Pkcs1), from, to, serial);
        using var withKey = signed.CopyWithPrivateKey(key);
        // SslStream on Linux wants a certificate whose key came from a PKCS#12 blob.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// Hex text of the public key alone, so the pin depends on the key and not on names or dates.
    /// </summary>
    public static string Pin(X509Certificate2 certificate) => certificate.GetPublicKeyString().ToLowerInvariant();

    public void Dispose()
    {
        Root.Dispose();
        rootKey.Dispose();
    }
}
