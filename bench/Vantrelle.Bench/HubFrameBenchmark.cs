using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// One headless frame of the hub town: its ground, buildings and props sorted by height, three cars on their
/// paths with their give-way triggers, the characters, the avatar with the camera following, the HUD and joystick.
/// </summary>
[MemoryDiagnoser]
public class HubFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        GameBoot.Register();
        SceneManager.LoadScene(ShellScenes.First);
        if (!_host.RunUntil(() => SceneManager.GetActiveScene().name == "main" && MANAGER.Instance() is { isChanging: false }, 10f))
            throw new InvalidOperationException("the road did not reach the hub");
        _host.RunSeconds(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HubFrame() => _host.Step();
}
