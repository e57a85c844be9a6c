using System.Globalization;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// What a player wears (shirt, pants, hat, backpack, vest), the look chosen in the character menu, and the item
/// in the third-person hands. The owner starts every change and tells every peer; every peer dresses its copy of
/// the body; the master gives the replaced garment back, resizes the inventory for a new backpack, and loads and
/// saves the worn clothes. Colours, faces and ids from the wire are clamped to their tables.
/// </summary>
public partial class Clothes : Behaviour, INetworkCreated
{
    private const string LOG = "Clothes";

    /// <summary>The red envelope: "worn" as pants, it opens into a random item instead.</summary>
    public const int ENVELOPE = 5021;

    /// <summary>The game mode whose new characters start in the shirt, pants and glasses of the outfit.</summary>
    public const int GOLD = 3;

    public const int MAX_TEXT = 256;

    public int face = PlayerSettings.DEFAULT_FACE;
    public int shirt = -1;
    public int pants = -1;
    public int hat = -1;
    public int hair = -1;
    public int backpack = -1;
    public int vest = -1;
    public int item = -1;
    public string state = "";
    public int skinColor;
    public int hairColor;
    public bool arm;

    /// <summary>The third-person body this peer dresses; none on the owner.</summary>
    public Character? character;

    /// <summary>The clothes were loaded for this life; nothing is saved while they were not.</summary>
    public bool loaded;

    private NetView? view;
    private NetPlayer? network;
    private bool mine = true;

