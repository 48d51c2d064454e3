/*
 * Polls mouse button 0 each frame and invokes the stored event if Enter has armed the detector and
 * the mouse callbacks last reported the pointer over it.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>Fires an event when a world sprite's collider is clicked, while armed.</summary>
public class SpriteRendererClickDetector : Behaviour
{
    public EngineEvent? clickEvent;
    public bool isOver;
    public bool isActive;

    /// <summary>
    /// Arming has to come after Start, because Start clears the flag that Enter sets.
    /// </summary>
    protected override void Start() => isActive = false;

    public void Enter(EngineEvent clickEvent)
    {
        this.clickEvent = clickEvent;
        isActive = true;
    }

    public void Exit()
    {
        clickEvent = null;
        isActive = false;
    }

    private void OnMouseEnter() => isOver = true;
    private void OnMouseExit() => isOver = false;

    protected override void Update()
    {
        if (isActive && isOver && InputState.GetMouseButtonDown(0)) clickEvent?.Invoke();
    }
}
