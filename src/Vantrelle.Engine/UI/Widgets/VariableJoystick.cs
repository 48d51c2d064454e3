/*
 * Publishes the joystick that woke last through a static reference, cleared on destroy or host
 * start.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.UI;

/// <summary>The hub's joystick; the live one is <see cref="instance"/>.</summary>
public sealed class VariableJoystick : Joystick
{
    public static VariableJoystick? instance { get; private set; }

    [ResetOnHostStart]
    static void ResetForHost() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A later joystick may already have taken over, and its reference must survive this one's
        // destruction.
        if (instance == this) instance = null;
    }
}
