using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>The camera rig of play ("Prefabs/Cameras"): its first child is the game camera.</summary>
internal static class StageCameras
{
    public const string Key = "Prefabs/Cameras";

    public static void Register()
    {
        Resources.RegisterTemplate(Key, Build);
    }

    public static GameObject Build()
    {
        var rig = new GameObject("Cameras");
        AddGameCamera(rig);
        return rig;
    }

    /// <summary>The rig's first child: the game camera with its rig component.</summary>
    public static Camera AddGameCamera(GameObject rig)
    {
        var camObject = new GameObject("GameCamera") { tag = "MainCamera" };
        camObject.transform.SetParent(rig.transform, false);
        camObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Color(0.09f, 0.06f, 0.17f, 1f);
        var game = camObject.AddComponent<GameCamera>();
        game.camera = cam;
        game.baseColor = cam.backgroundColor;   // the tutorial has no room over it
        return cam;
    }
}
