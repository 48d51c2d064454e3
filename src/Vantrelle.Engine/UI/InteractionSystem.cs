using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Tweening;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Steps input, 2D physics, interface events and tweens for the current host, in that order within the frame:
/// at the Input phase the source is read, bodies move and contacts are reported, then the pointer's interface
/// events fire (all before the behaviours update); at the Tweens phase the tweens advance; before drawing every
/// canvas is laid out.
/// </summary>
public sealed class InteractionSystem : IFrameSystem
{
    [ResetOnHostStart]
    static void AttachToHost() => EngineHost.Current?.AddSystem(new InteractionSystem());

    public void OnPhase(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Input:
                Input.Input.Poll();
                PhysicsWorld2D.Simulate(Time.deltaTime);
                EventSystem.current.Process();
                break;
            case FramePhase.Tweens:
                DOTween.Update(Time.deltaTime, Time.unscaledDeltaTime);
                break;
            case FramePhase.LateUpdate:
                UIRegistry.LayoutAll();
                break;
        }
    }
}
