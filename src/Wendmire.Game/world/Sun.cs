using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The day: a clock of <see cref="COURSE"/> real seconds counted from the session's time-of-day offset, and the
/// light that follows it. Day runs from fraction 0 to <see cref="WEIGHT"/>, night from there round to 1, each
/// change over 5 % of the day. Every 5 s (and whenever someone resets the clock) the sun turns, and the ambient
/// light, the sun's colour, the sky, the fog, the stars, the clouds and the ambience follow, or the worn night
/// vision's own look. Each peer runs its own; they agree because the session hands every joiner the master's clock.
/// </summary>
public partial class Sun : Behaviour
{
    /// <summary>Length of a day in seconds.</summary>
    public const float COURSE = 2560f;

    /// <summary>Fraction of the day at which the sun sets.</summary>
    public const float WEIGHT = 0.6f;

    /// <summary>Each change of light (dawn, dusk, nightfall, daybreak) takes this fraction of the day.</summary>
    public const float BLEND = 0.05f;

    private const float CYCLE_PERIOD = 5f;

    public const string AMBIENCE = "Sounds/Ambience/";

    /// <summary>The sun's sibling light that stands opposite it by night, so that a night is dark but never blind.</summary>
    public const string MOON = "moon";
    public static readonly Color MOON_COLOR = new(0.55f, 0.62f, 0.85f);
    public const float MOON_INTENSITY = 0.22f;

    /// <summary>The height fog ends this share of the way to the fog's end.</summary>
    public const float HEIGHT_FOG_SHARE = 0.2f;
    public const string SPOOKY = "Sounds/Spooky/spooky_";

    public static readonly Color NIGHT_VISION = new(0f, 0.75f, 0f, 1f);
    public static readonly Color GREY_VISION = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Seconds of day time the cycle has counted.</summary>
    public static float tick;

    /// <summary>Real seconds since start at the last cycle step.</summary>
    public static float lastTick;

    /// <summary>The clock with the session's offset.</summary>
    public static float time;

    /// <summary>How far through the day, 0 (inclusive) to 1 (exclusive), at the last cycle step.</summary>
    public static float day;

    /// <summary>-1 plain sight, 0 green night vision, 1 grey night vision.</summary>
    public static int vision = -1;

    /// <summary>The live day-cycle component, if a scene has one.</summary>
    public static Sun? tool;

    /// <summary>How many times as fast as real time this peer's clock runs: 1 in play; more to watch a day pass.</summary>
    public static float speed = 1f;

    // ---- the scene's values: the map's own colours of dawn, midday, dusk and midnight ----

    public float azimuth = 30f;
    public Color skyDawn = new(0.78f, 0.62f, 0.52f), skyMidday = new(0.45f, 0.64f, 0.9f), skyDusk = new(0.8f, 0.52f, 0.4f), skyMidnight = new(0.03f, 0.04f, 0.09f);
    public Color ambientDawn = new(0.42f, 0.38f, 0.38f), ambientMidday = new(0.44f, 0.47f, 0.52f), ambientDusk = new(0.42f, 0.34f, 0.34f), ambientMidnight = new(0.08f, 0.09f, 0.14f);
    public Color colorDawn = new(1f, 0.72f, 0.52f), colorMidday = new(1f, 0.96f, 0.88f), colorDusk = new(1f, 0.6f, 0.4f);
    public float intensityDawn = 0.6f, intensityMidday = 1.05f, intensityDusk = 0.55f;
    public float rangeDawn = 320f, rangeMidday = 420f, rangeDusk = 300f, rangeMidnight = 160f;
    public string dayAmbience = "day", nightAmbience = "night";

    /// <summary>The two cloud layers the colour-grading setting chooses between, and the scene's height fog.</summary>
    public GameObject? cloudsQuad, cloudsOld, heightFogGlobal;

    // ---- what the cycle keeps between steps ----

