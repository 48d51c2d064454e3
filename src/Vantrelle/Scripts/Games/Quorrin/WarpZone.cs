/*
 * Turns the avatar's distance from this point into a scene change. SetWarpReady stores the
 * position and arms the check, which Update then repeats until a load disarms it. The autoMove
 * type loads nothing: it shows or hides warpTarget and plays a sound from the two public calls.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// A warp point: once armed with the avatar's position it checks about once a second whether the avatar stands
/// close enough, and then loads its room (or the hub, from a room).
/// </summary>
public class WarpZone : Behaviour
{
    public enum WarpType
    {
        autoMove = 0,
        sceneTransformClassRoom = 1,
        sceneTransformIceRoom = 2,
        sceneTransformPlayerRoom = 3,
        sceneTransformWorldMap = 4,
    }

    public GameObject? warpTarget;
    public WarpType warpType;
    public Vector3 pos;
    public float dis;
    public bool isWarp;
    public float popupTimer;

    public void SetWarpReady(Vector3 pos)
    {
        this.pos = pos;
        dis = Vector3.Distance(pos, transform.position);
        // Only the scene types get a delay: armed at time 10, the first check comes after 11.
        if (warpType == WarpType.autoMove) warpTarget?.SetActive(true);
        else popupTimer = Time.time + 1f;
        isWarp = true;
    }

    /// <summary>
    /// Updates the stored position without arming; for autoMove, more than 2 units hides the
    /// target, otherwise the sound plays.
    /// </summary>
    public void SetWarpAction(Vector3 pos)
    {
        this.pos = pos;
        dis = Vector3.Distance(pos, transform.position);
        if (warpType != WarpType.autoMove) return;
        if (dis > 2f) warpTarget?.SetActive(false);
        else Jukebox.PlayOneShot("warp");
    }

    protected override void Update()
    {
        if (!isWarp || popupTimer >= Time.time) return;
        // Advances the old deadline rather than the current time, so checks that fell behind are
        // caught up on successive frames.
        popupTimer += 1f;
        // Measured from the stored position, so a walking avatar counts only once a caller passes
        // its new one.
        dis = Vector3.Distance(pos, transform.position);
        switch (warpType)
        {
            case WarpType.sceneTransformClassRoom: ToRoom("classroom"); break;
            case WarpType.sceneTransformIceRoom: ToRoom("iceroom"); break;
            case WarpType.sceneTransformPlayerRoom: ToRoom("playerroom"); break;
            case WarpType.sceneTransformWorldMap:
                if (dis < 4f)
                {
                    MANAGER.Existing()?.SceneLoad("main");
                    isWarp = false;
                }
                break;
        }
    }

    private void ToRoom(string scene)
    {
        if (dis >= 2f) return;
        if (StageGameInfo.Find() is { } run) run.isPlayerInRoom = true;
        GameDataManager.cloudData.SetPlayerLastPos(transform.position);
        MANAGER.Existing()?.SceneLoad(scene);
        isWarp = false;
    }
}
