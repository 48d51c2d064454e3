/*
 * Builds a canvas with a 200-row list and times the layout pass, a single raycast and a whole host
 * step over it. Setup creates the objects, optionally starts the tweens, installs simulated input
 * and runs ten frames before anything is measured. HitTest and Frame share the frame counter,
 * which moves the pointer position along from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle.Bench;

/// <summary>
/// Interface and tween cost of one headless frame: a 1920x1080 canvas holding a stage-select-like list (200 rows in a
/// vertical group, each with an image, a button and a label), the pointer moving over it, and 1,000 running tweens.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    HeadlessHost host = null!;
    Vantrelle.Engine.Input.SimulatedInput sim = null!;
    int frame;

    [Params(false, true)]
    public bool withTweens;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var list = new GameObject("List").AddComponent<RectTransform>();
        list.SetParent(canvasGo.transform, false);
        // Anchors and pivot at the top left fix the list's top edge, so its height extends
        // downwards.
        list.anchorMin = new Vector2(0, 1);
        list.anchorMax = new Vector2(0, 1);
        list.pivot = new Vector2(0, 1);
        list.sizeDelta = new Vector2(600, 0);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4;
        group.childForceExpandHeight = false;
        // The height starts at 0 and is left to the fitter: 200 rows of 40 plus 199 gaps of 4 come
        // to 8,796 units, far taller than the screen.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 200; i++)
        {
            var row = new GameObject("Row" + i).AddComponent<RectTransform>();
            row.SetParent(list, false);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            row.gameObject.AddComponent<Image>();
            row.gameObject.AddComponent<Button>();
            var label = new GameObject("Label").AddComponent<RectTransform>();
            label.SetParent(row, false);
            label.anchorMin = Vector2.Zero;
            label.anchorMax = Vector2.One;
            label.sizeDelta = Vector2.Zero;
            var text = label.gameObject.AddComponent<Text>();
            text.text = "Stage " + i;
            // Takes the label out of raycasts, leaving the row's own image as the target beneath
            // the pointer.
            text.raycastTarget = false;
            // These 100 scale tweens and the 900 value tweens below make up the 1,000; looping
            // without end keeps them running throughout the measurement.
            if (withTweens && i < 100) row.DOScale(1.1f, 2f).SetLoops(-1, LoopType.Yoyo);
        }
        if (withTweens)
            for (int i = 0; i < 900; i++)
            {
                // Declared inside the loop so that each tween's getter and setter capture their
                // own variable.
                float v = 0;
                DOTween.To(() => v, x => v = x, 1f, 3f).SetLoops(-1);
            }
        sim = Vantrelle.Engine.Input.Input.Simulate();
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Layout() => UIRegistry.LayoutAll();

    /// <summary>
    /// Steps 7 units down per call and wraps after 1000, keeping y between 81 and 1080: call 1
    /// gives 1073, call 143 gives 1079.
    /// </summary>
    [Benchmark]
    public RaycastResult HitTest() => UIRaycaster.Raycast(new Vector2(300, 1080 - (++frame * 7) % 1000));

    [Benchmark]
    public void Frame()
    {
        frame++;
        sim.MovePointer(new Vector2(300, 1080 - (frame * 7) % 1000));
        host.Step();
    }
}
