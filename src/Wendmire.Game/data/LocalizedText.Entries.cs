/*
 * Gives each interface text a named static property, which passes the TextKey member of the same
 * name to get and returns the result. The properties hold no text themselves: get runs on every
 * read, and a caller that stores the string keeps the wording of that moment. They do not depend
 * on each other or on their order; the groups only follow the screens. The match between property
 * and key is kept by hand, since the compiler rejects a key that does not exist but accepts a
 * wrong one that does. ItemNames and ItemDescriptions take their fallback texts from here.
 */
namespace Wendmire.Game.Data;

public static partial class LocalizedText
{
    // Shared buttons and the main and options menus
    public static string cancelButton => get(TextKey.cancelButton);
    /// <summary>
    /// These must stay properties with a body. A static field, or a property with an initialiser,
    /// would call get once when the class is initialised and keep that text for the rest of the
    /// run.
    /// </summary>
    public static string continueButton => get(TextKey.continueButton);
    /// <summary>
    /// Differs from loginButton of the login window only in the capital I. To C# they are two names
    /// with two keys, so either one compiles in the other's place and the mix-up shows only on
    /// screen.
    /// </summary>
    public static string logInButton => get(TextKey.logInButton);
    public static string playButton => get(TextKey.playButton);
    public static string characterButton => get(TextKey.characterButton);
    public static string optionsButton => get(TextKey.optionsButton);
    /// <summary>
    /// Leaving has several texts with keys of their own: this one, logOutButton, disconnectButton
    /// and endButton. Rewording one leaves the others as they are.
    /// </summary>
    public static string quitButton => get(TextKey.quitButton);
    public static string bugReportButton => get(TextKey.bugReportButton);
    public static string backButton => get(TextKey.backButton);
    public static string logOutButton => get(TextKey.logOutButton);
    public static string versionLabel => get(TextKey.versionLabel);
    public static string timeLabel => get(TextKey.timeLabel);
    /// <summary>
    /// A label only. The language that ItemNames and ItemDescriptions act on is
    /// LocalizedText.languageCode, a code such as "RU", not this text.
    /// </summary>
    public static string languageButton => get(TextKey.languageButton);
    public static string controlsButton => get(TextKey.controlsButton);
    public static string graphicsButton => get(TextKey.graphicsButton);
    public static string settingsButton => get(TextKey.settingsButton);

    // Play menu and its windows
    public static string tutorialButton => get(TextKey.tutorialButton);
    /// <summary>
    /// Single player has two texts, this one and startSingleplayerButton, just as hosting has
    /// hostButton and startHostButton. Each pair uses two keys, so the two steps can be worded
    /// differently.
    /// </summary>
    public static string singleplayerButton => get(TextKey.singleplayerButton);
    public static string connectButton => get(TextKey.connectButton);
    public static string serversButton => get(TextKey.serversButton);
    public static string hostButton => get(TextKey.hostButton);
    public static string startSingleplayerButton => get(TextKey.startSingleplayerButton);
    public static string joinButton => get(TextKey.joinButton);
    /// <summary>
    /// The maps themselves have no names among these properties. DataLinks.readMapIndex gives a map
    /// only as a number, so a screen needs another source for the name beside this label.
    /// </summary>
    public static string mapLabel => get(TextKey.mapLabel);
    public static string startHostButton => get(TextKey.startHostButton);

