using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Decides, for one camera's view, whether a renderer's box is worth drawing: its layer must be in the camera's
/// mask and within the layer's cull distance, it must reach into the view and nearer than where the fog hides
/// everything, and it must cover at least about a pixel, so small props drop out with distance on their own.
/// </summary>
public readonly struct ViewCulling
{
    /// <summary>Objects whose bounding sphere covers less than this many pixels across are not drawn.</summary>
    public const float MinPixels = 1.5f;

    /// <summary>
    /// The vertical field of view (degrees) that the reaches of the levels of detail are set for, on the screen's
    /// own height. A narrower view (a scope, binoculars) shows things as large as a nearer eye would, and takes
    /// the levels that nearer eye would; a wider one keeps them as they are.
    /// </summary>
    public const float LodFieldOfView = 60f;

    private readonly Camera camera;
    private readonly Vector3 eye;
    private readonly Frustum frustum;
    private readonly float pixelsPerUnitAtOneMetre;
    private readonly float hiddenBeyond;
    private readonly float minPixels;
    private readonly float detail;

    /// <param name="pixelHeight">Height of the camera's viewport in pixels.</param>
    /// <param name="hiddenBeyond">Distance past which nothing can be seen (the end of the fog), or infinity.</param>
    /// <param name="detail">The quality level's detail scale: small things are kept this many times smaller.</param>
    /// <param name="screenHeight">The screen's height in pixels, which the levels' reaches are set for (0: the viewport's).</param>
    public ViewCulling(Camera camera, int pixelHeight, float hiddenBeyond, float detail = 1f, int screenHeight = 0)
    {
        minPixels = MinPixels / MathF.Max(1f, detail);
        this.detail = detail;
        LodZoom = Zoom(camera, pixelHeight, screenHeight);
        this.camera = camera;
        eye = camera.Transform.Position;
        frustum = camera.Frustum;
        this.hiddenBeyond = hiddenBeyond;
        pixelsPerUnitAtOneMetre = camera.Orthographic
            ? 0f
            : pixelHeight * 0.5f / MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
    }

    /// <summary>
    /// Whether a box is drawn; <paramref name="distance"/> is from the eye to its centre,
    /// <paramref name="toBox"/> to its nearest point (what levels of detail go by).
    /// </summary>
    public bool Draws(int layer, Bounds box, out float distance, out float toBox)
    {
        // Most boxes a frame looks at are left out: what only a drawn one needs is worked out once it is known to draw.
        toBox = 0f;
        float radius = box.Extents.Length();
        distance = Vector3.Distance(eye, box.Center);
        float nearest = MathF.Max(0f, distance - radius);
        if (!camera.DrawsLayerAt(layer, camera.LayerCullSpherical ? nearest : distance)) return false;
        if (nearest > hiddenBeyond) return false;
        if (pixelsPerUnitAtOneMetre > 0 && distance > radius && 2f * radius * pixelsPerUnitAtOneMetre < minPixels * distance) return false;
        if (!frustum.IntersectsSphere(box.Center, radius)) return false;
        toBox = ToBox(box);
        return true;
    }

    /// <summary>How many times larger than the levels' reaches were set for this view shows things (at least 1).</summary>
    public float LodZoom { get; }

    /// <summary>The distance a level of detail is picked at in this view for a box <paramref name="toBox"/> metres off.</summary>
    public float LodDistance(float toBox) => RenderQuality.LodDistance(toBox, detail) / LodZoom;

    /// <summary>
    /// How many times larger than at <see cref="LodFieldOfView"/> on the screen's height <paramref name="camera"/>
    /// shows things in a viewport <paramref name="pixelHeight"/> high; never under 1.
    /// </summary>
    public static float Zoom(Camera camera, int pixelHeight, int screenHeight)
    {
        if (camera.Orthographic || pixelHeight <= 0) return 1f;
        float reference = (screenHeight > 0 ? screenHeight : pixelHeight) / MathF.Tan(LodFieldOfView * Mathf.Deg2Rad * 0.5f);
        float own = pixelHeight / MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return MathF.Max(1f, own / reference);
    }

    /// <summary>From the eye to the nearest point of <paramref name="box"/>.</summary>
    public float ToBox(Bounds box) => Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max));

    /// <summary>
    /// Where the linear fog starts and is complete: as the settings say, but never past the far clip plane, so
    /// the view fades out before it is cut off.
    /// </summary>
    public static (float Start, float End) FogRange(RenderSettingsState settings, float farClip)
    {
        float end = MathF.Min(settings.FogEndDistance, farClip);
        float start = MathF.Min(settings.FogStartDistance, end * 0.9f);
        return (MathF.Max(0, start), MathF.Max(0, end));
    }
}
