/*
 * Applies the HUD's rules once a frame and does its immediate drawing. Update passes the clock,
 * the frame time and Escape to frame, which ages the timers, handles the window keys and only then
 * works out ControlsVisible.flag; Update captures the cursor by that result. The order matters,
 * since the key handling reads the flag as it was left earlier, while the marks and the hint use
 * the new value. OnGUI draws the clan tags and then the widget tree, and handles Return for the
 * chat.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

public partial class HUDGame
{
    public const int ESCAPE = 27, RETURN = 13;
    public const string FIELD = "field";

    /// <summary>
    /// The number last written on the bed button, kept for showCountdown. int.MinValue matches
    /// neither a count of seconds nor the -1 for no wait, so the first call writes the caption.
    /// </summary>
    private static int bedShown = int.MinValue;

    private static bool anyWindowOpen => HUDInventory.isOpen || PauseMenu.isOpen || HUDEmotes.isOpen || PlayersMenu.isOpen;

    /// <summary>
    /// Clears the edited object and the flag together; with only edit cleared, frame would take the
    /// object as gone and close the inventory as well.
    /// </summary>
    private static void endInteracting()
    {
        if (!interacting) return;
        Interact.edit = null;
        interacting = false;
    }

    protected override void Update()
    {
        frame(now, Time.DeltaTime, Input.GetKeyDown(KeyCode.Escape) && !ControllerManager.editMode);
        // The look takes the cursor only while the player is free to play.
        // With the touch controls the mouse is a finger on them, so it is never captured.
        bool capture = Player.model is not null && ControlsVisible.flag && !InputButtons.touchInput;
        Input.CursorLocked = capture;
        Input.CursorVisible = !capture;
    }

    /// <summary>One frame of the HUD's rules: the window keys, the timers, the centre marks and the flash.</summary>
    public static void frame(float t, float dt, bool escapePressed)
    {
        bool isDead = life?.dead ?? dead;

        if (InputButtons.getButtonDown(InputSettings.nvg) && Player.clothes is { } clothes)
        {
            nvg = !nvg;
            Sun.setVision(clothes.hat, nvg);
            if (live is not null)
                NetworkSounds.askSound("Sounds/General/firemode", live.Transform.Position, 0.1f, 0.9f + 0.2f * System.Random.Shared.NextSingle(), 1f);
        }

        if (InputButtons.getButtonDown(InputSettings.other)) allCaptions(" All");
        else if (InputButtons.getButtonUp(InputSettings.other)) allCaptions("");

        if (PauseMenu.isOpen) PauseMenu.showCountdown(t);
        showCountdown(bedButton, ref bedShown, LocalizedText.get(TextKey.homeButton), BED_WAIT, t - timer, waitApplies);

        // The painkiller's remaining time runs down to zero. With 0.01 left and a dt of 0.02 it
        // falls to -0.01, is set back to 0, and the effect ends.
        pain -= dt;
        bool killed = true;
        if (pain < 0f)
        {
            pain = 0f;
            killed = false;
        }
        // Health is redrawn only when the effect starts or ends, because the colour drain depends
        // on it; painkilled is stored first since updateHealth reads it.
        if (painkilled != killed)
        {
            painkilled = killed;
            updateHealth();
        }
        drug -= dt;
        drugged = drug >= 0f;
        if (drug < 0f)
        {
            drug = 0f;
            drugged = false;
        }

        // While the box is closed lastError is the largest float, so the difference is hugely
        // negative and closeError is not repeated.
        if (t - lastError > MenuRegister.ERROR_TIMEOUT) closeError();
        if (InputButtons.getButtonDown(InputSettings.hud)) GraphicsOptions.hudVisible = !GraphicsOptions.hudVisible;

        if (InputButtons.getButtonDown(ESCAPE) || escapePressed)
        {
            if (PauseMenu.isOpen) PauseMenu.close();
            else if (HUDInventory.isOpen || HUDEmotes.isOpen || PlayersMenu.isOpen)
            {
                if (HUDInventory.isOpen) HUDInventory.close();
                if (HUDEmotes.isOpen) HUDEmotes.close();
                if (PlayersMenu.isOpen) PlayersMenu.close();
                endInteracting();
            }
            else PauseMenu.open();
        }

        if (isDead)
        {
            if (PlayersMenu.isOpen) PlayersMenu.close();
        }
        else if (InputButtons.getButtonDown(InputSettings.players) && !hardcore)
        {
            if (PlayersMenu.isOpen) PlayersMenu.close();
            else if (ControlsVisible.flag)
            {
                // The flag was worked out before this frame's keys, so a pause menu that Escape
                // opened just above may be open here and is closed below.
                PlayersMenu.open();
                if (HUDInventory.isOpen) HUDInventory.close();
                if (PauseMenu.isOpen) PauseMenu.close();
                if (HUDEmotes.isOpen) HUDEmotes.close();
                endInteracting();
            }
        }

        if (isDead || Movement.isSwimming || !Movement.isGrounded || Movement.isClimbing)
        {
            if (HUDInventory.isOpen) HUDInventory.close();
            if (HUDEmotes.isOpen) HUDEmotes.close();
            endInteracting();
        }
        else
        {
            bool down = InputButtons.getButtonDown(InputSettings.inventory);
            // With the toggle setting each press opens or closes. Otherwise the window lasts while
            // the key is held, except that during an interaction releasing the key leaves it open
            // and the next press ends both.
            if (InputSettings.inventoryToggle)
            {
                if (down)
                {
                    if (HUDInventory.isOpen)
                    {
                        HUDInventory.close();
                        endInteracting();
                    }
                    else openInventory();
                }
            }
            else if (down)
            {
                if (interacting)
                {
                    endInteracting();
                    HUDInventory.close();
                }
                else openInventory();
            }
            else if (!InputButtons.getButton(InputSettings.inventory) && HUDInventory.isOpen && !interacting) HUDInventory.close();

            if (InputButtons.getButtonDown(InputSettings.emote))
            {
                if (HUDEmotes.isOpen) HUDEmotes.close();
                else if (Stance.state == Stance.STANDING && Equipment.model is null && ControlsVisible.flag
                    && !Movement.isSwimming && !Movement.isDriving && !Movement.isClimbing)
                {
                    HUDEmotes.open();
                    if (HUDInventory.isOpen) HUDInventory.close();
                    if (PauseMenu.isOpen) PauseMenu.close();
                    if (PlayersMenu.isOpen) PlayersMenu.close();
                    endInteracting();
                }
            }
        }

        // Interact.edit was cleared elsewhere while its window was open, so the inventory shown
        // for it closes too. endInteracting does not lead here, as it drops the flag itself.
        if (interacting && Interact.edit is null)
        {
            interacting = false;
            if (HUDInventory.isOpen) HUDInventory.close();
        }

        if (HUDInventory.isOpen) HUDInventory.followPointer();

        // Worked out after all the key handling, so the marks below and the cursor capture in
        // Update follow the windows as they stand now.
        ControlsVisible.flag = !anyWindowOpen && !isDead && !NetworkChat.chatting && !locked;
        bool play = ControlsVisible.flag && !hardcore;
        if (dot is not null) dot.visible = play && cursor;
        bool cross = play && !cursor && crosshair;
        // The arms' distance from the centre in pixels: a spread of 0.5 and a stance value of 0.5
        // give 5 + 15 = 20.
        int s = (int)(Gun.spread * 10f + Stance.cross * 30f);
        if (crosshairDown is not null)
        {
            crosshairDown.visible = cross;
            crosshairDown.position.offsetY = s;
        }
        if (crosshairLeft is not null)
        {
            crosshairLeft.visible = cross;
            // The position is the arm's left edge, so its width is taken off too: at 20 it starts
            // at -34 and ends at -20, matching the right arm.
            crosshairLeft.position.offsetX = -s - CROSS_ARM;
        }
        if (crosshairRight is not null)
        {
            crosshairRight.visible = cross;
            crosshairRight.position.offsetX = s;
        }
        // The stamps start at the lowest float, which makes the elapsed time huge and keeps the
        // marks hidden until a hit is recorded.
        if (hitmarker is not null) hitmarker.visible = t - lastHitmarker < MARK_TIME && !hardcore;
        if (structmarker is not null) structmarker.visible = t - lastStructmarker < MARK_TIME && !hardcore;
        if (hintBox is not null) hintBox.visible = ControlsVisible.flag && hint.Length > 0;
        // The inventory's boxes are see-through: the vitals under them would show through the grid.
        bool vitals = !HUDInventory.isOpen;
        foreach (var box in (SleekBox?[])[healthBox, foodBox, waterBox, sicknessBox, staminaBox])
            if (box is not null) box.visible = vitals;
        if (bleedingBox is not null) bleedingBox.visible = vitals && bleeding;
        if (bonesBox is not null) bonesBox.visible = vitals && bones;
        if (flash is not null)
        {
            flash.visible = t - lastFlash < FLASH_TIME && !painkilled;
            // Alpha falls from 0.5 at the hit to 0 when the flash ends; 0.2 s in, it is 0.3.
            if (flash.visible) flash.color = new Color(100f / 255f, 0f, 0f, lastFlash - t + FLASH_TIME);
        }
        if (voice is not null) voice.visible = Voice.sending;
    }

    private static void openInventory()
    {
        if (Stance.state == Stance.PRONE || !ControlsVisible.flag) return;
        HUDInventory.open();
        if (PauseMenu.isOpen) PauseMenu.close();
        if (HUDEmotes.isOpen) HUDEmotes.close();
        if (PlayersMenu.isOpen) PlayersMenu.close();
    }

    private static void allCaptions(string suffix)
    {
        if (HUDInventory.dropButton is { } drop && drop.text.Length > 0) drop.text = LocalizedText.get(TextKey.dropButton) + suffix;
        if (CraftingPanel.craftButton is { } craft) craft.text = LocalizedText.get(TextKey.craftButton) + suffix;
    }

    protected override void OnGUI()
    {
        if (LoadingScreen.loading) return;
        // The binocular picture replaces the whole HUD: tags, widgets and chat input are skipped
        // while it is up.
        if (binoculars)
        {
            var previous = Gui.Color;
            Gui.Color = Color.White;
            Gui.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), SleekTextures.binoculars);
            Gui.Color = previous;
            return;
        }
        if (!GraphicsOptions.hudVisible) return;
        drawClanTags();
        if (Gui.CurrentEvent is { Type: GuiEventType.MouseDown } && HUDInventory.isOpen && CharacterPreview.isOpen)
            CharacterPreview.onClickedCharacter();
        if (!hardcore && chatBox is SleekField field && InputButtons.getButtonDown(RETURN))
        {
            if (NetworkChat.chatting)
            {
                NetworkChat.sendChat(field.text);
                field.setText("");
                NetworkChat.chatting = false;
            }
            else if (ControlsVisible.flag) NetworkChat.chatting = true;
            updateChat();
        }
        window?.draw();
        if (NetworkChat.chatting && Gui.GetNameOfFocusedControl() != FIELD) Gui.FocusControl(FIELD);
    }

    /// <summary>Clan mates' names and ranks float above them while the player is free to play.</summary>
    private static void drawClanTags()
    {
        if (PlayerSettings.clan.Length == 0 || Player.model is not { } me || !ControlsVisible.flag || Movement.aiming) return;
        if (Camera.Main is not { IsDestroyed: false } camera) return;
        var previous = Gui.Color;
        var label = Gui.Skin.Label;
        label.Alignment = TextAnchor.MiddleLeft;
        foreach (var user in NetworkUserList.users)
        {
            if (user.avatar is not { IsDestroyed: false } avatar || ReferenceEquals(avatar, me) || user.clan != PlayerSettings.clanHash) continue;
            if (avatar.GetComponent<Player>()?.owner is null) continue;
            if (System.Numerics.Vector3.Distance(avatar.Transform.Position, me.Transform.Position) >= 500f) continue;
            var p = camera.WorldToScreenPoint(avatar.Transform.Position + new System.Numerics.Vector3(0, 3, 0));
            // A point at or behind the camera can still have screen coordinates and would draw a
            // false tag.
            if (p.Z <= 0f) continue;
            // Screen points count up from the bottom and GUI rows down from the top: on a screen
            // 1080 high, a point at 800 goes to row 280.
            float y = Screen.Height - p.Y;
            Gui.Color = Color.White;
            Gui.DrawTexture(new Rect(p.X - 37, y - 16, 32, 32), SleekTextures.load(ReputationRank.getIcon(user.reputation)));
            Gui.Color = SleekColors.gold;
            string name = user.nickname.Length > 0 ? $"{avatar.Name} [{user.nickname}]" : avatar.Name;
            Gui.Label(new Rect(p.X + 5, y - 20, 400, 40), name);
        }
        // The alignment belongs to the skin, so other labels would inherit the left alignment
        // without this.
        label.Alignment = TextAnchor.MiddleCenter;
        Gui.Color = previous;
    }
}
