using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>Switches off the first camera among its children a second after the scene starts (it renders only at first).</summary>
public partial class SaveRendering : Behaviour
{
    public Camera? camera;

    protected override void Awake()
    {
        camera = GetComponentInChildren<Camera>(true);
        Invoke(nameof(switchOff), 1f);
    }

    public void switchOff()
    {
        if (camera is { IsDestroyed: false }) camera.Enabled = false;
    }
}

/// <summary>Shows an object only for players of one interface language (unless set otherwise), and only between two days of a month (UTC).</summary>
public partial class ShowOnlyForRegion : Behaviour
{
    public bool isRegional = true;
    public string m_RegionName = "";
    public GameObject? m_RegionObject;
    public int m_FromDay, m_ToDay, m_OfMonth;

    /// <summary>Today in UTC; tests set another day.</summary>
    public static Func<DateTime> today = () => DateTime.UtcNow;

    protected override void Start() =>
        m_RegionObject?.SetActive(shows(isRegional, m_RegionName, m_FromDay, m_ToDay, m_OfMonth, LocalizedText.languageCode, today()));

    /// <summary>Whether the object shows in a language on a day: the days are strict bounds.</summary>
    public static bool shows(bool regional, string region, int fromDay, int toDay, int month, string language, DateTime day)
    {
        if (regional && language != region) return false;
        return fromDay < day.Day && day.Day < toDay && day.Month == month;
    }

    internal static void resetStatics() => today = () => DateTime.UtcNow;
}

// The scenes know the component by this name.
#pragma warning disable CS8981
/// <summary>Plays the clips of its folder one after another, each picked at random, for as long as it stands.</summary>
public partial class boombox : Behaviour
{
    public const string FOLDER = "Sounds/Easter/boombox/";

    public AudioSource? audioSource;
    public AudioClip[] clips = [];
    public int clipIndex;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        clips = Resources.LoadAll<AudioClip>(FOLDER).Select(c => c.Asset).ToArray();
        if (clips.Length > 0) Initialize();
    }

    public void Initialize()
    {
        clipIndex = GameRandom.Range(0, clips.Length);
        var clip = clips[clipIndex];
        audioSource!.PlayOneShot(clip);
        Invoke(nameof(Initialize), clip.Length);
    }
}
#pragma warning restore CS8981

/// <summary>The sunbathing spot on the beach: walking in grants its achievement (once per device, the HUD remembers).</summary>
public sealed class ADayInTheSun : AchievementZone
{
    public override string title => "A Day In The Sun";
}

/// <summary>A lamp of the map's own (a street lamp) whose glow the day cycle shows from dusk until the dawn has come.</summary>
public partial class NightLamp : Behaviour
{
    private static readonly HashSet<NightLamp> lamps = new();

    /// <summary>Whether the lamps burn at a day fraction: from dusk until the dawn has come.</summary>
    public static bool lit(float day) => day >= Sun.WEIGHT - Sun.BLEND || day < Sun.BLEND;

    /// <summary>The lamp's glow, its child "light".</summary>
    private GameObject? glow;

    protected override void Awake()
    {
        glow = Transform.Find("light")?.GameObject;
        lamps.Add(this);
    }

    protected override void OnDestroy() => lamps.Remove(this);

    /// <summary>Lights or puts out every lamp for a day fraction.</summary>
    public static void apply(float day)
    {
        bool on = lit(day);
        foreach (var l in lamps)
            if (l.glow is { IsDestroyed: false } g && g.ActiveSelf != on) g.SetActive(on);
    }

    internal static void resetStatics() => lamps.Clear();
}
