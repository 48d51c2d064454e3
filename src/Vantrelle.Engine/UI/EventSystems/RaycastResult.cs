/*
 * Describes one hit found by the raycaster; the default value, without a gameObject, means no hit.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>A graphic under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public bool isValid => gameObject != null;
}
