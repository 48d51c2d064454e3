using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>Marks the camera the game is seen through and gives it its background colour.</summary>
public class GameCamera : Behaviour
{
    private static GameCamera? instance;

    public Camera? camera;
    public Transform? mainCharacter;
    public Color baseColor = Color.black;
    /// <summary>The render data of the camera on this object; kept, not read.</summary>
    public Camera? uac;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static GameCamera? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake()
    {
        instance = this;
        uac = GetComponent<Camera>();
    }

    protected override void Start()
    {
        if (camera != null) camera.backgroundColor = baseColor;
    }
}