    // Server browser
    public static string searchButton => get(TextKey.searchButton);
    public static string refreshButton => get(TextKey.refreshButton);
    /// <summary>
    /// The host window has its own hostServerNameLabel, so a change to the browser's wording does
    /// not reach it.
    /// </summary>
    public static string serverNameLabel => get(TextKey.serverNameLabel);
    /// <summary>
    /// Not the text for an account: the login window uses accountPasswordLabel and
    /// passwordAgainLabel.
    /// </summary>
    public static string passwordLabel => get(TextKey.passwordLabel);
    public static string filterAnyMap => get(TextKey.filterAnyMap);
    /// <summary>
    /// Most filters come as a set of one "any" text and its choices, here filterPvp and filterPve.
    /// A new choice needs a property in the set and a TextKey member to go with it.
    /// </summary>
    public static string filterAnyStyle => get(TextKey.filterAnyStyle);
    public static string filterPvp => get(TextKey.filterPvp);
    public static string filterPve => get(TextKey.filterPve);
    public static string filterAnyHosts => get(TextKey.filterAnyHosts);
    public static string filterDedicated => get(TextKey.filterDedicated);
    public static string filterStandard => get(TextKey.filterStandard);
    public static string filterAnySyncing => get(TextKey.filterAnySyncing);
    public static string filterNoSync => get(TextKey.filterNoSync);
    public static string filterSync => get(TextKey.filterSync);
    /// <summary>
    /// In this set the "any" text, filterAnySpace, comes last, while the sets above start with it.
    /// Match texts to filter values by name, not by their position in this list.
    /// </summary>
    public static string filterSpare => get(TextKey.filterSpare);
    public static string filterEmpty => get(TextKey.filterEmpty);
    public static string filterAnySpace => get(TextKey.filterAnySpace);
    /// <summary>
    /// The password filter has two texts and no "any" text of its own. Offering a neutral choice
    /// takes a new key.
    /// </summary>
    public static string filterNotPassworded => get(TextKey.filterNotPassworded);
    public static string filterPassworded => get(TextKey.filterPassworded);
    /// <summary>
    /// The four modes are worded twice, here for the filter and again as modeNormal to modeGold for
    /// the host and single-player windows. A new or renamed mode has to be changed in both sets.
    /// </summary>
    public static string filterAnyMode => get(TextKey.filterAnyMode);
    public static string filterModeNormal => get(TextKey.filterModeNormal);
    public static string filterModeEasy => get(TextKey.filterModeEasy);
    public static string filterModeHardcore => get(TextKey.filterModeHardcore);
    public static string filterModeGold => get(TextKey.filterModeGold);

    // Host and single-player windows
    public static string optionPvp => get(TextKey.optionPvp);
    public static string optionPve => get(TextKey.optionPve);
    /// <summary>
    /// Hints drop the "option" prefix: optionPvp goes with pvpHint, optionNoSync with noSyncHint.
    /// Nothing in the code ties a pair together, so a caller that switches the option text must
    /// switch the hint as well.
    /// </summary>
    public static string pvpHint => get(TextKey.pvpHint);
    public static string pveHint => get(TextKey.pveHint);
    public static string modeNormal => get(TextKey.modeNormal);
    public static string modeEasy => get(TextKey.modeEasy);
    public static string modeHardcore => get(TextKey.modeHardcore);
    /// <summary>
    /// The only one of the four modes without a hint. Code that shows a hint for the chosen mode
    /// needs a case for gold, as there is no modeGoldHint to read.
    /// </summary>
    public static string modeGold => get(TextKey.modeGold);
    public static string modeNormalHint => get(TextKey.modeNormalHint);
    public static string modeEasyHint => get(TextKey.modeEasyHint);
    public static string modeHardcoreHint => get(TextKey.modeHardcoreHint);
    public static string optionDedicated => get(TextKey.optionDedicated);
    public static string optionStandard => get(TextKey.optionStandard);
    public static string dedicatedHint => get(TextKey.dedicatedHint);
    public static string standardHint => get(TextKey.standardHint);
    public static string optionNoSync => get(TextKey.optionNoSync);
    public static string optionSync => get(TextKey.optionSync);
    public static string noSyncHint => get(TextKey.noSyncHint);
    public static string syncHint => get(TextKey.syncHint);
    public static string maxPlayersLabel => get(TextKey.maxPlayersLabel);
    public static string hostServerNameLabel => get(TextKey.hostServerNameLabel);

    // Character window
    public static string hairTab => get(TextKey.hairTab);
    public static string skinTab => get(TextKey.skinTab);
    public static string accountTab => get(TextKey.accountTab);
    public static string noGroupLabel => get(TextKey.noGroupLabel);
    public static string faceStyleLabel => get(TextKey.faceStyleLabel);
    public static string hairStyleLabel => get(TextKey.hairStyleLabel);
    public static string skinColorLabel => get(TextKey.skinColorLabel);
    public static string hairColorLabel => get(TextKey.hairColorLabel);
    public static string rightHanded => get(TextKey.rightHanded);
    public static string leftHanded => get(TextKey.leftHanded);
    public static string nicknameLabel => get(TextKey.nicknameLabel);

