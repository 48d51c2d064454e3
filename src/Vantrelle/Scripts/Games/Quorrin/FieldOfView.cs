/*
 * Rebuilds a triangle fan in LateUpdate: rays are cast clockwise from startingAngle across fov
 * degrees, and each ends at its hit or at viewDistance. Start creates the mesh and hands it to the
 * MeshFilter; the setters store values for the next LateUpdate. Start also overwrites fov,
 * viewDistance and origin, so values set before it runs do not last.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Physics = Vantrelle.Engine.Physics2D.Physics2D;

namespace Vantrelle;

/// <summary>A light cone: a fan mesh of 51 rays that stop at the colliders of its layers.</summary>
public class FieldOfView : Behaviour
{
    public int layerMask;
    public Mesh? mesh;
    public float fov = 10f;
    public float viewDistance = 10f;
    public Vector3 origin;
    public float startingAngle;
    public Material? _material;

    private const int RayCount = 50;
    /// <summary>
    /// Slot 0 holds the origin and slots 1 to 51 the ray ends, hence 52 vertices for 50 triangles.
    /// </summary>
    private readonly Vector3[] vertices = new Vector3[RayCount + 2];
    private readonly Vector2[] uv = new Vector2[RayCount + 2];
    private readonly int[] triangles = new int[RayCount * 3];

    public Material? GetMaterial => _material;

    protected override void Start()
    {
        mesh = new Mesh();
        var filter = GetComponent<MeshFilter>();
        if (filter != null) filter.mesh = mesh;
        fov = 10f;
        viewDistance = 10f;
        origin = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (mesh == null) return;
        vertices[0] = origin;
        float step = fov / RayCount;
        for (int i = 0; i <= RayCount; i++)
        {
            float a = (startingAngle - i * step) * Mathf.Deg2Rad;
            var dir = new Vector2(Mathf.Cos(a), Mathf.Sin(a));
            var hit = Physics.Raycast(new Vector2(origin.X, origin.Y), dir, viewDistance, layerMask);
            vertices[i + 1] = hit.collider != null
                ? new Vector3(hit.point.X, hit.point.Y, 0f)
                : origin + new Vector3(dir.X, dir.Y, 0f) * viewDistance;
        }
        for (int i = 1; i <= RayCount; i++)
        {
            triangles[(i - 1) * 3] = 0;
            triangles[(i - 1) * 3 + 1] = i;
            triangles[(i - 1) * 3 + 2] = i + 1;
        }
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = triangles;
        mesh.bounds = (origin, new Vector3(1000f, 1000f, 1000f));
    }

    public void SetOrigin(Vector3 origin) => this.origin = origin;

    public void SetFoV(float fov) => this.fov = fov;

    public void SetViewDistance(float viewDistance) => this.viewDistance = viewDistance;

    /// <summary>
    /// Centres the cone with the fov in force at the call, so after SetFoV the cone is off centre
    /// until this runs again. Aiming along (0, 1) with fov 10 starts at 90 + 5 = 95 degrees, and
    /// the rays sweep down to 85.
    /// </summary>
    public void SetAimDirection(Vector3 aimDirection, Color color)
    {
        _material?.SetColor("_Color", color);
        startingAngle = AngleOf(aimDirection) + fov / 2f;
    }

    /// <summary>
    /// Degrees from 0 up to 360, ignoring Z: (0, -1) has an Atan2 of -90 and returns 270. A
    /// near-zero direction counts as zero and gives 0.
    /// </summary>
    private static float AngleOf(Vector3 d)
    {
        if (new Vector2(d.X, d.Y).Length() < 0.00001f) d = Vector3.Zero;
        float n = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        return n < 0f ? n + 360f : n;
    }
}
