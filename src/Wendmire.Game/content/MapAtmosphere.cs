using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// A map's light, sky and fog: the colour keys of dawn, midday, dusk and midnight that the day cycle blends
/// between (kept here as the map's data for it), and the midday look a freshly built map starts with.
/// </summary>
public sealed record MapAtmosphere
{
    /// <summary>Yaw of the sun's path, degrees.</summary>
    public float azimuth { get; init; } = 30f;

    /// <summary>How high the sun stands when the map is built (degrees above the horizon).</summary>
    public float startElevation { get; init; } = 48f;

    public Color skyDawn { get; init; } = new(0.78f, 0.62f, 0.52f);
    public Color skyMidday { get; init; } = new(0.45f, 0.64f, 0.9f);
    public Color skyDusk { get; init; } = new(0.8f, 0.52f, 0.4f);
    public Color skyMidnight { get; init; } = new(0.04f, 0.05f, 0.11f);

    public Color ambientDawn { get; init; } = new(0.42f, 0.38f, 0.38f);
    public Color ambientMidday { get; init; } = new(0.44f, 0.47f, 0.52f);
    public Color ambientDusk { get; init; } = new(0.42f, 0.34f, 0.34f);
    public Color ambientMidnight { get; init; } = new(0.12f, 0.14f, 0.21f);

    public Color colorDawn { get; init; } = new(1f, 0.72f, 0.52f);
    public Color colorMidday { get; init; } = new(1f, 0.96f, 0.88f);
    public Color colorDusk { get; init; } = new(1f, 0.6f, 0.4f);

    public float intensityDawn { get; init; } = 0.6f;
    public float intensityMidday { get; init; } = 1.05f;
    public float intensityDusk { get; init; } = 0.55f;

    /// <summary>Where the fog is thickest, metres.</summary>
    public float rangeDawn { get; init; } = 320f;
    public float rangeMidday { get; init; } = 420f;
    public float rangeDusk { get; init; } = 300f;
    public float rangeMidnight { get; init; } = 160f;

    /// <summary>The fog starts at this fraction of its end distance.</summary>
    public float fogStartFraction { get; init; } = 0.15f;

    /// <summary>Fog colour at midday; the day cycle takes the sky colour.</summary>
    public Color fogMidday { get; init; } = new(0.68f, 0.76f, 0.85f);

    /// <summary>Clip names under "Sounds/Ambience/".</summary>
    public string dayAmbience { get; init; } = "day";
    public string nightAmbience { get; init; } = "night";

    /// <summary>Direction the sun shines at the start.</summary>
    public Quaternion sunRotation => VectorMath.Euler(startElevation, azimuth, 0);

    /// <summary>Gives the day cycle this map's keys.</summary>
    public void configure(Sun sun)
    {
        sun.azimuth = azimuth;
        (sun.skyDawn, sun.skyMidday, sun.skyDusk, sun.skyMidnight) = (skyDawn, skyMidday, skyDusk, skyMidnight);
        (sun.ambientDawn, sun.ambientMidday, sun.ambientDusk, sun.ambientMidnight) = (ambientDawn, ambientMidday, ambientDusk, ambientMidnight);
        (sun.colorDawn, sun.colorMidday, sun.colorDusk) = (colorDawn, colorMidday, colorDusk);
        (sun.intensityDawn, sun.intensityMidday, sun.intensityDusk) = (intensityDawn, intensityMidday, intensityDusk);
        (sun.rangeDawn, sun.rangeMidday, sun.rangeDusk, sun.rangeMidnight) = (rangeDawn, rangeMidday, rangeDusk, rangeMidnight);
        (sun.dayAmbience, sun.nightAmbience) = (dayAmbience, nightAmbience);
    }

    /// <summary>Sets the engine's render settings and the sun to the midday look.</summary>
    public void apply(Light sun)
    {
        RenderSettings.SkyColor = skyMidday;
        RenderSettings.AmbientLight = ambientMidday;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fogMidday;
        RenderSettings.FogEndDistance = rangeMidday;
        RenderSettings.FogStartDistance = rangeMidday * fogStartFraction;
        sun.Transform.Rotation = sunRotation;
        sun.Color = colorMidday;
        sun.Intensity = intensityMidday;
    }
}
