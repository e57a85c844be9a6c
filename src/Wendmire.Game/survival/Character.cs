using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// What a player looks like: the body painted from the face, shirt and pants over the skin, and the hat, hair,
/// backpack, vest and held item hung on the skeleton. Serves the other players' avatars, the corpses and the
/// previews.
/// </summary>
public class Character : Behaviour
{
    public int face = 6001;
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
    /// <summary>Left-handed: the body is mirrored so the item sits in the other hand.</summary>
    public bool arm;

    /// <summary>The body texture painted last.</summary>
    public Texture2D? texture { get; private set; }

    private GameObject? modelHat, modelHair, modelBackpack, modelVest, modelItem;

    /// <summary>The held items that sit in the left hand (the bows).</summary>
    public static bool leftHanded(int id) => id is 7004 or 7014;

    /// <summary>The hair shows under no hat, a hat that leaves hair out, or as long hair a hat does not also cover.</summary>
    public static bool hairShows(int hat, int hair) =>
        hat == -1 || !ClothingTable.hidesHair(hat) || (HairStats.isLongHair(hair) && !ClothingTable.hidesLongHair(hat));

    private Transform figure => Transform.Find(AvatarBody.CHARACTER) ?? Transform;

    public void wear()
    {
        var character = figure;
        // The character object's z axis runs across the body, so this mirror swaps the hands.
        character.LocalScale = arm ? new Vector3(1, 1, -1) : Vector3.One;
        var skin = SkinColors.getColor(skinColor);
        texture = BodyTexture.paint(load<Texture2D>(BodyTexture.FACES, face), shirt == -1 ? null : load<Texture2D>(BodyTexture.SHIRTS, shirt),
            pants == -1 ? null : load<Texture2D>(BodyTexture.PANTS, pants), skin);
        BodyTexture.dress(character, texture, skin);
        AvatarBody.paint(GameObject, skin, HairColors.getColor(hairColor), face);
        // Hair is a model of its own now; the figure's built-in crop stays hidden.
        if (character.Find(AvatarBones.HEAD + "/" + AvatarBody.HAIR) is { } builtIn) builtIn.GameObject.SetActive(false);

        foreach (var old in (GameObject?[])[modelHat, modelHair, modelBackpack, modelVest, modelItem])
            if (old is not null && EngineObject.IsAlive(old))
            {
                old.Transform.SetParent(null, false);
                Destroy(old);
            }
        modelHat = modelHair = modelBackpack = modelVest = modelItem = null;

        var neck = character.Find(AvatarBones.NECK);
        var spine = character.Find(AvatarBones.SPINE);
        if (hat != -1) modelHat = attach(HeldModels.CHARMODELS, hat, "modelHat", neck, Quaternion.Identity);
        if (hair != -1 && hairShows(hat, hair))
        {
            modelHair = attach(HeldModels.CHARMODELS, hair, "modelHair", neck, Quaternion.Identity);
            if (modelHair?.Transform.Find(HeldModels.MODEL)?.GetComponent<MeshRenderer>() is { } r)
            {
                var tint = Texture2D.Solid(HairColors.getColor(hairColor), 4, "texture");
                tint.FilterMode = FilterMode.Point;
                r.Material = new Material(ShaderKind.Lit, Color.White, "hairModel") { MainTexture = tint };
            }
        }
        if (backpack != -1) modelBackpack = attach(HeldModels.CHARMODELS, backpack, "modelBackpack", spine, Quaternion.Identity);
        if (vest != -1) modelVest = attach(HeldModels.CHARMODELS, vest, "modelVest", spine, Quaternion.Identity);
        if (item != -1)
        {
            bool left = leftHanded(item);
            modelItem = attach(HeldModels.VIEWMODELS, item, "modelItem", character.Find(left ? AvatarBones.LEFT_HAND : AvatarBones.RIGHT_HAND),
                VectorMath.Euler(left ? 90f : -90f, 0f, 0f));
            if (modelItem is not null) holdItem(modelItem);
        }
    }

    private static T? load<T>(string folder, int n) where T : class =>
        Resources.Load<T>(folder + n.ToString(CultureInfo.InvariantCulture));

    private GameObject? attach(string folder, int n, string name, Transform? bone, Quaternion rotation)
    {
        if (bone is null || load<Prefab>(folder + "/", n) is not { } prefab) return null;
        var made = Instantiate(prefab, Vector3.Zero, Quaternion.Identity, bone);
        made.Name = name;
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalRotation = rotation;
        made.Transform.LocalScale = Vector3.One;
        return made;
    }

    /// <summary>An item in a body's hand: no behaviour of its own, found by the weapons and the probe as the player.</summary>
    private void holdItem(GameObject held)
    {
        if (held.GetComponent<Useable>() is { } behaviour) Destroy(behaviour);
        var model = held.Transform.Find(HeldModels.MODEL)?.GameObject;
        foreach (var go in (GameObject?[])[held, model])
        {
            if (go is null) continue;
            go.Tag = Player.TAG_ENEMY;
            go.Layer = LevelLayers.ENEMY;
        }
        if (ItemCategory.getCategory(item) == 7 && state.Length > 0) attachments(held);
        if (Flashlight.isFlashlight(item)) Flashlight.setLamps(held, state == Flashlight.ON);
    }

    /// <summary>A gun's magazine, tactical, barrel and sight as its state text names them, on the gun's own mounts or its middle.</summary>
    private void attachments(GameObject gun)
    {
        var fields = state.Split('_');
        var mounts = new (int field, string mount)[] { (1, "magazine"), (2, "tactical"), (3, "barrel"), (4, "sight") };
        foreach (var (field, mount) in mounts)
        {
            if (field >= fields.Length || !int.TryParse(fields[field], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) ||
                id == -1 || !ItemCatalogue.isItem(id)) continue;
            var at = gun.Transform.Find(HeldModels.MODEL + "/" + mount) ?? gun.Transform.Find(HeldModels.MODEL) ?? gun.Transform;
            var part = attach(HeldModels.VIEWMODELS, id, HeldModels.MODEL, at, Quaternion.Identity);
            if (part is null) continue;
            part.Tag = Player.TAG_ENEMY;
            part.Layer = LevelLayers.ENEMY;
            if (part.Transform.Find("aim") is { } aim) Destroy(aim.GameObject);
        }
    }

    /// <summary>The models hung on the body last, by name.</summary>
    public IEnumerable<GameObject> attached =>
        new[] { modelHat, modelHair, modelBackpack, modelVest, modelItem }.Where(g => g is not null && EngineObject.IsAlive(g))!;
}