    // Settings window
    public static string unitsMetric => get(TextKey.unitsMetric);
    /// <summary>
    /// Names the setting, not the unit. ItemWeights.formatWeight adds "kg" or " lb" itself, so
    /// those suffixes stay the same in every language.
    /// </summary>
    public static string unitsImperial => get(TextKey.unitsImperial);
    public static string unitsMetricHint => get(TextKey.unitsMetricHint);
    public static string unitsImperialHint => get(TextKey.unitsImperialHint);
    /// <summary>
    /// The switches from here to fpsDisabledHint stand in fours: two states, then their two hints
    /// in the same order. musicEnabled therefore goes with musicEnabledHint, and a screen has to
    /// change both together.
    /// </summary>
    public static string musicEnabled => get(TextKey.musicEnabled);
    public static string musicDisabled => get(TextKey.musicDisabled);
    public static string musicEnabledHint => get(TextKey.musicEnabledHint);
    public static string musicDisabledHint => get(TextKey.musicDisabledHint);
    public static string interactScreen => get(TextKey.interactScreen);
    /// <summary>
    /// Despite its ending this is not the label of a button to press but the counterpart of
    /// interactScreen, one of two values of a setting, with interactButtonHint as its hint. The key
    /// binding has its own text, bindInteract.
    /// </summary>
    public static string interactButton => get(TextKey.interactButton);
    public static string interactScreenHint => get(TextKey.interactScreenHint);
    public static string interactButtonHint => get(TextKey.interactButtonHint);
    public static string proneToggle => get(TextKey.proneToggle);
    public static string proneHold => get(TextKey.proneHold);
    public static string proneToggleHint => get(TextKey.proneToggleHint);
    public static string proneHoldHint => get(TextKey.proneHoldHint);
    public static string crouchToggle => get(TextKey.crouchToggle);
    public static string crouchHold => get(TextKey.crouchHold);
    public static string crouchToggleHint => get(TextKey.crouchToggleHint);
    public static string crouchHoldHint => get(TextKey.crouchHoldHint);
    public static string goreBloody => get(TextKey.goreBloody);
    public static string gorePeaceful => get(TextKey.gorePeaceful);
    public static string goreBloodyHint => get(TextKey.goreBloodyHint);
    public static string gorePeacefulHint => get(TextKey.gorePeacefulHint);
    public static string fpsEnabled => get(TextKey.fpsEnabled);
    public static string fpsDisabled => get(TextKey.fpsDisabled);
    public static string fpsEnabledHint => get(TextKey.fpsEnabledHint);
    public static string fpsDisabledHint => get(TextKey.fpsDisabledHint);
    /// <summary>
    /// This pair has no hints, unlike the switches before it. bindHud in the controls group is a
    /// separate text.
    /// </summary>
    public static string hudNew => get(TextKey.hudNew);
    public static string hudClassic => get(TextKey.hudClassic);
    public static string fieldOfViewLabel => get(TextKey.fieldOfViewLabel);
    public static string mouseSensitivityLabel => get(TextKey.mouseSensitivityLabel);
    public static string volumeLabel => get(TextKey.volumeLabel);