    public bool isMine => mine;

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        network = binding.owner;
        mine = binding.isMine;
        if (!mine) character = Transform.Find(Player.THIRD_PERSON)?.GetComponent<Character>();
    }

    protected override void Start()
    {
        if (view is null) return;
        if (!mine)
        {
            if (!NetworkManager.isMaster) view.Call(nameof(askAllClothes), RpcTarget.MasterClient, NetworkManager.client.LocalPlayer);
            return;
        }
        int f = PlayerSettings.face, h = PlayerSettings.hair, s = PlayerSettings.skinColor, c = PlayerSettings.hairColor;
        bool a = PlayerSettings.arm;
        if (NetworkManager.isMaster) tellAllCustom(f, h, s, c, a);
        else view.Call(nameof(tellAllCustom), RpcTarget.MasterClient, f, h, s, c, a);
        load();
    }

    // ---- the owner's changes -----------------------------------------------------------------------------------

    private void announce(string call, int id, string key, string sound)
    {
        send(call, id);
        remember(key, id);
        NetworkSounds.askSound(sound, Transform.Position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        CharacterPreview.redress();
    }

    /// <summary>Tells every peer, this one included; a copy that was never networked takes it at once.</summary>
    private void send(string call, params object[] args)
    {
        if (view is not null)
        {
            view.Call(call, RpcTarget.All, args);
            return;
        }
        switch (call)
        {
            case nameof(tellShirt): applyShirt((int)args[0]); break;
            case nameof(tellPants): applyPants((int)args[0]); break;
            case nameof(tellHat): applyHat((int)args[0]); break;
            case nameof(tellVest): applyVest((int)args[0]); break;
            case nameof(tellBackpack): applyBackpack((int)args[0]); break;
            case nameof(tellItem): applyItem((int)args[0], (string)args[1]); break;
        }
    }

    public const string SLEEVE = "Sounds/Clothes/sleeve";
    public const string ZIPPER = "Sounds/Clothes/zipper";

    public void changeShirt(int id)
    {
        if (id == -1 && shirt == -1) return;
        announce(nameof(tellShirt), id, "lastShirt_", SLEEVE);
    }

    public void changePants(int id)
    {
        if (id == ENVELOPE)
        {
            openEnvelope();
            return;
        }
        if (id == -1 && pants == -1) return;
        announce(nameof(tellPants), id, "lastPants_", SLEEVE);
    }

    public void changeHat(int id)
    {
        if (id == -1 && hat == -1) return;
        Sun.setVision(id, HUDGame.nvg);
        announce(nameof(tellHat), id, "lastHat_", SLEEVE);
    }

    public void changeVest(int id)
    {
        if (id == -1 && vest == -1) return;
        announce(nameof(tellVest), id, "lastVest_", ZIPPER);
    }

    public void changeBackpack(int id)
    {
        if (id == -1 && backpack == -1) return;
        var held = Equipment.equipped;
        if (held.x != -1 && (held.x >= BackpackTable.getWidth(id) || held.y >= BackpackTable.getHeight(id)) && Equipment.id != id)
            Equipment.dequip();
        announce(nameof(tellBackpack), id, "lastBackpack_", ZIPPER);
    }

    public void changeItem(int id, string itemState)
    {
        send(nameof(tellItem), id, itemState);
        remember("lastItem_", id);
        Preferences.SetString("lastState_" + PlayerSettings.userId, ValueProtector.wrap(itemState));
        CharacterPreview.redress();
    }

    private static void remember(string key, int id) => Preferences.SetInt(key + PlayerSettings.userId, ValueProtector.wrap(id));

    /// <summary>
    /// The envelope opens on the master, which picks the item and puts it on the ground; a client asks for it.
    /// </summary>
    private void openEnvelope()
    {
        if (NetworkManager.isMaster || view is null) spillEnvelope();
        else view.Call(nameof(askEnvelope), RpcTarget.MasterClient);
        NetworkSounds.askSound("Sounds/General/equip", Transform.Position, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    /// <summary>Master: one random item of the catalogue at the avatar's feet.</summary>
    public void spillEnvelope()
    {
        var all = Resources.LoadAll<Prefab>(SpawnItems.PREFAB_FOLDER.TrimEnd('/'));
        int id = 7000;
        if (all.Count > 0 && !int.TryParse(all[GameRandom.Range(0, all.Count)].Name, NumberStyles.None, CultureInfo.InvariantCulture, out id)) id = 7000;
        SpawnItems.spawnItem(id, 1, Transform.Position);
    }

    /// <summary>
    /// Master: a client opened an envelope. Only an envelope the master itself took out of the client's hands
    /// opens, once per unit, so a forged, repeated or re-equipped ask gives nothing.
    /// </summary>
    [RemoteCallable]
    public void askEnvelope(RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.fromOwner(network, info, nameof(askEnvelope))) return;
        if (envelopesTaken < 1)
        {
            Log.Debug(LOG, $"\"{nameof(askEnvelope)}\" from {info.Sender}, of whose envelopes the master took none; ignored");
            return;
        }
        envelopesTaken--;
        spillEnvelope();
    }

    // ---- what every peer does ----------------------------------------------------------------------------------

    /// <summary>A change comes from the avatar's owner, or from the master.</summary>
    private bool fromOwner(RemoteCallInfo info, string call) =>
        info.Sender.IsMasterClient || NetworkTrust.fromOwner(network, info, call);

    /// <summary>A garment id of the kind, or none: anything else from the wire is taken as none.</summary>
    public static int garment(int id, int kind) =>
        id != -1 && ItemCatalogue.isItem(id) && ItemCategory.getCategory(id) == kind && id != ENVELOPE ? id : -1;

    public static int clampFace(int id) => FaceTable.faceIds.Contains(id) ? id : PlayerSettings.DEFAULT_FACE;
    public static int clampHair(int id) => id == -1 || HairStats.hairStyles.Contains(id) ? id : -1;
    public static int clampSkin(int index) => Math.Clamp(index, 0, SkinColors.colors.Length - 1);
    public static int clampHairColor(int index) => Math.Clamp(index, 0, HairColors.colors.Length - 1);

    [RemoteCallable]
    public void tellShirt(int id, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellShirt)) && mayChange(info, id, shirt, 4, nameof(tellShirt))) applyShirt(id);
    }

    [RemoteCallable]
    public void tellPants(int id, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellPants)) && mayChange(info, id, pants, 5, nameof(tellPants))) applyPants(id);
    }

    [RemoteCallable]
    public void tellHat(int id, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellHat)) && mayChange(info, id, hat, 0, nameof(tellHat))) applyHat(id);
    }

    [RemoteCallable]
    public void tellVest(int id, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellVest)) && mayChange(info, id, vest, 3, nameof(tellVest))) applyVest(id);
    }

    [RemoteCallable]
    public void tellBackpack(int id, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellBackpack)) && mayChange(info, id, backpack, 2, nameof(tellBackpack))) applyBackpack(id);
    }

    [RemoteCallable]
    public void tellItem(int id, string itemState, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(tellItem))) return;
        if (itemState.Length > Inventory.MAX_STATE)
        {
            Log.Debug(LOG, $"\"{nameof(tellItem)}\" from {info.Sender} with an overlong state; ignored");
            return;
        }
        applyItem(id, itemState);
    }

    private Inventory? inventory => GetComponent<Inventory>();

    /// <summary>Master: a replaced garment goes back to the inventory, or to the feet when it does not fit.</summary>
    private void giveBack(int old)
    {
        if (NetworkManager.isMaster && old != -1) inventory?.tryAddItem(old, 1);
    }

    public void applyShirt(int id)
    {
        id = garment(id, 4);
        giveBack(shirt);
        shirt = id;
        redress();
        if (mine) Viewmodel.wear();
    }

    public void applyPants(int id)
    {
        id = garment(id, 5);
        giveBack(pants);
        pants = id;
        redress();
    }

    public void applyHat(int id)
    {
        id = garment(id, 0);
        giveBack(hat);
        hat = id;
        redress();
    }

    public void applyVest(int id)
    {
        id = garment(id, 3);
        giveBack(vest);
        vest = id;
        redress();
    }

    public void applyBackpack(int id)
    {
        id = garment(id, 2);
        if (NetworkManager.isMaster && backpack != -1) SpawnItems.dropItem(backpack, Transform.Position);
        backpack = id;
        redress();
        if (NetworkManager.isMaster) inventory?.resize(BackpackTable.getWidth(id), BackpackTable.getHeight(id), BackpackTable.getCapacity(id));
    }

    public void applyItem(int id, string itemState)
    {
        item = id == -1 || ItemCatalogue.isItem(id) ? id : -1;
        state = item == -1 ? "" : itemState;
        redress();
    }

    /// <summary>Puts every field on the body this peer shows and dresses it again.</summary>
    private void redress()
    {
        if (character is null || !EngineObject.IsAlive(character)) return;
        character.face = face;
        character.shirt = shirt;
        character.pants = pants;
        character.hat = hat;
        character.hair = hair;
        character.backpack = backpack;
        character.vest = vest;
        character.item = item;
        character.state = state;
        character.skinColor = skinColor;
        character.hairColor = hairColor;
        character.arm = arm;
        character.wear();
    }

    [RemoteCallable]
    public void tellAllCustom(int newFace, int newHair, int newSkin, int newHairColor, bool newArm, RemoteCallInfo info)
    {
        if (NetworkManager.isMaster && fromOwner(info, nameof(tellAllCustom))) tellAllCustom(newFace, newHair, newSkin, newHairColor, newArm);
    }

    public void tellAllCustom(int newFace, int newHair, int newSkin, int newHairColor, bool newArm)
    {
        face = clampFace(newFace);
        hair = clampHair(newHair);
        skinColor = clampSkin(newSkin);
        hairColor = clampHairColor(newHairColor);
        arm = newArm;
        if (GetComponent<Player>() is { } avatar) avatar.arm = arm;
        redress();
        if (mine) Viewmodel.wear();
    }

    [RemoteCallable]
    public void askAllClothes(NetPlayer asker, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(asker, info, nameof(askAllClothes))) return;
        // The master's own player is told here, as the call would tell anyone else.
        if (asker.IsLocal)
        {
            tellAllClothes(face, shirt, pants, hat, hair, backpack, vest, item, state, skinColor, hairColor, arm);
            return;
        }
        if (!clothesAsks.allow(info.Sender, view?.ViewId ?? 0, nameof(askAllClothes))) return;
        view?.Call(nameof(tellAllClothes), asker, allValues());
    }

    private object[] allValues() => [face, shirt, pants, hat, hair, backpack, vest, item, state, skinColor, hairColor, arm];

    [RemoteCallable]
    public void tellAllClothes(int newFace, int newShirt, int newPants, int newHat, int newHair, int newBackpack, int newVest,
        int newItem, string newState, int newSkin, int newHairColor, bool newArm, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellAllClothes))) return;
        if (newState.Length > Inventory.MAX_STATE) newState = "";
        tellAllClothes(newFace, newShirt, newPants, newHat, newHair, newBackpack, newVest, newItem, newState, newSkin, newHairColor, newArm);
    }

    public void tellAllClothes(int newFace, int newShirt, int newPants, int newHat, int newHair, int newBackpack, int newVest,
        int newItem, string newState, int newSkin, int newHairColor, bool newArm)
    {
        face = clampFace(newFace);
        shirt = garment(newShirt, 4);
        pants = garment(newPants, 5);
        hat = garment(newHat, 0);
        hair = clampHair(newHair);
        backpack = garment(newBackpack, 2);
        vest = garment(newVest, 3);
        item = newItem == -1 || ItemCatalogue.isItem(newItem) ? newItem : -1;
        state = item == -1 ? "" : newState;
        skinColor = clampSkin(newSkin);
        hairColor = clampHairColor(newHairColor);
        arm = newArm;
        if (GetComponent<Player>() is { } avatar) avatar.arm = arm;
        redress();
        if (!mine) return;
        Sun.setVision(hat, HUDGame.nvg);
        Viewmodel.wear();
        remember("lastShirt_", shirt);
        remember("lastPants_", pants);
        remember("lastHat_", hat);
        remember("lastBackpack_", backpack);
        remember("lastVest_", vest);
        remember("lastItem_", -1);
        Preferences.SetString("lastState_" + PlayerSettings.userId, ValueProtector.wrap(""));
        CharacterPreview.redress();
    }

    private void tellAll()
    {
        if (view is not null) view.Call(nameof(tellAllClothes), RpcTarget.All, allValues());
        else tellAllClothes(face, shirt, pants, hat, hair, backpack, vest, item, state, skinColor, hairColor, arm);
    }

    // ---- loading and saving ------------------------------------------------------------------------------------

    /// <summary>Loads the worn clothes as the inventory loads: from the master's store or the client's own text.</summary>
    public void load()
    {
        if (NetworkManager.isMaster)
        {
            if (ServerConfig.clientSaves) loadAllClothingFromSerial(SaveStorage.loadClothes(ownerId()));
            else loadAllClothing();
        }
        else if (ServerConfig.clientSaves)
        {
            view?.Call(nameof(loadAllClothingFromSerial), RpcTarget.MasterClient, SaveStorage.loadClothes(PlayerSettings.userId));
        }
        else
        {
            view?.Call(nameof(loadAllClothing), RpcTarget.MasterClient);
        }
    }

    private string ownerId() => inventory?.ownerId() ?? (mine ? PlayerSettings.userId : "");

    public void loadAllClothing()
    {
        var user = network is null ? null : NetworkUserList.findUser(network);
        loadAllClothingFromSerial(user is null ? "" : SaveStorage.loadClothes(user.id));
    }

    [RemoteCallable]
    public void loadAllClothing(RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !fromOwner(info, nameof(loadAllClothing)) || !firstLoad(info, nameof(loadAllClothing))) return;
        loadAllClothing();
    }

    [RemoteCallable]
    public void loadAllClothingFromSerial(string text, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !fromOwner(info, nameof(loadAllClothingFromSerial)) ||
            !firstLoad(info, nameof(loadAllClothingFromSerial))) return;
        if (!ServerConfig.clientSaves && !info.Sender.IsMasterClient)
        {
            Log.Debug(LOG, $"\"{nameof(loadAllClothingFromSerial)}\" from {info.Sender} where the master keeps the characters; ignored");
            return;
        }
        loadAllClothingFromSerial(text.Length > MAX_TEXT ? "" : text);
    }

    // A second load in one life would hand out the worn clothes again when they are replaced.
    private bool firstLoad(RemoteCallInfo info, string call)
    {
        if (!loaded) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} after the clothes were loaded; ignored");
        return false;
    }

    /// <summary>Master: wears what a save text says (garments of the wrong kind are left off) or a new character's outfit.</summary>
    public void loadAllClothingFromSerial(string text)
    {
        var worn = parse(text);
        if (worn is null)
        {
            bool gold = ServerConfig.mode == GOLD;
            worn = gold ? (4000, 5000, 0, -1, -1) : (-1, -1, -1, -1, -1);
        }
        (shirt, pants, hat, backpack, vest) = worn.Value;
        item = -1;
        state = "";
        tellAll();
        loaded = true;
        if (!mine && network is not null) view?.Call(nameof(tellLoadedClothes), network, true);
    }

    /// <summary>The five garments of a save text; none for an empty or unreadable text.</summary>
    public static (int shirt, int pants, int hat, int backpack, int vest)? parse(string text)
    {
        if (text.Length == 0) return null;
        var pieces = StringSplitter.split(text, ';');
        var ids = new int[5];
        for (int i = 0; i < 5; i++)
        {
            if (i >= pieces.Length || !int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ids[i]))
            {
                Log.Warn(LOG, "A clothes text does not read; the player starts as a new character.");
                return null;
            }
        }
        return (garment(ids[0], 4), garment(ids[1], 5), garment(ids[2], 0), garment(ids[3], 2), garment(ids[4], 3));
    }

    [RemoteCallable]
    public void tellLoadedClothes(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLoadedClothes))) loaded = value;
    }

    /// <summary>The save text: the five garments, each ended by ';'; empty for a dead player.</summary>
    public string serialClothes()
    {
        if (GetComponent<Life>() is { dead: true }) return "";
        var b = new StringBuilder();
        foreach (int id in (int[])[shirt, pants, hat, backpack, vest]) b.Append(id.ToString(CultureInfo.InvariantCulture)).Append(';');
        return b.ToString();
    }

    public void saveAllClothing()
    {
        if (!loaded) return;
        string id = ownerId();
        if (id.Length == 0) return;
        SaveStorage.saveClothes(id, serialClothes());
    }

    /// <summary>Master, at death: every worn garment falls where the player was, and every peer sees the body bare.</summary>
    public void drop()
    {
        var at = GetComponent<Player>()?.vehicle is { } car && EngineObject.IsAlive(car) ? car.Transform.Position : Transform.Position;
        foreach (int id in (int[])[shirt, pants, hat, backpack, vest])
            if (id != -1) SpawnItems.dropItem(id, at);
        shirt = pants = hat = backpack = vest = item = -1;
        state = "";
        tellAll();
    }
}
