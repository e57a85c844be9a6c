using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The picture on the map sheet: the loaded map seen from above, drawn once per map from its terrain (sea, beach,
/// grass, rock by height and slope) and what stands on it (roofs, found by rays from above).
/// </summary>
public static class MapSheet
{
    public const int CHART = 28000;
    public const int PIXELS = 128;

    /// <summary>The world the sheet covers, centred on the map's origin as the player's dot is.</summary>
    public const float WORLD = 1024f;

    private static Texture2D? drawn;
    private static Terrain? drawnFor;

    internal static void resetStatics()
    {
        drawn = null;
        drawnFor = null;
    }

    /// <summary>The sheet of the loaded map, drawn on first use; none without a terrain.</summary>
    public static Texture2D? current(float seaLevel)
    {
        var terrain = Terrain.Active;
        if (terrain is null) return null;
        if (drawn is not null && ReferenceEquals(drawnFor, terrain)) return drawn;
        drawnFor = terrain;
        return drawn = draw(terrain, seaLevel);
    }

    private static readonly Color sea = new(0.24f, 0.42f, 0.62f), shallows = new(0.38f, 0.6f, 0.75f), sand = new(0.86f, 0.8f, 0.6f),
        grass = new(0.5f, 0.66f, 0.36f), forest = new(0.36f, 0.5f, 0.28f), rock = new(0.6f, 0.58f, 0.55f), roof = new(0.35f, 0.3f, 0.3f),
        paper = new(0.93f, 0.9f, 0.8f);

    private static Texture2D draw(Terrain terrain, float seaLevel)
    {
        var t = new Texture2D(PIXELS, PIXELS, "map") { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        float step = WORLD / PIXELS;
        for (int i = 0; i < PIXELS; i++)
            for (int j = 0; j < PIXELS; j++)
            {
                // The sheet's first axis is the world's z, its second the world's x; the picture faces the holder
                // from the back of its quad, so its columns run the other way.
                float z = WORLD / 2 - (i + 0.5f) * step, x = -WORLD / 2 + (j + 0.5f) * step;
                var at = new Vector3(x, 0, z);
                Color c;
                if (!terrain.Covers(at)) c = paper;
                else
                {
                    float h = terrain.SampleHeight(at);
                    float slope = 1f - terrain.GetNormal(at).Y;
                    c = h < seaLevel - 2f ? sea : h < seaLevel ? shallows : h < seaLevel + 1.5f ? sand
                        : slope > 0.3f || h > seaLevel + 60f ? rock : ((i / 3 + j / 3) % 7 == 0 ? forest : grass);
                    if (Physics.Raycast(new Vector3(x, h + 40f, z), -Vector3.UnitY, out var hit, 38f) && hit.Collider is not null &&
                        hit.Point.Y > h + 2f && hit.Collider.GetComponent<TerrainCollider>() is null) c = roof;
                }
                // Grid lines every 128 m, as on a printed map.
                if (i % (PIXELS / 8) == 0 || j % (PIXELS / 8) == 0) c = new Color(c.R * 0.85f, c.G * 0.85f, c.B * 0.85f);
                t.SetPixel(i, j, c);
            }
        t.Apply();
        return t;
    }
}
