using System.Numerics;

namespace Wendmire.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky: <see cref="RenderSettingsState.SkyColor"/> fading to the horizon.</summary>
    Sky,
    /// <summary>Clear to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colour of the cameras drawn before, clear only depth (view models, overlays).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's pose, looking along the object's forward (+z) with its up as up.
/// Screen coordinates are pixels from the top-left corner of the screen (or of the target texture), y growing
/// down, like every other screen position in the engine; viewport coordinates are the same in 0..1.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float[] layerCullDistances = new float[32];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Part of the screen the camera draws to, in 0..1 from the top-left corner.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw from lowest depth to highest, so a higher one lands on top.</summary>
    public float Depth { get; set; }

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Bit per layer; an object is drawn when the bit of its layer is set.</summary>
    public int CullingMask { get; set; } = -1;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in metres when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The camera's image effects (colour grading, bloom, sun shafts, ambient occlusion, anti-aliasing, height fog).</summary>
    public ImageEffects Effects { get; private set; } = new();

    /// <summary>
    /// Cull by distance to an object's bounding sphere rather than to its centre, so a long object is not dropped
    /// while its near end is still close.
    /// </summary>
    public bool LayerCullSpherical { get; set; }

    /// <summary>Distance per layer past which its objects are not drawn; 0 means the far clip plane.</summary>
    public float[] LayerCullDistances
    {
        get => layerCullDistances;
        set => layerCullDistances = value is { Length: 32 } ? value : throw new ArgumentException("one distance per layer (32) is needed", nameof(value));
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main => EngineRuntime.Current.Rendering.MainCamera;

    /// <summary>Every enabled camera in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => EngineRuntime.Current.Rendering.CamerasInDrawOrder();

    public bool IsMain => CompareTag(MainCameraTag);

    /// <summary>Size of what the camera draws into: its target texture, or the screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is not null) return new Vector2(TargetTexture.Width, TargetTexture.Height);
            var p = GameObject.Runtime.Platform;
            return new Vector2(Math.Max(1, p.ScreenWidth), Math.Max(1, p.ScreenHeight));
        }
    }

    /// <summary>The viewport in pixels of the target, from its top-left corner.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            var r = Rect;
            float x0 = Mathf.Clamp01(r.X), y0 = Mathf.Clamp01(r.Y);
            float x1 = Mathf.Clamp01(r.X + r.Width), y1 = Mathf.Clamp01(r.Y + r.Height);
            return new Rect(MathF.Round(x0 * s.X), MathF.Round(y0 * s.Y), MathF.Round((x1 - x0) * s.X), MathF.Round((y1 - y0) * s.Y));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height >= 1 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward), row-vector form: <c>Vector3.Transform(p, m)</c>.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space, row-vector form. Depth runs from -1 at the near plane to 1 at the far plane and
    /// w is the distance along the view, as the window's graphics API expects.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, NearClipPlane);
            float f = MathF.Max(n + 1e-3f, FarClipPlane);
            float aspect = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(1e-4f, OrthographicSize);
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float fy = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                fy / aspect, 0, 0, 0,
                0, fy, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// Where a world point lands: x and y in pixels from the top-left of the target, z its distance in metres in
    /// front of the camera (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y in 0..1 of the viewport.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        float depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (1f - clip.Y / w) * 0.5f, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and <paramref name="screen"/>.Z metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float vx = r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f;
        float vy = r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>The ray from the camera through screen pixel (x, y), starting on the near clip plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2f - 1f, ndcY = 1f - viewport.Y * 2f;
        var proj = ProjectionMatrix;
        // Undo the projection on the plane at the given depth: clip x = p.x * m11, clip w = depth (perspective) or 1.
        float w = Orthographic ? 1f : viewport.Z;
        var local = new Vector3(ndcX * w / proj.M11, ndcY * w / proj.M22, viewport.Z);
        var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        return Vector3.Transform(local, pose);
    }

    /// <summary>The six clip planes of the view, for culling what cannot be seen.</summary>
    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        layerCullDistances = (float[])layerCullDistances.Clone();
        Effects = Effects.Copy();
    }

    /// <summary>Whether a layer's objects at <paramref name="distance"/> are drawn by this camera.</summary>
    public bool DrawsLayerAt(int layer, float distance)
    {
        if ((uint)layer > 31 || (CullingMask & (1 << layer)) == 0) return false;
        float limit = layerCullDistances[layer];
        return limit <= 0 || distance <= limit;
    }
}

/// <summary>Six planes (normals pointing inward) bounding what a camera sees.</summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = Normalize(left);
        this.right = Normalize(right);
        this.bottom = Normalize(bottom);
        this.top = Normalize(top);
        this.near = Normalize(near);
        this.far = Normalize(far);
    }

    /// <summary>Planes of a row-vector view-projection whose clip volume is -w..w on every axis.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool IntersectsSphere(Vector3 center, float radius) =>
        Inside(left, center, radius) && Inside(right, center, radius) && Inside(bottom, center, radius) &&
        Inside(top, center, radius) && Inside(near, center, radius) && Inside(far, center, radius);

    public bool Intersects(Bounds b) => IntersectsSphere(b.Center, b.Extents.Length());

    /// <summary>Whether a box reaches into the frustum: for no plane does the box's corner furthest inside it stand outside.</summary>
    public bool IntersectsBox(Bounds b) =>
        Reaches(left, b) && Reaches(right, b) && Reaches(bottom, b) && Reaches(top, b) && Reaches(near, b) && Reaches(far, b);

    private static bool Reaches(Vector4 p, Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }

    private static bool Inside(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;

    private static Vector4 Normalize(Vector4 p)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 1e-12f ? p / len : p;
    }
}
