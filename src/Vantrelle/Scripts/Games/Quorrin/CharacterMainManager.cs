using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The avatar of the hub and its rooms: walks with the on-screen joystick (drag or WASD/arrows), or toward a walk
/// target during a scripted walk or after a tap, and shows its walk and stand frames through "horizontal" and
/// "vertical".
/// </summary>
public class CharacterMainManager : Behaviour
{
    public VariableJoystick? variableJoystick;
    public Animator? animator;
    public float speed = 6f;
    public Vector3 prePos;
    public Vector3 stopPos;
    public bool isSceneMovement;
    public Vector2 move = Vector2.Zero;
    public Vector3 mousePos;
    public bool isStop;

    /// <summary>Told once the avatar stands where the scene starts it (the warp triggers need that point).</summary>
    public event Action? placed;

    protected override void Awake() => isStop = false;

    protected override void Start()
    {
        isSceneMovement = false;
        if (MANAGER.Existing()?.currentSceneName == "main")
        {
            var stored = GameDataManager.cloudData.GetPlayerLastPos();
            transform.position = stored;
            if (GameCamera.Instance() is { } gameCamera)
            {
                var cam = gameCamera.transform;
                cam.position = new Vector3(stored.X, stored.Y, cam.position.Z);
            }
        }
        mousePos = transform.position;
        prePos = transform.position;
        variableJoystick = VariableJoystick.instance;
        placed?.Invoke();
    }

    protected override void Update()
    {
        if (isStop) return;
        move = Vector2.Zero;
        GetInputJoystick();

        prePos = transform.position;
        float dt = Time.deltaTime;
        transform.Translate(new Vector3(move.X * speed * dt, move.Y * speed * dt, 0));

        var step = transform.position - prePos;
        var d = step.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(step);
        if (animator == null) return;
        if (d == Vector3.Zero)
        {
            animator.SetFloat("vertical", Snap(stopPos.Y));
            animator.SetFloat("horizontal", Snap(stopPos.X));
        }
        else
        {
            animator.SetFloat("talk", 0f);
            animator.SetFloat("vertical", d.Y);
            animator.SetFloat("horizontal", d.X);
            stopPos = d;
        }
    }

    /// <summary>A standing avatar faces its last direction: each axis becomes -0.1, 0 or 0.1.</summary>
    internal static float Snap(float v) => v > 0.1f ? 0.1f : v < -0.1f ? -0.1f : 0f;

    public void GetInputJoystick()
    {
        if (variableJoystick != null && variableJoystick.IsAlive && !isSceneMovement)
        {
            move = new Vector2(variableJoystick.Horizontal, variableJoystick.Vertical);
            return;
        }
        if (InputState.GetMouseButtonDown(0) && GameCamera.Instance()?.camera is { } cam)
        {
            var world = cam.ScreenToWorldPoint(InputState.mousePosition);
            // At the avatar's own depth, so the walk ends within a unit of the tap.
            mousePos = new Vector3(world.X, world.Y, transform.position.Z);
        }
        move = SetTargetPos(mousePos);
    }

    public Vector2 SetTargetPos(Vector3 target)
    {
        var v = target - transform.position;
        float length = v.Length();
        return length > 1f ? new Vector2(v.X / length, v.Y / length) : Vector2.Zero;
    }

    public void SceneMovement(Vector3 pos)
    {
        mousePos = pos;
        isSceneMovement = true;
    }

    /// <summary>Ends a scripted walk; the walk target stays where the avatar stands, so nothing walks on.</summary>
    public void SceneMoveStop()
    {
        isSceneMovement = false;
        mousePos = transform.position;
    }

    public void SetPlayerLastPos()
    {
        if (MANAGER.Existing()?.currentSceneName != "main") return;
        GameDataManager.cloudData.SetPlayerLastPos(transform.position);
    }

    /// <summary>Kept for the avatar's animation events; it does nothing.</summary>
    public void MetronomeAnimation() { }
}
