/*
 * Moves the object it sits on straight from input, once per frame: key pan first, then zoom, then
 * drag. Pan and drag shift transform.position, while zoom changes the orthographic size of a
 * Camera on the same object. Only looking and lastPointer carry a drag from one frame to the next.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// A debug camera for looking around a minigame: the movement keys pan it, the wheel zooms it and the secondary
/// button held drags the view. The game is flat, so "forward" is a zoom and looking is a pan.
/// </summary>
public class FreeCam : Behaviour
{
    public float movementSpeed = 2f;
    public float fastMovementSpeed = 15f;
    public float freeLookSensitivity = 2f;
    public float zoomSensitivity = 10f;
    public float fastZoomSensitivity = 50f;
    public bool looking;

    private Vector3 lastPointer;

    protected override void Update()
    {
        bool fast = EngineInput.GetKey(KeyCode.LeftShift) || EngineInput.GetKey(KeyCode.RightShift);
        float step = (fast ? fastMovementSpeed : movementSpeed) * Time.deltaTime;
        var move = Vector3.Zero;
        if (EngineInput.GetKey(KeyCode.A) || EngineInput.GetKey(KeyCode.LeftArrow)) move.X -= 1;
        if (EngineInput.GetKey(KeyCode.D) || EngineInput.GetKey(KeyCode.RightArrow)) move.X += 1;
        if (EngineInput.GetKey(KeyCode.Q) || EngineInput.GetKey(KeyCode.R) || EngineInput.GetKey(KeyCode.PageUp)) move.Y += 1;
        if (EngineInput.GetKey(KeyCode.E) || EngineInput.GetKey(KeyCode.F) || EngineInput.GetKey(KeyCode.PageDown)) move.Y -= 1;
        transform.position += move * step;

        float zoom = 0f;
        if (EngineInput.GetKey(KeyCode.W) || EngineInput.GetKey(KeyCode.UpArrow)) zoom += step;
        if (EngineInput.GetKey(KeyCode.S) || EngineInput.GetKey(KeyCode.DownArrow)) zoom -= step;
        // The wheel delta is not multiplied by frame time as the keys are: a delta of 1 takes 10 *
        // 0.01 = 0.1 off the size, or 0.5 with Shift.
        zoom += EngineInput.mouseScrollDelta.Y * (fast ? fastZoomSensitivity : zoomSensitivity) * 0.01f;
        // The floor of 0.5 keeps the size from reaching zero or turning negative.
        if (zoom != 0f && GetComponent<Camera>() is { } cam) cam.orthographicSize = Math.Max(0.5f, cam.orthographicSize - zoom);

        var pointer = EngineInput.mousePosition;
        if (EngineInput.GetMouseButtonDown(1))
        {
            looking = true;
            // Starting from the press position makes the first delta zero, so the view does not
            // jump.
            lastPointer = pointer;
        }
        else if (EngineInput.GetMouseButtonUp(1)) looking = false;
        if (looking)
        {
            var delta = pointer - lastPointer;
            // Subtracted, so the view follows the hand: 50 units right moves the camera 50 * 2 *
            // 0.01 = 1 left.
            transform.position -= new Vector3(delta.X, delta.Y, 0f) * freeLookSensitivity * 0.01f;
            lastPointer = pointer;
        }
    }

    /// <summary>
    /// Update does not see a release while disabled, so the drag is ended here.
    /// </summary>
    protected override void OnDisable() => looking = false;
}
