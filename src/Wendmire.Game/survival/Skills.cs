using System.Globalization;
using System.Text;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>One skill: its key, its name and line for the skills window, its top level and the base of its cost.</summary>
public sealed class SkillRecord
{
    public readonly string id;
    public readonly string name;
    public readonly string description;
    public readonly int maxLevel;
    public readonly int costBase;

    // Wrapped by the value protector, as the vitals are.
    private int levelStored = ValueProtector.wrap(0);

    public SkillRecord(string id, string name, string description, int maxLevel, int costBase)
    {
        this.id = id;
        this.name = name;
        this.description = description;
        this.maxLevel = maxLevel;
        this.costBase = costBase;
    }

    public int getLevel() => ValueProtector.unwrap(levelStored);

    public void setLevel(int level) => levelStored = ValueProtector.wrap(level);

    /// <summary>Experience for the next level: the base, plus the base times the level squared.</summary>
    public int getCost()
    {
        int b = costBase, level = getLevel();
        float scaled = b * level;
        return b + (int)(scaled * scaled) / b;
    }

    /// <summary>The level as a share of the top one, 0 to 1.</summary>
    public float value => (float)getLevel() / maxLevel;
}

/// <summary>
/// The player's experience and eight skill levels. The master grants experience, sells levels and keeps the save;
/// every peer reads the skills as factors of survival, movement, noise, weapons, mining and crafting.
/// </summary>
public partial class Skills : Behaviour
{
    private const string LOG = "Skills";

    public const string EXPERIENCE_ICON = "Textures/Icons/experience";
    public const string SKILL_ICONS = "Textures/Skills/";
    public const int KNOWLEDGEABLE = 9999;

    public const int SURVIVALIST = 0, ENDURANCE = 1, SNEAKYBEAKY = 2, MARKSMAN = 3, WARRIOR = 4, MINER = 5, CRAFTING = 6, IMMUNITY = 7;

    public static SkillRecord[] newSkills() =>
    [
        new("survivalist", "Survival", "Slower starvation and dehydration.", 4, 10),
        new("endurance", "Endurance", "Greater stamina and agility.", 5, 15),
        new("sneakybeaky", "Sneakybeaky", "Less agro and noise.", 6, 15),
        new("marksman", "Marksman", "Better accuracy and recoil.", 6, 15),
        new("warrior", "Warrior", "Do more and take less melee damage.", 4, 20),
        new("miner", "Outdoors", "Stronger mining and chopping.", 4, 15),
        new("crafting", "Craftsman", "Increases crafting smarts.", 2, 50),
        new("immunity", "Immunity", "Less disease and more vitality.", 4, 25),
    ];

    public readonly SkillRecord[] skills = newSkills();

    private int experienceStored = ValueProtector.wrap(0);

    public int experience { get => ValueProtector.unwrap(experienceStored); set => experienceStored = ValueProtector.wrap(value); }

    public bool loaded;

    public float survivalist => skills[SURVIVALIST].value;
    public float endurance => skills[ENDURANCE].value;
    public float sneakybeaky => skills[SNEAKYBEAKY].value;
    public float marksman => skills[MARKSMAN].value;
    public float warrior => skills[WARRIOR].value;
    public float miner => skills[MINER].value;
    public float crafting => skills[CRAFTING].value;
    public float immunity => skills[IMMUNITY].value;

    private Player? avatarValue;
    private Player? avatar => avatarValue ??= GetComponent<Player>();

    protected override void Start()
    {
        if (!isLocal) return;
        SkillsMenu.updateSkills();
        load();
    }

    private bool isLocal => avatar is null || avatar.view is null || avatar.isMine;

    private bool isMaster => NetworkManager.isMaster || avatar?.view is null;

    private string ownerId => avatar?.owner?.id ?? PlayerSettings.userId;

    // ---- experience and upgrades --------------------------------------------------------------------------------

    /// <summary>Master: grants experience (double in Gold mode) and tells the owner with a message.</summary>
    public void learn(int amount)
    {
        if (ServerConfig.mode == 3) amount *= 2;
        experience += amount;
        message(string.Create(CultureInfo.InvariantCulture, $"+{amount} Experience"), EXPERIENCE_ICON);
        tellOwner(nameof(tellExperience), experience);
    }

    /// <summary>Owner: asks the master for one level of a skill.</summary>
    public void sendUpgrade(int index)
    {
        if (isMaster) askUpgrade(index);
        else avatar!.view!.Call(nameof(askUpgrade), RpcTarget.MasterClient, index);
    }

    [RemoteCallable]
    public void askUpgrade(int index, RemoteCallInfo info)
    {
        if (NetworkManager.isMaster && fromOwner(info, nameof(askUpgrade))) askUpgrade(index);
    }

    /// <summary>Master: sells one level when it is affordable and not past the top; otherwise nothing.</summary>
    public void askUpgrade(int index)
    {
        if ((uint)index >= (uint)skills.Length) return;
        var skill = skills[index];
        int cost = skill.getCost();
        if (skill.getLevel() >= skill.maxLevel || experience < cost) return;
        message("Upgraded " + skill.name, SKILL_ICONS + skill.id);
        experience -= cost;
        skill.setLevel(skill.getLevel() + 1);
        tellOwner(nameof(tellLevel), index, skill.getLevel());
        tellOwner(nameof(tellExperience), experience);
    }