    // Controls window
    public static string lookInverted => get(TextKey.lookInverted);
    public static string lookNormal => get(TextKey.lookNormal);
    public static string lookInvertedHint => get(TextKey.lookInvertedHint);
    public static string lookNormalHint => get(TextKey.lookNormalHint);
    /// <summary>
    /// The bind texts down to bindHat name the action and take no argument. The key bound to it is
    /// not part of the text, so a screen has to add it, and rebinding a key changes nothing here.
    /// </summary>
    public static string bindJump => get(TextKey.bindJump);
    public static string bindSprint => get(TextKey.bindSprint);
    public static string bindCrawl => get(TextKey.bindCrawl);
    public static string bindCrouch => get(TextKey.bindCrouch);
    public static string bindInventory => get(TextKey.bindInventory);
    public static string bindReload => get(TextKey.bindReload);
    public static string bindLeanLeft => get(TextKey.bindLeanLeft);
    public static string bindLeanRight => get(TextKey.bindLeanRight);
    public static string bindEmote => get(TextKey.bindEmote);
    public static string bindFiremode => get(TextKey.bindFiremode);
    public static string bindAttachments => get(TextKey.bindAttachments);
    public static string bindGlobalChat => get(TextKey.bindGlobalChat);
    public static string bindLocalChat => get(TextKey.bindLocalChat);
    public static string bindGroupChat => get(TextKey.bindGroupChat);
    public static string bindInteract => get(TextKey.bindInteract);
    public static string bindPlayerList => get(TextKey.bindPlayerList);
    public static string bindVoice => get(TextKey.bindVoice);
    public static string bindOther => get(TextKey.bindOther);
    public static string bindForwards => get(TextKey.bindForwards);
    public static string bindLeft => get(TextKey.bindLeft);
    public static string bindRight => get(TextKey.bindRight);
    public static string bindBackwards => get(TextKey.bindBackwards);
    public static string bindPrimary => get(TextKey.bindPrimary);
    public static string bindSecondary => get(TextKey.bindSecondary);
    public static string bindHud => get(TextKey.bindHud);
    public static string bindHat => get(TextKey.bindHat);

    // Graphics window
    public static string newCloudsEnabled => get(TextKey.newCloudsEnabled);
    public static string newCloudsDisabled => get(TextKey.newCloudsDisabled);
    /// <summary>
    /// Lighting, foliage and water share the same three grades, Shameful, Decent and Proud, but
    /// each has its own keys, so a language can inflect them differently. The other graphics
    /// switches have just an enabled and a disabled text.
    /// </summary>
    public static string lightingShameful => get(TextKey.lightingShameful);
    public static string lightingDecent => get(TextKey.lightingDecent);
    public static string lightingProud => get(TextKey.lightingProud);
    public static string shadingEnabled => get(TextKey.shadingEnabled);
    public static string shadingDisabled => get(TextKey.shadingDisabled);
    public static string highlightsEnabled => get(TextKey.highlightsEnabled);
    public static string highlightsDisabled => get(TextKey.highlightsDisabled);
    public static string raysEnabled => get(TextKey.raysEnabled);
    public static string raysDisabled => get(TextKey.raysDisabled);
    public static string fogEnabled => get(TextKey.fogEnabled);
    public static string fogDisabled => get(TextKey.fogDisabled);
    public static string foliageShameful => get(TextKey.foliageShameful);
    public static string foliageDecent => get(TextKey.foliageDecent);
    public static string foliageProud => get(TextKey.foliageProud);
    /// <summary>
    /// The names carry no level number. DataLinks.readWaterQuality yields 0, 1 or 2, and it is up
    /// to the caller to turn such a value into one of these three texts.
    /// </summary>
    public static string waterShameful => get(TextKey.waterShameful);
    public static string waterDecent => get(TextKey.waterDecent);
    public static string waterProud => get(TextKey.waterProud);
    public static string drawDistanceLabel => get(TextKey.drawDistanceLabel);
    /// <summary>
    /// Five grades, where lighting, foliage and water have three. A level index meant for those
    /// does not cover this set, so it needs its own range.
    /// </summary>
    public static string lagMinimal => get(TextKey.lagMinimal);
    public static string lagLow => get(TextKey.lagLow);
    public static string lagMedium => get(TextKey.lagMedium);
    public static string lagHigh => get(TextKey.lagHigh);
    public static string lagInsane => get(TextKey.lagInsane);

    // In-game HUD and windows
    public static string equipButton => get(TextKey.equipButton);
    public static string dequipButton => get(TextKey.dequipButton);
    public static string dropButton => get(TextKey.dropButton);
    public static string apparelTab => get(TextKey.apparelTab);
    public static string craftingTab => get(TextKey.craftingTab);
    public static string skillsTab => get(TextKey.skillsTab);
    public static string craftButton => get(TextKey.craftButton);
    public static string revertButton => get(TextKey.revertButton);
    public static string emoteWave => get(TextKey.emoteWave);
    public static string emotePoint => get(TextKey.emotePoint);
    public static string emoteSurrender => get(TextKey.emoteSurrender);
    public static string homeButton => get(TextKey.homeButton);
    public static string respawnButton => get(TextKey.respawnButton);
    public static string disconnectButton => get(TextKey.disconnectButton);
    public static string suicideButton => get(TextKey.suicideButton);
    public static string endButton => get(TextKey.endButton);
    public static string kickButton => get(TextKey.kickButton);
    public static string banButton => get(TextKey.banButton);

