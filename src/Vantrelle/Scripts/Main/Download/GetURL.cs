/*
 * Builds the ranking address from the host setting when the object starts, and sends nothing when
 * that setting is empty or not a bare host. Otherwise Start hands a running request to
 * WaitForRequest, which polls it until done, checks that the answer parses as RankData and logs
 * it. The parsed ranking is not kept.
 */
using System.Collections;
using System.Text.Json;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Asks the ranking service for last week's ranking when its object starts, and only logs the answer.</summary>
public class GetURL : Behaviour
{
    public const string RankPath = "/get-last-week-rank?id={0}";

    public sealed class Data
    {
        public string id = "";
        public string score = "";
        public string rank = "";
    }

    public sealed class RankData
    {
        public int code;
        public Data[] item = Array.Empty<Data>();
        public Data myRank = new();
    }

    /// <summary>
    /// The data classes hold public fields, which the serializer passes over unless told to include
    /// them.
    /// </summary>
    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    protected override void Start()
    {
        string host = DownloadSettings.RankingHost;
        // Compared with the parsed address below: a setting of "host/x" gives the authority
        // "host", which differs from the setting, so no request is sent.
        string path = RankPath.Replace("{0}", "10", StringComparison.Ordinal);
        // The setting must be a host (with a port at most): anything that changes the path is refused.
        if (host.Length == 0 || !Uri.TryCreate("https://" + host + path, UriKind.Absolute, out var address)
            || !string.Equals(address.Authority, host, StringComparison.OrdinalIgnoreCase) || address.PathAndQuery != path)
        {
            Debug.LogWarning(host.Length == 0
                ? "No ranking service is set (VANTRELLE_RANKING_HOST); the weekly ranking is not asked for."
                : $"The ranking host \"{host}\" is not a host name; the weekly ranking is not asked for.");
            return;
        }
        StartCoroutine(WaitForRequest(ServiceRequest.Get(address)));
    }

    private IEnumerator WaitForRequest(ServiceRequest request)
    {
        yield return new WaitUntil(() => request.isDone);
        var answer = request.answer;
        if (!answer.ok)
        {
            Debug.LogWarning("WWW Error: " + answer.error);
            yield break;
        }
        string body = answer.text;
        try
        {
            // Parsed only to test the shape: the fields of Data are strings, so a score sent as a
            // bare number throws and ends in the warning below.
            _ = JsonSerializer.Deserialize<RankData>(body, json);
        }
        catch (JsonException e)
        {
            Debug.LogWarning("WWW Error: the answer is not a ranking (" + e.Message + "): " + ServiceRequest.ForLog(body));
            yield break;
        }
        Debug.Log("WWW Ok!: " + ServiceRequest.ForLog(body));
    }
}
