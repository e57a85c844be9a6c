/*
 * Builds the character window and turns its clicks into changes of PlayerSettings. build creates
 * the widgets, loads the settings and only then tints, labels and fills them; the click handlers
 * work on those same static widgets, so build has to run first. A change of looks goes into
 * PlayerSettings, is saved, and updatePreview then copies the settings onto the Character in the
 * menu scene. The clan part hangs under the name field and reads its rows from ClansManager.clans,
 * with scrollOffset tying a row to a list index. Joining and creating run as coroutines whose
 * event handlers are attached for the length of one request.
 */
using System.Collections;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Game.Morvane.MySQL;

namespace Wendmire.Game;

/// <summary>
/// The character and clan window: hair, face, skin and hair colours and handedness on a preview that stands by
/// the campfire, the shown name, and the clans (join by invite code, create, pick, leave). Every change is saved
/// at once and worn by the preview at once.
/// </summary>
public static partial class CharacterMenu
{
    /// <summary>
    /// Holds the slider's fraction from 0 to 1, not degrees; onRotationChanged multiplies by 360
    /// for the angle.
    /// </summary>
    public const string ROTATION_KEY = "mRot";
    public const int CLAN_ROWS = 7;
    public const string PLAYER = "player", CHARACTER = "character";

    public static SleekFrame? container;
    /// <summary>
    /// The two arrays are offset differently: face button k stands for faceIds[k], but hair button
    /// 0 means no hair and button k stands for hairStyles[k - 1].
    /// </summary>
    public static SleekButton[] faceButtons = [], hairButtons = [];
    public static SleekBox? facePanel, hairPanel, skinColorPanel, hairColorPanel;
    public static SleekField? nameField, clanIdField, clanNameField;
    public static SleekBox? clanBox;
    public static SleekSlider? clanScrollbar, rotationSlider;
    public static SleekButton[] clanButtons = [];
    /// <summary>
    /// Index in ClansManager.clans of the clan in the top row. onClickedClan adds the row number to
    /// it, so it must agree with the texts on the buttons.
    /// </summary>
    public static int scrollOffset;
    public static SleekButton? armButton;
    public static SleekLabel? rotationLabel;
    public static float rotation;
    /// <summary>
    /// Icons inside the buttons, index for index with faceButtons and hairButtons, kept so that a
    /// colour change can tint them without building the panels again.
    /// </summary>
    private static SleekImage[] faceImages = [], hairImages = [];

    /// <summary>
    /// Order matters here: container is set first because panel() adds to it, the icons exist
    /// before they are tinted, and the settings are loaded before anything that shows them.
    /// onAddedClan calls this again for a fresh window, so each field is assigned anew.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, false);
        MenuKit.button(container, new SleekCoord(10, 10), 170, LocalizedText.get(TextKey.hairTab), null, onClickedHairTab);
        MenuKit.button(container, new SleekCoord(190, 10), 170, LocalizedText.get(TextKey.skinTab), null, onClickedSkinTab);
        MenuKit.button(container, new SleekCoord(370, 10), 170, LocalizedText.get(TextKey.accountTab), null, onClickedAccountTab);
        // Panels come in pairs on the same spot, styles at y 60 and colours at y 230. A horizontal
        // scale of 1 parks a panel one parent width to the right, 0 puts it in view, so the window
        // starts on the hair tab.
        facePanel = panel(60, 1f, LocalizedText.get(TextKey.faceStyleLabel));
        hairPanel = panel(60, 0f, LocalizedText.get(TextKey.hairStyleLabel));
        skinColorPanel = panel(230, 1f, LocalizedText.get(TextKey.skinColorLabel));
        hairColorPanel = panel(230, 0f, LocalizedText.get(TextKey.hairColorLabel));
        facePanel.visible = skinColorPanel.visible = false;

        faceButtons = new SleekButton[FaceTable.faceIds.Length];
        faceImages = new SleekImage[faceButtons.Length];
        for (int k = 0; k < faceButtons.Length; k++)
            (faceButtons[k], faceImages[k]) = choice(facePanel, k, FaceTextures.PATH + FaceTable.faceIds[k], onClickedFace);
        // One button more than there are styles, for the choice of no hair in slot 0.
        hairButtons = new SleekButton[HairStats.hairStyles.Length + 1];
        hairImages = new SleekImage[hairButtons.Length];
        for (int k = 0; k < hairButtons.Length; k++)
            (hairButtons[k], hairImages[k]) = choice(hairPanel, k, k == 0 ? "Textures/Icons/quit" : FaceTextures.HAIR_PATH + HairStats.hairStyles[k - 1], onClickedHair);
        for (int k = 0; k < SkinColors.colors.Length; k++)
            swatch(skinColorPanel, k, SkinColors.colors[k], onClickedSkinColor);
        for (int k = 0; k < HairColors.colors.Length; k++)
            swatch(hairColorPanel, k, HairColors.colors[k], onClickedHairColor);