    // Weapon labels
    public static string attachmentAmmo => get(TextKey.attachmentAmmo);
    /// <summary>
    /// Ammunition, tactical, barrel, sight is also the order in the gun states of
    /// ItemStates.getDefaultState: "_10000_-1_-1_9001_" means ammunition 10000, nothing in the next
    /// two places and sight 9001. The order matters in that text but not here, where each label is
    /// read by name.
    /// </summary>
    public static string attachmentTactical => get(TextKey.attachmentTactical);
    public static string attachmentBarrel => get(TextKey.attachmentBarrel);
    public static string attachmentSight => get(TextKey.attachmentSight);
    /// <summary>
    /// Only the word for a mode. Whether a gun has a mode is answered by GunStats.hasFireMode0 to
    /// hasFireMode2, which know modes by number, so the caller has to match number and word.
    /// </summary>
    public static string firemodeSafety => get(TextKey.firemodeSafety);
    public static string firemodeSemi => get(TextKey.firemodeSemi);
    public static string firemodeAuto => get(TextKey.firemodeAuto);

    // Message boxes
    public static string connectingInfo => get(TextKey.connectingInfo);
    /// <summary>
    /// Separate from errorServerFull below, although both speak of a full server. A wording meant
    /// for both has to be changed under both keys.
    /// </summary>
    public static string errorJoinServerFull => get(TextKey.errorJoinServerFull);
    public static string errorJoinTimedOut => get(TextKey.errorJoinTimedOut);
    public static string errorJoinWrongPassword => get(TextKey.errorJoinWrongPassword);
    /// <summary>
    /// Shown in place of a name when ItemNames.getName finds none in the set of the current
    /// language. It has to make sense where an item name is expected. getEnglishName does not use
    /// it and returns an empty string instead.
    /// </summary>
    public static string errorMissingName => get(TextKey.errorMissingName);
    /// <summary>
    /// The counterpart for ItemDescriptions.getDescription. Under the code "UA" the description
    /// comes from the English set, yet this fallback is still fetched through get like any other
    /// text.
    /// </summary>
    public static string errorMissingDescription => get(TextKey.errorMissingDescription);
    public static string errorNoSpace => get(TextKey.errorNoSpace);
    public static string errorCannotLift => get(TextKey.errorCannotLift);
    public static string errorNoInternet => get(TextKey.errorNoInternet);
    public static string errorServerFull => get(TextKey.errorServerFull);
    public static string errorServerProtected => get(TextKey.errorServerProtected);
    public static string errorMaxedOut => get(TextKey.errorMaxedOut);
    public static string errorInexperienced => get(TextKey.errorInexperienced);
    public static string errorUnknownRecipe => get(TextKey.errorUnknownRecipe);
    /// <summary>
    /// Takes no item id, so the text cannot name the item. A message that should do so has to add
    /// ItemNames.getName itself.
    /// </summary>
    public static string itemAdded => get(TextKey.itemAdded);

    // Login window
    public static string loginButton => get(TextKey.loginButton);
    public static string registerButton => get(TextKey.registerButton);
    public static string emailLabel => get(TextKey.emailLabel);
    public static string accountPasswordLabel => get(TextKey.accountPasswordLabel);
    /// <summary>
    /// A second text beside registerButton in the same window, with its own key. Check which of the
    /// two a control reads before rewording either.
    /// </summary>
    public static string signUpButton => get(TextKey.signUpButton);
    public static string forgotPasswordPrompt => get(TextKey.forgotPasswordPrompt);
    public static string resetPasswordButton => get(TextKey.resetPasswordButton);
    public static string noAccountPrompt => get(TextKey.noAccountPrompt);
    public static string haveAccountPrompt => get(TextKey.haveAccountPrompt);
    public static string passwordAgainLabel => get(TextKey.passwordAgainLabel);
    public static string guestOfflineButton => get(TextKey.guestOfflineButton);
    public static string codeLabel => get(TextKey.codeLabel);
    public static string checkEmailTip => get(TextKey.checkEmailTip);
    public static string registrationCompleted => get(TextKey.registrationCompleted);