    private string currentAmbience = "";
    private float ambienceStart = float.MaxValue;
    private int lastSpooky = -1;
    private float lastSpookyTime = float.MinValue;
    private Material? skyMaterial;
    private MeshRenderer? skyRenderer;
    private Light? sunLight, moonLight;
    private AudioSource? audioSource;
    private static readonly Color skyDayColor = new(1, 1, 1, 0), skyNightColor = new(1, 1, 1, 1);

    /// <summary>Seconds into the day, offset included (the clock as it stands now, between cycle steps too).</summary>
    public static float timeOfDay => tick + ServerConfig.timeOffset;

    /// <summary>How far through the day the clock stands now, 0 (inclusive) to 1 (exclusive).</summary>
    public static float dayFraction => fraction(timeOfDay);

    /// <summary>The fraction of the day of a clock time; a negative time counts back from the end of the day.</summary>
    public static float fraction(float seconds)
    {
        float t = seconds % COURSE;
        if (t < 0) t += COURSE;
        float d = t / COURSE;
        return d >= 1f ? 0f : d;
    }

    protected override void Awake()
    {
        tool = this;
        vision = -1;
        ambienceStart = Time.RealtimeSinceStartup;
        sunLight = GetComponent<Light>();
        audioSource = GetComponent<AudioSource>();
        if (Transform.Parent?.Find(Content.LevelNames.SKY) is { } sky && sky.GetComponent<MeshRenderer>() is { } r)
        {
            skyRenderer = r;
            // The overlay's colour changes with the night, so it is this scene's own.
            if (r.Material is { } m) skyMaterial = r.Material = m.Copy();
        }
        moonLight = Transform.Parent?.Find(MOON)?.GetComponent<Light>();
        showClouds();
        // A clock sped up to watch the day steps more often, so the light still moves in small steps.
        InvokeRepeating(nameof(cycle), 0f, MathF.Max(0.05f, CYCLE_PERIOD / MathF.Max(1f, speed)));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(tool, this)) tool = null;
    }

    // ---- the blends of the day ----

    /// <summary>The phase of a day fraction, 0 dawn, 1 day, 2 dusk, 3 nightfall, 4 night, 5 daybreak, and how far into its blend.</summary>
    public static (int phase, float t) phaseOf(float d)
    {
        if (d < BLEND) return (0, d / BLEND);
        if (d < WEIGHT - BLEND) return (1, 0f);
        if (d < WEIGHT) return (2, Mathf.Clamp01((d - WEIGHT + BLEND) / BLEND));
        if (d < WEIGHT + BLEND) return (3, Mathf.Clamp01((d - WEIGHT) / BLEND));
        if (d < 1f - BLEND) return (4, 0f);
        return (5, Mathf.Clamp01((d - (1f - BLEND)) / BLEND));
    }

    /// <summary>A quantity along the day from its dawn, midday, dusk and midnight keys.</summary>
    public static T blend<T>(float d, T dawn, T midday, T dusk, T midnight, Func<T, T, float, T> lerp)
    {
        var (phase, t) = phaseOf(d);
        return phase switch
        {
            0 => lerp(dawn, midday, t),
            1 => midday,
            2 => lerp(midday, dusk, t),
            3 => lerp(dusk, midnight, t),
            4 => midnight,
            _ => lerp(midnight, dawn, t),
        };
    }

    public static Color blend(float d, Color dawn, Color midday, Color dusk, Color midnight) => blend(d, dawn, midday, dusk, midnight, Color.Lerp);
    public static float blend(float d, float dawn, float midday, float dusk, float midnight) => blend(d, dawn, midday, dusk, midnight, Mathf.Lerp);

    public Color ambientAt(float d) => blend(d, ambientDawn, ambientMidday, ambientDusk, ambientMidnight);
    public Color sunColorAt(float d) => blend(d, colorDawn, colorMidday, colorDusk, Color.Black);
    public float intensityAt(float d) => blend(d, intensityDawn, intensityMidday, intensityDusk, 0f);
    public Color skyAt(float d) => blend(d, skyDawn, skyMidday, skyDusk, skyMidnight);
    public float fogEndAt(float d) => blend(d, rangeDawn, rangeMidday, rangeDusk, rangeMidnight);

    /// <summary>The sun's pitch: rising at 0, overhead at a quarter of the way through the day's share, set at 180, and on round under the world by night.</summary>
    public static float pitchAt(float d) => d < WEIGHT ? 180f * d / WEIGHT : 180f + 180f * (d - WEIGHT) / (1f - WEIGHT);

    /// <summary>The night sky's cover: clear by day, fading in over nightfall and out over daybreak.</summary>
    public static Color starsAt(float d)
    {
        if (d < 0.5f) return skyDayColor;
        if (d < WEIGHT + BLEND) return Color.Lerp(skyDayColor, skyNightColor, Mathf.Clamp01((d - WEIGHT) / BLEND));
        if (d < 1f - BLEND) return skyNightColor;
        return Color.Lerp(skyNightColor, skyDayColor, Mathf.Clamp01((d - (1f - BLEND)) / BLEND));
    }

    /// <summary>The ambience clip name for a day fraction.</summary>
    public string ambienceAt(float d) => d < WEIGHT ? dayAmbience : nightAmbience;

    // ---- the step ----

    /// <summary>The clock runs on by the real time since the last step, then everything that follows the time of day is set.</summary>
    public void cycle()
    {
        float now = Time.RealtimeSinceStartup;
        float passed = now - lastTick;
        ServerConfig.elapsed += passed;
        tick += passed * speed;
        lastTick = now;
        time = tick + ServerConfig.timeOffset;
        day = fraction(time);
        apply(day, now);
        if (Ocean.live is { IsDestroyed: false } water) water.cycle();
    }

    /// <summary>Sets the light, sky, fog, stars, sun, ambience and clouds for a day fraction.</summary>
    public void apply(float d, float now)
    {
        RenderSettings.AmbientLight = vision switch
        {
            0 => NIGHT_VISION,
            1 => GREY_VISION,
            _ => ambientAt(d),
        };
        var sunColor = vision == 1 ? Color.Black : sunColorAt(d);
        float intensity = vision == 1 ? 0f : intensityAt(d);
        if (vision == 0) intensity *= 4f;
        if (sunLight is not null)
        {
            sunLight.Color = sunColor;
            sunLight.Intensity = intensity;
        }
        float moon = vision == -1 ? starsAt(d).A * MOON_INTENSITY : 0f;
        if (moonLight is not null)
        {
            moonLight.Color = MOON_COLOR;
            moonLight.Intensity = moon;
            moonLight.Transform.Rotation = VectorMath.Euler(pitchAt(d) - 180f, azimuth + 180f, 0f);
        }
        // The clouds take the sun's colour, and the moon's faint light by night.
        if (GraphicsOptions.colorGrading)
            EngineRuntime.Current.Rendering.Settings.CloudColor = (sunColor + MOON_COLOR * moon * 1.5f).WithAlpha(0.85f);

        var background = vision switch
        {
            0 => NIGHT_VISION,
            1 => GREY_VISION,
            _ => skyAt(d),
        };
        if (Camera.Main is { } main && !(ServerConfig.dedicated && NetworkManager.isMaster))
        {
            main.BackgroundColor = background;
            RenderSettings.SkyColor = background;
            RenderSettings.FogColor = background;
            if (GraphicsOptions.fog)
            {
                main.Effects.HeightFog.Color = background;
                main.Effects.HeightFog.DirectionalColor = sunColor;
            }
            if (GraphicsOptions.streaks) main.Effects.SunShafts.Color = sunColor;
            if (Look.zoom is { IsDestroyed: false } zoom) zoom.BackgroundColor = main.BackgroundColor;
        }

        RenderSettings.FogStartDistance = 0f;
        float fogEnd = vision switch
        {
            0 => 200f,
            1 => 400f,
            _ => fogEndAt(d),
        };
        RenderSettings.FogEndDistance = fogEnd;
        // The low fog is full a fifth of the way out, and is touched only while it is on.
        if (GraphicsOptions.fog && Camera.Main is { } eye)
        {
            eye.Effects.HeightFog.StartDistance = 0f;
            eye.Effects.HeightFog.EndDistance = vision is 0 or 1 ? fogEnd : fogEnd * HEIGHT_FOG_SHARE;
        }

        var stars = starsAt(d);
        if (skyMaterial is not null) skyMaterial.Color = stars;
        if (skyRenderer is not null) skyRenderer.Enabled = stars.A > 0.001f;

        Transform.Rotation = VectorMath.Euler(pitchAt(d), azimuth, 0f);

        if (now - ambienceStart > 1f && audioSource is not null)
        {
            string wanted = ambienceAt(d);
            if (wanted != currentAmbience)
            {
                currentAmbience = wanted;
                audioSource.Clip = Resources.Load<AudioClip>(AMBIENCE + wanted);
                audioSource.Play();
            }
        }

        if (!EngineObject.IsAlive(Player.model)) lastSpookyTime = now;
        if (HUDGame.drugged && GameRandom.Value > 0.6f && now - lastSpookyTime > 6f && audioSource is not null)
        {
            lastSpooky = nextSpooky(lastSpooky);
            lastSpookyTime = now;
            audioSource.PlayOneShot(Resources.Load<AudioClip>(SPOOKY + lastSpooky), 0.5f);
        }

        NightLamp.apply(d);
        showClouds();
    }

    /// <summary>A whisper's index in [0, 6), never the one before.</summary>
    public static int nextSpooky(int last)
    {
        int n;
        do n = GameRandom.Range(0, 6);
        while (n == last);
        return n;
    }

    private void showClouds()
    {
        bool graded = GraphicsOptions.colorGrading;
        cloudsQuad?.SetActive(graded);
        cloudsOld?.SetActive(!graded);
        heightFogGlobal?.SetActive(GraphicsOptions.fog);
        // The drifting cloud layer is the graded one; the plain sky stands for the other.
        EngineRuntime.Current.Rendering.Settings.Clouds = graded;
    }

    /// <summary>
    /// Sets the vision the worn hat gives: hat 19 with the switch on lights the camera's two lamps; hat 1 gives
    /// green and hat 17 grey night vision while the switch is on. The light is set again at once unless nothing changed.
    /// </summary>
    public static void setVision(int hat, bool nightVision)
    {
        bool lamps = hat == 19 && nightVision;
        if (Camera.Main is { } main)
            foreach (string name in (string[])["light_0", "light_1"])
                if (main.Transform.Find(name)?.GetComponent<Light>() is { } lamp) lamp.Enabled = lamps;
        int target = nightVision && hat == 1 ? 0 : nightVision && hat == 17 ? 1 : -1;
        if (nightVision && vision == target) return;
        vision = target;
        if (tool is { IsDestroyed: false } sun) sun.cycle();
    }

    /// <summary>
    /// The clock text: hours 1 to 12 and minutes, with the day fraction 0 at 7:00, a quarter at 1:00 and 0.6 at
    /// 9:24, as the players know it.
    /// </summary>
    public static string getTime() => clockText(day);

    public static string clockText(float d)
    {
        float a = d + 0.25f;
        if (a > 1f) a -= 1f;
        float s = a * 86400f;
        int minutes = (int)(s / 60f % 60f);
        int hours = (int)(s / 3600f % 12f + 1f);
        return hours + (minutes < 10 ? ":0" : ":") + minutes;
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        tick = lastTick = time = day = 0f;
        tool = null;
        vision = -1;
        speed = 1f;
    }
}