    private void message(string text, string icon)
    {
        if (isLocal || avatar?.network is null) HUDGame.openError(text, icon);
        else NetworkManager.error(text, icon, avatar.network);
    }

    // ---- loading and saving -------------------------------------------------------------------------------------

    public void load()
    {
        if (isMaster)
        {
            loadAllKnowledgeFromSerial(SaveStorage.loadSkills(ownerId));
            return;
        }
        if (ServerConfig.clientSaves)
            avatar!.view!.Call(nameof(loadAllKnowledgeFromSerial), RpcTarget.MasterClient, SaveStorage.loadSkills(PlayerSettings.userId));
        else avatar!.view!.Call(nameof(loadAllKnowledge), RpcTarget.MasterClient);
    }

    /// <summary>An owner's load is taken once, before the skills are loaded; the master reloads by itself on respawn.</summary>
    private bool takesLoad(RemoteCallInfo info, string call)
    {
        if (!NetworkManager.isMaster || !fromOwner(info, call)) return false;
        if (!loaded) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} ignored: the skills are loaded");
        return false;
    }

    [RemoteCallable]
    public void loadAllKnowledge(RemoteCallInfo info)
    {
        if (!takesLoad(info, nameof(loadAllKnowledge))) return;
        loadAllKnowledgeFromSerial(avatar?.owner is { } user ? SaveStorage.loadSkills(user.id) : "");
    }

    [RemoteCallable]
    public void loadAllKnowledgeFromSerial(string text, RemoteCallInfo info)
    {
        if (!takesLoad(info, nameof(loadAllKnowledgeFromSerial))) return;
        if (ServerConfig.clientSaves) loadAllKnowledgeFromSerial(text);
        else Log.Debug(LOG, $"\"{nameof(loadAllKnowledgeFromSerial)}\" from {info.Sender} ignored: the master keeps the characters");
    }

    /// <summary>
    /// Master: applies a skills text. Levels are clamped to their tops and negative experience to 0; a missing
    /// field keeps its level. A field that is no number makes the whole text a new character's, with a log line.
    /// </summary>
    public void loadAllKnowledgeFromSerial(string text)
    {
        if (text.Length > 0 && parseKnowledge(text) is { } values)
        {
            experience = Math.Max(0, values[0]);
            for (int i = 0; i < skills.Length; i++)
                if (i + 1 < values.Length) skills[i].setLevel(Math.Clamp(values[i + 1], 0, skills[i].maxLevel));
        }
        else
        {
            if (text.Length > 0) Log.Warn(LOG, "Saved skills are not a whole record; starting afresh.");
            experience = 0;
            foreach (var skill in skills) skill.setLevel(0);
        }
        for (int i = 0; i < skills.Length; i++) tellOwner(nameof(tellLevel), i, skills[i].getLevel());
        tellOwner(nameof(tellExperience), experience);
        loaded = true;
        if (!isLocal) tellOwner(nameof(tellLoadedSkills), true);
    }

    /// <summary>The numbers of a skills text, experience first; none when a field is no number or there is none.</summary>
    public static int[]? parseKnowledge(string text)
    {
        if (!StringSplitter.trySplit(text, ';', out var pieces) || pieces.Length == 0) return null;
        int count = Math.Min(pieces.Length, 9);
        var values = new int[count];
        for (int i = 0; i < count; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }

    /// <summary>Experience and the eight levels, each ended by ';'; every number halved (rounded down) for the dead.</summary>
    public string serialKnowledge()
    {
        bool dead = GetComponent<Life>() is { dead: true };
        var text = new StringBuilder();
        void add(int n) => text.Append((dead ? n / 2 : n).ToString(CultureInfo.InvariantCulture)).Append(';');
        add(experience);
        foreach (var skill in skills) add(skill.getLevel());
        return text.ToString();
    }

    public void saveAllKnowledge()
    {
        if (!loaded) return;
        SaveStorage.saveSkills(ownerId, serialKnowledge());
    }

    // ---- what the master tells the owner ------------------------------------------------------------------------

    private void tellOwner(string call, params object[] args)
    {
        if (isLocal)
        {
            if (call == nameof(tellExperience)) applyExperience((int)args[0]);
            else if (call == nameof(tellLevel)) applyLevel((int)args[0], (int)args[1]);
            return;
        }
        if (avatar?.network is { } player) avatar.view!.Call(call, player, args);
    }

    private bool fromOwner(RemoteCallInfo info, string call) => NetworkTrust.fromOwner(avatar?.network, info, call);

    [RemoteCallable]
    public void tellExperience(int value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellExperience))) applyExperience(Math.Max(0, value));
    }

    public void applyExperience(int value)
    {
        experience = value;
        SkillsMenu.updateExperience();
        if (value > KNOWLEDGEABLE) HUDGame.setAchievement("knowledgeable", EXPERIENCE_ICON);
    }

    [RemoteCallable]
    public void tellLevel(int index, int level, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLevel)) && (uint)index < (uint)skills.Length) applyLevel(index, level);
    }

    public void applyLevel(int index, int level)
    {
        var skill = skills[index];
        skill.setLevel(Math.Clamp(level, 0, skill.maxLevel));
        SkillsMenu.updateSkill(index);
        if (skill.getLevel() == skill.maxLevel && skills.All(s => s.getLevel() == s.maxLevel))
            HUDGame.setAchievement("experienced", EXPERIENCE_ICON);
    }

    [RemoteCallable]
    public void tellLoadedSkills(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLoadedSkills))) loaded = value;
    }
}
