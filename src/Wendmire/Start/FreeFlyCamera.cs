using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.App.Start;

/// <summary>Flies its object: WASD or the arrows to move, Q and E down and up, Shift faster, right mouse button to look.</summary>
public sealed class FreeFlyCamera : Behaviour
{
    public float Speed { get; set; } = 12f;
    public float LookDegreesPerPixel { get; set; } = 0.15f;

    /// <summary>Height of the ground under a point, or none where there is no ground to keep above.</summary>
    public Func<Vector3, float?> Ground { get; set; } = TerrainUnder;

    private float yaw, pitch;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = e.X > 180 ? e.X - 360 : e.X;
    }

    protected override void Update()
    {
        bool looking = Input.GetMouseButton(1);
        Input.CursorLocked = looking;
        // The press frame's motion happened before the look began.
        if (looking && !Input.GetMouseButtonDown(1))
        {
            var d = Input.MouseDelta;
            yaw = Mathf.Repeat360(yaw + d.X * LookDegreesPerPixel);
            pitch = Mathf.Clamp(pitch + d.Y * LookDegreesPerPixel, -89f, 89f);
            Transform.Rotation = VectorMath.Euler(pitch, yaw, 0);
        }

        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) move += Vector3.UnitZ;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) move -= Vector3.UnitZ;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) move += Vector3.UnitX;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) move -= Vector3.UnitX;
        var vertical = 0f;
        if (Input.GetKey(KeyCode.E)) vertical += 1;
        if (Input.GetKey(KeyCode.Q)) vertical -= 1;
        if (move == Vector3.Zero && vertical == 0) return;

        float speed = Speed * (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? 3f : 1f) * Time.DeltaTime;
        var step = Transform.TransformDirection(VectorMath.SafeNormalize(move)) * speed + Vector3.UnitY * vertical * speed;
        var p = Transform.Position + step;
        // Stay above the ground.
        if (Ground(p) is { } ground) p.Y = MathF.Max(p.Y, ground + 1.5f);
        Transform.Position = p;
    }

    /// <summary>The map's terrain where one covers the point.</summary>
    private static float? TerrainUnder(Vector3 p)
    {
        var terrains = Terrain.ActiveTerrains;
        for (int i = terrains.Count - 1; i >= 0; i--)
            if (terrains[i].Covers(p)) return terrains[i].SampleHeight(p);
        return null;
    }
}
