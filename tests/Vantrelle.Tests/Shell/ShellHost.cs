using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Shell;

/// <summary>Counts analytics events instead of writing them.</summary>
internal sealed class CountingAnalytics : IAnalytics
{
    public readonly List<string> Events = new();
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        lock (Events) Events.Add(name);
    }

    /// <summary>The events of scene changes: all but the overlay's one "App Start".</summary>
    public List<string> SceneEvents => Events.Where(e => e != FirebaseManager.AppStartEvent).ToList();
}

/// <summary>Reachability a test switches on and off.</summary>
internal sealed class SwitchReachability : IReachability
{
    public bool Online = true;
    public NetworkReachability GetReachability() =>
        Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}

/// <summary>A headless host with the game's scenes registered, counting analytics and with switchable internet.</summary>
internal sealed class ShellHost : IDisposable
{
    public readonly HeadlessHost Host = new(seed: 1);
    public readonly CountingAnalytics Analytics = new();
    public readonly SwitchReachability Net = new();

    public ShellHost()
    {
        GameServices.Analytics = Analytics;
        Application.reachability = Net;
        ShellScenes.Register();
    }

    public string ActiveScene => SceneManager.GetActiveScene().name;

    public MANAGER Manager => MANAGER.Instance()!;

    /// <summary>Starts the app in its first scene and runs it to the first frame of the hub.</summary>
    public void StartToHub()
    {
        SceneManager.LoadScene(ShellScenes.First);
        Assert.True(Host.RunUntil(() => ActiveScene == "main" && !Manager.isChanging, 10f), "the road did not reach main");
    }

    /// <summary>Starts the app in its first scene, runs it until the hub loads and returns the seconds the overlay was shown.</summary>
    public float RoadToHubFromOverlay()
    {
        SceneManager.LoadScene(ShellScenes.First);
        float overlayAt = -1;
        Assert.True(Host.RunUntil(() =>
        {
            if (overlayAt < 0 && ActiveScene == "overlay") overlayAt = Time.time;
            return ActiveScene == "main";
        }, 10f), "the road did not reach main");
        return Time.time - overlayAt;
    }

    public List<string> LoadedScenes() =>
        Host.Logs.Where(l => l.level == LogLevel.Info && l.message.StartsWith("Scene \"", StringComparison.Ordinal) && l.message.EndsWith("\" loaded", StringComparison.Ordinal))
            .Select(l => l.message["Scene \"".Length..^"\" loaded".Length]).ToList();

    public IEnumerable<string> Warnings => Host.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Host.Messages(LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