    // Entries no screen shows
    public static string forumButton => get(TextKey.forumButton);
    /// <summary>
    /// The entries from here on are still compiled, so their TextKey members must stay as long as
    /// the properties do. To retire one, remove the property together with its key; removing only
    /// the key breaks the build.
    /// </summary>
    public static string filterAnyPing => get(TextKey.filterAnyPing);
    public static string filterGoodPing => get(TextKey.filterGoodPing);
    public static string optionPublic => get(TextKey.optionPublic);
    public static string optionPrivate => get(TextKey.optionPrivate);
    /// <summary>
    /// Toggle and hold again form a pair, but here the hints stand apart from the states, further
    /// down as inventoryToggleHint and inventoryHoldHint. The same goes for aimToggle and aimHold.
    /// </summary>
    public static string inventoryToggle => get(TextKey.inventoryToggle);
    public static string inventoryHold => get(TextKey.inventoryHold);
    public static string aimToggle => get(TextKey.aimToggle);
    public static string aimHold => get(TextKey.aimHold);
    /// <summary>
    /// There is no voiceEnabledHint. The closest by name are microphoneEnabledHint and
    /// microphoneDisabledHint, so a search for "voice" alone misses them.
    /// </summary>
    public static string voiceEnabled => get(TextKey.voiceEnabled);
    public static string voiceDisabled => get(TextKey.voiceDisabled);
    public static string fullscreen => get(TextKey.fullscreen);
    public static string windowed => get(TextKey.windowed);
    public static string smoothingEnabled => get(TextKey.smoothingEnabled);
    public static string smoothingDisabled => get(TextKey.smoothingDisabled);
    public static string bufferingEnabled => get(TextKey.bufferingEnabled);
    public static string bufferingDisabled => get(TextKey.bufferingDisabled);
    public static string focusEnabled => get(TextKey.focusEnabled);
    public static string focusDisabled => get(TextKey.focusDisabled);
    public static string waitingInfo => get(TextKey.waitingInfo);
    public static string errorInvalidLogin => get(TextKey.errorInvalidLogin);
    public static string errorAccountBanned => get(TextKey.errorAccountBanned);
    public static string errorAccountSuspected => get(TextKey.errorAccountSuspected);
    /// <summary>
    /// Not the same as nicknameLabel of the character window or emailLabel of the login window; all
    /// three have their own keys.
    /// </summary>
    public static string usernameLabel => get(TextKey.usernameLabel);
    public static string ipLabel => get(TextKey.ipLabel);
    public static string portLabel => get(TextKey.portLabel);
    public static string groupLabel => get(TextKey.groupLabel);
    public static string resolutionLabel => get(TextKey.resolutionLabel);
    /// <summary>
    /// Channel texts, apart from the key bindings bindGlobalChat, bindLocalChat and bindGroupChat.
    /// The two sets do not match one to one: here the third is chatFriend, and chatServer has no
    /// binding text.
    /// </summary>
    public static string chatGlobal => get(TextKey.chatGlobal);
    public static string chatLocal => get(TextKey.chatLocal);
    public static string chatFriend => get(TextKey.chatFriend);
    public static string chatServer => get(TextKey.chatServer);
    public static string inventoryToggleHint => get(TextKey.inventoryToggleHint);
    public static string inventoryHoldHint => get(TextKey.inventoryHoldHint);
    public static string aimToggleHint => get(TextKey.aimToggleHint);
    public static string aimHoldHint => get(TextKey.aimHoldHint);
    public static string microphoneEnabledHint => get(TextKey.microphoneEnabledHint);
    public static string microphoneDisabledHint => get(TextKey.microphoneDisabledHint);
    public static string publicHint => get(TextKey.publicHint);
    public static string privateHint => get(TextKey.privateHint);
    /// <summary>
    /// A fourth join error beside errorJoinServerFull, errorJoinTimedOut and
    /// errorJoinWrongPassword, which stand with the message boxes. Code that lists the join errors
    /// has to look in both groups.
    /// </summary>
    public static string errorJoinHeldBack => get(TextKey.errorJoinHeldBack);
}
