using System.Net;
using System.Net.Http;
using System.Text;

namespace Vantrelle;

/// <summary>What an outside request came back with: ok with a success status, else the reason in plain words.</summary>
public readonly record struct OutsideAnswer(bool ok, int status, string body, string? dateHeader, string error)
{
    public static OutsideAnswer Failed(string error) => new(false, 0, "", null, error);
}
