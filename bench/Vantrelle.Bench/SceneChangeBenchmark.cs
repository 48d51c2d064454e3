using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// One scene change without its fades: from the request to the frame in which the new scene has loaded and
/// started, through the scene manager (internet check, loader, scene build), stepping the headless host.
/// </summary>
[MemoryDiagnoser]
public class SceneChangeBenchmark
{
    private HeadlessHost _host = null!;
    private MANAGER _manager = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        ShellScenes.Register();
        SceneManager.LoadScene(ShellScenes.First);
        if (!_host.RunUntil(() => SceneManager.GetActiveScene().name == "main" && MANAGER.Instance() is { isChanging: false }, 10f))
            throw new InvalidOperationException("the road did not reach the hub");
        _manager = MANAGER.Instance()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ChangeScene()
    {
        string target = (_flip = !_flip) ? "classroom" : "main";
        _manager.SceneDirectLoad(target, false);
        while (_manager.isChanging || SceneManager.GetActiveScene().name != target) _host.Step();
        _host.Step();   // the new scene's first frame: its objects start
    }
}