        armButton = MenuKit.button(container, new SleekCoord(10, -100, 0f, 1f), 200, "", null, onClickedArm);
        nameField = new SleekField { position = new SleekCoord(10, 60, 1f, 0f), size = new SleekCoord(530, 40), visible = false };
        nameField.onTyped.add(onTypedUserName);
        // A guest's name is made from the device, and a guest has no clans: the field and its clan controls stay out.
        if (!Launcher.Offline) container.addChild(nameField);
        MenuKit.sideLabel(nameField, LocalizedText.get(TextKey.nicknameLabel));
        MenuKit.back(container, onClickedBack);
        // The slider works on the stored fraction. Its label is kept in rotationLabel before
        // onRotationChanged is called below, which writes the text into it.
        rotationSlider = MenuKit.slider(container, new SleekCoord(340, -90, 0f, 1f), 20, readRotation(), onRotationChanged, out var label);
        rotationLabel = label;

        // The tints, the name, the clan box and the preview below all read PlayerSettings, so the
        // load has to come before them.
        PlayerSettings.load();
        tintFaces();
        tintHair();
        // The hash goes with the clan name: wherever this class sets PlayerSettings.clan, hashClan
        // follows before the save, and here it follows the load.
        PlayerSettings.hashClan();
        nameField.setText(PlayerSettings.userName);
        // The clan controls become children of the name field, so they slide in and out with it
        // and need no calls of their own in the tab handlers.
        buildClans(nameField);
        // Called by hand so that the label, the rotation field and the preview's yaw match the
        // stored value before the slider is touched.
        onRotationChanged(rotationSlider);
        updatePreview();
        showArm();
    }

    /// <summary>
    /// Clamped because the store may hold a value outside the slider's range; 1.7 is read as 1, a
    /// full turn.
    /// </summary>
    private static float readRotation() => Math.Clamp(SettingsValues.readFloat(ROTATION_KEY, 0f), 0f, 1f);

    /// <summary>
    /// The box is only the 40 high title bar. The choices are its children and sit below it from y
    /// 50 on, so moving the box moves the whole grid.
    /// </summary>
    private static SleekBox panel(int y, float scaleX, string title)
    {
        var box = new SleekBox { position = new SleekCoord(10, y, scaleX, 0f), size = new SleekCoord(530, 40), text = title };
        container!.addChild(box);
        return box;
    }

    /// <summary>
    /// Nine slots to a row, 60 apart, the first row 50 below the title's top. Slot 11 lies at (120,
    /// 110), and choiceOf turns that back into 120 / 60 + 60 / 60 * 9 = 11. The two are inverses: a
    /// change of spacing or row length here must be made there too, or clicks pick the wrong entry.
    /// </summary>
    private static SleekCoord grid(int k) => new(60 * (k % 9), 50 + 60 * (k / 9));

    private static (SleekButton, SleekImage) choice(SleekBox parent, int k, string path, Action<SleekElement> click)
    {
        var b = new SleekButton { position = grid(k), size = new SleekCoord(50, 50) };
        b.onClicked.add(click);
        parent.addChild(b);
        // Centred by anchoring at half the button and stepping back 16, half of the icon's 32.
        var image = new SleekImage { position = new SleekCoord(-16, -16, 0.5f, 0.5f), size = new SleekCoord(32, 32) };
        image.setImage(path);
        b.addChild(image);
        return (b, image);
    }

    private static void swatch(SleekBox parent, int k, Color color, Action<SleekElement> click)
    {
        var b = new SleekButton { position = grid(k), size = new SleekCoord(50, 50) };
        b.onClicked.add(click);
        parent.addChild(b);
        // The size is the button's full size less 20, which leaves a 30 by 30 square with a margin
        // of 10 inside the 50 by 50 button.
        var image = new SleekImage { position = new SleekCoord(10, 10), size = new SleekCoord(-20, -20, 1f, 1f), color = color };
        image.setImage("Textures/Sleek/pixel");
        b.addChild(image);
    }

    /// <summary>The grid slot of a clicked choice, from where it sits.</summary>
    public static int choiceOf(SleekElement sender) => sender.position.offsetX / 60 + (sender.position.offsetY - 50) / 60 * 9;

    private static void tintFaces()
    {
        var skin = SkinColors.getColor(PlayerSettings.skinColor);
        foreach (var image in faceImages) image.color = skin;
    }

    private static void tintHair()
    {
        var hair = HairColors.getColor(PlayerSettings.hairColor);
        // Starts at 1 because slot 0 carries the quit icon, which is no hair style and keeps its
        // own colour.
        for (int k = 1; k < hairImages.Length; k++) hairImages[k].color = hair;
    }

    /// <summary>
    /// Shared end of the look handlers. The preview is dressed from PlayerSettings and not from the
    /// widgets, so a handler must store its choice there before calling this.
    /// </summary>
    private static void changed()
    {
        PlayerSettings.save();
        updatePreview();
    }

    public static void onClickedFace(SleekElement sender)
    {
        PlayerSettings.face = FaceTable.getFace(choiceOf(sender));
        changed();
    }

    public static void onClickedHair(SleekElement sender)
    {
        int k = choiceOf(sender);
        // Slot 0, or a slot outside the table, gives -1 for no hair; slot 3 gives hairStyles[2].
        PlayerSettings.hair = k <= 0 || k > HairStats.hairStyles.Length ? -1 : HairStats.hairStyles[k - 1];
        changed();
    }

    public static void onClickedSkinColor(SleekElement sender)
    {
        // What is stored is the index into SkinColors.colors, not a colour, so it is held within
        // the table's bounds.
        PlayerSettings.skinColor = Math.Clamp(choiceOf(sender), 0, SkinColors.colors.Length - 1);
        tintFaces();
        changed();
    }

    public static void onClickedHairColor(SleekElement sender)
    {
        PlayerSettings.hairColor = Math.Clamp(choiceOf(sender), 0, HairColors.colors.Length - 1);
        tintHair();
        changed();
    }

    private static void showArm()
    {
        // The text names the present state, not what a click would bring; arm is true for
        // left-handed.
        if (armButton is not null) armButton.text = LocalizedText.get(PlayerSettings.arm ? TextKey.leftHanded : TextKey.rightHanded);
    }

    public static void onClickedArm(SleekElement _)
    {
        PlayerSettings.arm = !PlayerSettings.arm;
        showArm();
        changed();
    }

    /// <summary>
    /// Sets the panel one width to the right and glides it into view. A panel already in view
    /// starts over from the right as well.
    /// </summary>
    private static void showPanel(SleekElement panel, int y)
    {
        panel.visible = true;
        panel.position = new SleekCoord(10, y, 1f, 0f);
        panel.lerp(new SleekCoord(10, y, 0f, 0f), panel.size, MenuKit.SPEED);
    }

    private static void hidePanel(SleekElement panel, int y)
    {
        // Without this check a panel that is already hidden would be put back at the in-view
        // position and slide out a second time.
        if (!panel.visible) return;
        panel.position = new SleekCoord(10, y, 0f, 0f);
        panel.lerp(new SleekCoord(10, y, 1f, 0f), panel.size, MenuKit.SPEED, true);
    }

    /// <summary>
    /// The y values repeat those given in build, since showPanel and hidePanel write the whole
    /// position and a different number would shift the panel vertically.
    /// </summary>
    public static void onClickedHairTab(SleekElement _)
    {
        showPanel(hairPanel!, 60);
        showPanel(hairColorPanel!, 230);
        hidePanel(facePanel!, 60);
        hidePanel(skinColorPanel!, 230);
        hidePanel(nameField!, 60);
    }

    public static void onClickedSkinTab(SleekElement _)
    {
        showPanel(facePanel!, 60);
        showPanel(skinColorPanel!, 230);
        hidePanel(hairPanel!, 60);
        hidePanel(hairColorPanel!, 230);
        hidePanel(nameField!, 60);
    }

    public static void onClickedAccountTab(SleekElement _)
    {
        // Offline the field was never added to the window; it stays invisible, so the hidePanel
        // calls of the other tabs leave it alone.
        if (!Launcher.Offline) showPanel(nameField!, 60);
        hidePanel(facePanel!, 60);
        hidePanel(hairPanel!, 60);
        hidePanel(skinColorPanel!, 230);
        hidePanel(hairColorPanel!, 230);
    }

    /// <summary>An emptied field shows the account's name to others while the field stays empty.</summary>
    public static void onTypedUserName(SleekElement sender)
    {
        string text = ((SleekField)sender).text;
        PlayerSettings.userName = text.Length == 0 ? LoginData.accountName() : text;
        // Saves without going through changed(), because updatePreview takes nothing from the
        // name.
        PlayerSettings.save();
    }

    // ---- clans ---------------------------------------------------------------------------------------------------

    private static void buildClans(SleekField field)
    {
        clanIdField = new SleekField { position = new SleekCoord(40, 50, 1f, 0f), size = new SleekCoord(120, 40) };
        clanIdField.setText("Enter clan ID");
        field.addChild(clanIdField);
        MenuKit.button(field, new SleekCoord(40, 80, 1f, 0.5f), 120, "Add Clan", null, onClickedAddClan);
        clanNameField = new SleekField { position = new SleekCoord(170, 50, 1f, 0f), size = new SleekCoord(120, 40) };
        clanNameField.setText("Enter clan name");
        field.addChild(clanNameField);
        MenuKit.button(field, new SleekCoord(170, 80, 1f, 0.5f), 120, "Create Clan", null, onClickedCreateClan);
        clanBox = new SleekBox { position = new SleekCoord(0, 50), size = new SleekCoord(-5, 40, 0.5f, 0f), text = PlayerSettings.clan };
        field.addChild(clanBox);
        // Created with width 0 and sized afterwards to half the field less 5, so that it fills the
        // right half beside the clan box.
        MenuKit.button(field, new SleekCoord(5, 50, 0.5f, 0f), 0, LocalizedText.get(TextKey.noGroupLabel), null, onClickedNoGroup).size = new SleekCoord(-5, 40, 0.5f, 0f);
        var clans = ClansManager.clans;
        // Cleared before the early return below: with no clans there are no rows and no scrollbar,
        // and scroll() and onClansScrolled then have nothing to work on.
        clanButtons = [];
        clanScrollbar = null;
        scrollOffset = 0;
        if (clans.Count == 0)
        {
            var none = MenuKit.button(field, new SleekCoord(0, 100), 0, "Sorry: No Groups", null, null);
            none.size = new SleekCoord(0, 40, 1f, 0f);
            return;
        }
        // All seven buttons are made even for a shorter list; with three clans, rows 3 to 6 stay
        // empty and hidden.
        clanButtons = new SleekButton[CLAN_ROWS];
        for (int i = 0; i < CLAN_ROWS; i++)
        {
            // Rows lie 50 apart from y 100. onClickedClan works the row out from this position, so
            // both must use the same numbers.
            var b = MenuKit.button(field, new SleekCoord(0, 100 + 50 * i), 0, i < clans.Count ? clans[i] : "", null, onClickedClan);
            b.size = new SleekCoord(0, 40, 1f, 0f);
            b.visible = i < clans.Count;
            clanButtons[i] = b;
        }
        clanScrollbar = new SleekSlider { position = new SleekCoord(10, 100, 1f, 0f), size = new SleekCoord(10, 340), orientation = SleekOrientation.VERTICAL };
        clanScrollbar.onChanged.add(onClansScrolled);
        field.addChild(clanScrollbar);
        scroll();
    }

    /// <summary>The first clan shown and the scroll handle for n clans: seven rows, a scroll only beyond six.</summary>
    public static (int offset, float handle) clanWindow(int n, float value) =>
        n > 6 ? ((int)MathF.Ceiling(value * (n - CLAN_ROWS)), (float)CLAN_ROWS / n) : (0, 1f);

    /// <summary>
    /// Takes the offset and the handle size from clanWindow. With 10 clans and the slider at 0.5
    /// the offset is ceil(0.5 * 3) = 2 and the handle 0.7; with 7 clans the offset stays 0 and the
    /// handle fills the bar. The button texts are not touched here.
    /// </summary>
    private static void scroll()
    {
        if (clanScrollbar is null) return;
        (scrollOffset, clanScrollbar.handleSize) = clanWindow(ClansManager.clans.Count, clanScrollbar.value);
        scrollOffset = Math.Max(0, scrollOffset);
    }

    public static void onClansScrolled(SleekElement _)
    {
        // The offset is renewed first, as the texts below are picked by it. At the far end of 10
        // clans it is 3, and the rows show clans 3 to 9.
        scroll();
        var clans = ClansManager.clans;
        for (int i = 0; i < clanButtons.Length; i++)
            if (scrollOffset + i < clans.Count) clanButtons[i].text = clans[scrollOffset + i];
    }

    public static void onClickedClan(SleekElement sender)
    {
        // Row from position, then list index: with an offset of 2, a click on the button at y 250
        // is row 3 and so clan 5.
        int index = scrollOffset + (sender.position.offsetY - 100) / 50;
        var clans = ClansManager.clans;
        // The unsigned comparison turns away a negative index and one past the end in a single
        // test.
        if ((uint)index >= (uint)clans.Count) return;
        PlayerSettings.clan = PlayerSettings.nickname = clans[index];
        PlayerSettings.hashClan();
        PlayerSettings.save();
        if (clanBox is not null) clanBox.text = clans[index];
    }

    public static void onClickedNoGroup(SleekElement _)
    {
        PlayerSettings.clan = "";
        PlayerSettings.hashClan();
        PlayerSettings.save();
        if (clanBox is not null) clanBox.text = "";
    }

    /// <summary>The clan service of the scene, made when the scene has none.</summary>
    public static ClansManager clanService() => ClansManager.Instance ?? new GameObject("clans").AddComponent<ClansManager>();

    /// <summary>
    /// Joins by invite code. The handler is dropped again however the request ends, so a refused find leaves
    /// nothing behind to act on a later one.
    /// </summary>
    public static void onClickedAddClan(SleekElement _)
    {
        string code = clanIdField?.text ?? "";
        // A code of fewer than four characters starts no request and shows no message.
        if (code.Length < 4) return;
        var service = clanService();
        // Attached before the coroutine starts, so the handler is already in place when the answer
        // is raised.
        service.onClanAdded += onAddedClan;
        service.StartCoroutine(thenDrop(service.FindClanRequest(code), () => service.onClanAdded -= onAddedClan));
    }

    /// <summary>
    /// Sends a create request for a name of 4 to 15 characters without a '|'; any other name is
    /// dropped silently. The handler is attached and removed around the request just as for
    /// joining.
    /// </summary>
    public static void onClickedCreateClan(SleekElement _)
    {
        string name = clanNameField?.text ?? "";
        if (name.Length is < 4 or > 15 || name.Contains('|')) return;
        var service = clanService();
        service.onClanCreated += onCreatedClan;
        service.StartCoroutine(thenDrop(service.CreateClanRequest(name), () => service.onClanCreated -= onCreatedClan));
    }

    /// <summary>
    /// Passes each step of the request on to the coroutine runner and calls drop in the finally
    /// block, so the handler goes when the request finishes and also when one of its steps throws.
    /// </summary>
    private static IEnumerator thenDrop(IEnumerator request, Action drop)
    {
        try
        {
            while (request.MoveNext()) yield return request.Current;
        }
        finally
        {
            drop();
        }
    }

    /// <summary>A clan found: said so, and the window is built anew so the list holds it.</summary>
    public static void onAddedClan(string[] parts)
    {
        MenuRegister.openError("Clan added!", "Textures/Icons/gold");
        // With no window, or one that hangs under no parent, only the message is shown. The parent
        // is held in a local because build needs it after the old window is removed.
        if (container?.parent is not { } parent) return;
        container.removeChild();
        build(parent);
        container!.visible = true;
        // build places a window at MenuKit.RIGHT, where open() starts its glide. The player is
        // already looking at this window, so the new one is put straight at the end position, and
        // it shows the hair tab again.
        container.position = MenuKit.LEFT;
    }

    /// <summary>A clan created: its invite code is shown and copied, and it is the chosen clan.</summary>
    public static void onCreatedClan(string[] parts)
    {
        // parts[2] is the clan's name and parts[3] its invite code, so a shorter answer is ignored
        // whole.
        if (parts.Length < 4) return;
        if (clanNameField is not null) clanNameField.setText(parts[3]);
        Application.Clipboard = parts[3];
        PlayerSettings.clan = parts[2];
        PlayerSettings.hashClan();
        PlayerSettings.save();
        if (clanBox is not null) clanBox.text = parts[2];
        MenuRegister.openError("Copy clan invite!", "Textures/Icons/gold");
    }

    // ---- the preview ---------------------------------------------------------------------------------------------

    public static void onRotationChanged(SleekElement sender)
    {
        float value = ((SleekSlider)sender).value;
        Preferences.SetFloat(ROTATION_KEY, value);
        // A slider value of 0.25 gives 90 degrees, the label "Rotation: 90°" and a preview yaw of
        // 282 - 90 = 192.
        rotation = value * 360f;
        if (rotationLabel is not null) rotationLabel.text = "Rotation: " + (int)MathF.Floor(rotation) + "°";
        if (MenuRegister.view(PLAYER) is { } player) player.Rotation = VectorMath.Euler(0f, previewYaw(rotation), 0f);
    }

    /// <summary>The preview's yaw for a rotation of the slider in degrees.</summary>
    public static float previewYaw(float rotation) => 282f - rotation;

    /// <summary>The stance a preview holding the item stands in.</summary>
    public static string stanceFor(int item) => item switch
    {
        7014 or 7004 => "standFriendlyBow",
        -1 => "standIdleBasic",
        8008 or 8001 => "standIdleFlashlight",
        _ when ItemCategory.getCategory(item) == 7 => "standFriendlyGun",
        _ => "standIdleItem",
    };

    /// <summary>Dresses the preview in the profile's looks and the last clothes worn, and poses it.</summary>
    public static void updatePreview()
    {
        // build calls this too, so a missing preview or Character is a normal case and just ends
        // the method.
        if (MenuRegister.view(PLAYER) is not { } player || player.Find(CHARACTER)?.GetComponent<Character>() is not { } character) return;
        character.face = Math.Clamp(PlayerSettings.face, 0, int.MaxValue);
        character.hair = PlayerSettings.hair;
        character.skinColor = PlayerSettings.skinColor;
        character.hairColor = PlayerSettings.hairColor;
        character.arm = PlayerSettings.arm;
        // Last worn clothes are stored per user id, so accounts on the same device keep separate
        // sets.
        string id = PlayerSettings.userId;
        character.shirt = lastWorn("lastShirt_" + id);
        character.pants = lastWorn("lastPants_" + id);
        character.hat = lastWorn("lastHat_" + id);
        character.backpack = lastWorn("lastBackpack_" + id);
        character.vest = lastWorn("lastVest_" + id);
        character.item = lastWorn("lastItem_" + id);
        character.state = ValueProtector.unwrap(Preferences.GetString("lastState_" + id, ValueProtector.wrap("")));
        // Needs character.item from above: an item of -1 gives the empty-handed stance, others one
        // that suits what is held.
        player.GetComponent<FancyAnimifier>()?.stance(stanceFor(character.item));
        // Comes last, once the looks, clothes and item state have all been set on the character.
        character.wear();
    }

    /// <summary>
    /// The default is wrapped as well, because unwrap is applied to whatever GetInt returns; a key
    /// that was never stored thus comes out as -1, nothing worn.
    /// </summary>
    private static int lastWorn(string key) => ValueProtector.unwrap(Preferences.GetInt(key, ValueProtector.wrap(-1)));

    /// <summary>
    /// Starts from MenuKit.RIGHT whatever the last position was, so the window glides in the same
    /// way each time. Before build has run there is no window and nothing happens.
    /// </summary>
    public static void open()
    {
        if (container is null) return;
        container.visible = true;
        container.position = MenuKit.RIGHT;
        container.lerp(MenuKit.LEFT, MenuKit.FULL, MenuKit.SPEED);
        MenuRegister.glideTo(MenuNames.VIEW_CHARACTER);
    }

    public static void close()
    {
        if (container is not null) MenuKit.slideOut(container, true);
    }

    public static void onClickedBack(SleekElement _)
    {
        close();
        MainMenu.open();
    }

    /// <summary>
    /// Drops the references to the widgets, after which open() and close() do nothing until build
    /// runs again. Saved preferences and PlayerSettings are left as they are.
    /// </summary>
    internal static void resetStatics()
    {
        container = null;
        faceButtons = hairButtons = clanButtons = [];
        faceImages = hairImages = [];
        facePanel = hairPanel = skinColorPanel = hairColorPanel = null;
        nameField = clanIdField = clanNameField = null;
        clanBox = null;
        clanScrollbar = rotationSlider = null;
        scrollOffset = 0;
        armButton = null;
        rotationLabel = null;
        rotation = 0f;
    }
}
