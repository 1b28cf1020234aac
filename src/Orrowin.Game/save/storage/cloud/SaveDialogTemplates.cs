/*
 * Builds two dialogs and one board button in code, setting positions, sizes and click handlers as
 * it goes. Register hands the dialog builders to PrefabDB under their template names, and each
 * builder returns a finished SceneObject whose view component holds the controls it will later
 * work with. The settings builder threads one running height, y, through its section helpers: each
 * places its block at y and the height is moved on before the next block starts, so the order of
 * calls is the order on screen. The board button is made separately through its own Create and
 * opens the settings dialog when tapped.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.save.storage.cloud;

/// <summary>The settings dialog, the cloud-mode dialog and the board's settings button, as built-in templates.</summary>
public static class SaveDialogTemplates
{
    /// <summary>
    /// Both settings sizes share the height of 660, so the vertical positions hold for either
    /// layout; only widths are derived from size.X.
    /// </summary>
    public static readonly Vector2 k_settingsSize = new(1080f, 660f);
    /// <summary>The settings dialog in the tablet layout, inside its 960-wide screen.</summary>
    public static readonly Vector2 k_settingsTabletSize = new(920f, 660f);
    /// <summary>
    /// The list starts at 100, so it ends at 580; the close button starts at 660 - 66 = 594. A
    /// taller list must leave that gap or it runs under the button.
    /// </summary>
    public const float k_listHeight = 480f;
    /// <summary>
    /// The width is filled exactly by the middle button row: 28 + 160 + 12 + 160 + 12 + 160 + 28 =
    /// 560. Changing it alone changes the gaps between those buttons.
    /// </summary>
    public static readonly Vector2 k_cloudModeSize = new(560f, 420f);

    /// <summary>
    /// Only the builder methods are registered, not built dialogs, so the tablet check and the
    /// config read in BuildSettings happen each time that builder runs.
    /// </summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(Modal_Settings.k_templateName, BuildSettings);
        PrefabDB.RegisterResource(Component_WUI_ModalCloudMode.k_templateName, BuildCloudMode);
    }

    /// <summary>
    /// Height of a grid cell, and also of the user id line and the settings dialog's close button,
    /// so that they match the buttons around them.
    /// </summary>
    private const float k_lineHeight = 48f;
    /// <summary>
    /// Used twice: between the lines inside a grid, and once more below a whole block before the
    /// next title.
    /// </summary>
    private const float k_lineGap = 10f;
    private const float k_cellGap = 12f;

    /// <summary>
    /// The settings dialog: the header, the version and the device's user id over a scrolled list of the
    /// sound and music switches, the save and account section, the game rules, the display options and the
    /// buttons to the other dialogs; the close button stays below the list.
    /// </summary>
    private static SceneObject BuildSettings(GameHost host, SceneObject? parent)
    {
        // The layout is decided as the dialog is made: a tablet-shaped screen gets the narrower dialog.
        Vector2 size = GuiManager.Aspect4x3 ? k_settingsTabletSize : k_settingsSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, Modal_Settings.k_templateName, size);
        var view = dialog.AddComponent<Component_WUI_ModalSettings>();
        view.Localize(DialogTemplates.Header(host, dialog, 28f, size.X), "Settings/Header");
        view.m_versionLabel = Label(host, dialog, "Version", 32f, 66f, 240f, 26f, 18f);
        view.m_versionLabel.HorizontalAlign = UiTextAlign.Start;
        // Starts at 280 and ends 32 short of the right edge (280 + 1080 - 312 = 1048), mirroring
        // the version label's left margin of 32. The width follows the dialog, so the id has less
        // room in the tablet layout.
        view.m_userID = Label(host, dialog, "DeviceUserId", 280f, 66f, size.X - 312f, 26f, 18f);
        view.m_userID.HorizontalAlign = UiTextAlign.End;

        // Leaves 28 on each side: 1024 in the wide layout, 864 in the tablet one.
        float listWidth = size.X - 56f;
        var scroll = new SceneObject(host, "SettingsScroll", dialog);
        scroll.AddComponent(new UiScrollView { WheelStep = 60f, Background = new Color(24, 28, 42) }).SetRect(28f, 100f, listWidth, k_listHeight);
        view.m_scrollArea = scroll;
        var content = new SceneObject(host, "SettingsContent", scroll);
        UiWidget contentRect = content.AddComponent<UiRect>();
        // Takes 8 off each side of the list, giving 1008 or 848. Every block below derives its
        // cell widths from this value.
        float contentWidth = listWidth - 16f;
        // The running height inside the scrolled content. Title and Buttons move it by reference,
        // while Toggles only reads it and needs a later FitToggles call; leaving that call out
        // would draw the next block over the switches.
        float y = 8f;
        // The config only decides here how much height two blocks reserve. The big-UI switch and
        // the restore-purchases button are created either way.
        Modal_SettingsConfig config = Modal_Settings.GetConfig();

        // What a player looks for first.
        SceneObject first = Toggles(host, content, "AudioToggles", contentWidth, y);
        view.m_soundToggle = Toggle(host, view, first, "SoundToggle", "Settings/Sound", t => view.Event_SoundToggled());
        view.m_musicToggle = Toggle(host, view, first, "MusicToggle", "Settings/Music", t => view.Event_MusicToggled());
        FitToggles(first, ref y, 2);

        Title(host, content, view, "SaveTitle", "Settings/SectionSave", contentWidth, ref y);
        // Seven buttons at four to a line take two lines, and y is already past them when this
        // returns. The count has to follow the length of the array below.
        SceneObject cloud = Buttons(host, content, "SaveButtons", contentWidth, ref y, 7);
        (string Name, string Term, Action Click)[] saveButtons =
        [
            ("CloudSave", "Settings/CloudSave", Modal_Settings.SaveAllFileWithDialogue),
            ("CloudLoad", "Settings/CloudLoad", Modal_Settings.LoadCloudDBWithDialogue),
            ("CloudMode", "Settings/CloudMode", Component_WUI_ModalCloudMode.Show),
            ("CloudSettings", "Settings/CloudSettings", view.Event_CloudSettingsTapped),
            ("ServerLoad", "Settings/ServerLoad", Modal_Settings.LoadServerCopyWithDialogue),
            ("LocalBackup", "Settings/LocalBackup", Modal_Settings.LoadLocalBackup),
            ("DeleteSaves", "Settings/DeleteSaves", SaveLoad.DELETE_ALL_SAVES),
        ];
        Cells(host, cloud, view, saveButtons);
        // Read back by name, so this has to come after Cells has filled m_buttons; the names must
        // match the array entries exactly.
        view.m_btnCloudSave = view.m_buttons["CloudSave"].SceneObject;
        view.m_btnCloudLoad = view.m_buttons["CloudLoad"].SceneObject;
        // Kept before Buttons moves y on, because the user id label further down has to sit on
        // this same line.
        float loginY = y;
        SceneObject login = Buttons(host, content, "LoginButtons", contentWidth, ref y, 4);
        view.m_buttons["Login"] = Cell(host, login, view, "Login", "Settings/Login", DialogTemplates.k_blueButtonColor, view.Login);
        view.m_buttons["LoginApple"] = Cell(host, login, view, "LoginApple", "Settings/LoginApple", DialogTemplates.k_blueButtonColor, view.LoginApple);
        view.m_buttons["LoginQQ"] = Cell(host, login, view, "LoginQQ", "Settings/LoginQQ", DialogTemplates.k_blueButtonColor, view.LoginQQ);
        view.m_buttons["LoginWechat"] = Cell(host, login, view, "LoginWechat", "Settings/LoginWechat", DialogTemplates.k_blueButtonColor, view.LoginWechat);
        view.m_buttons["CopyId"] = Cell(host, login, view, "CopyId", "Settings/CopyId", DialogTemplates.k_blueButtonColor, Modal_Settings.CopyUserID);
        // The view gets each sign-in button's own object besides the m_buttons entry, so each can
        // be shown or hidden separately. This matters because only one line of height is reserved
        // for the five buttons created here.
        view.m_loginContainer = view.m_buttons["Login"].SceneObject;
        view.m_loginApple = view.m_buttons["LoginApple"].SceneObject;
        view.m_loginQQ = view.m_buttons["LoginQQ"].SceneObject;
        view.m_loginWechat = view.m_buttons["LoginWechat"].SceneObject;
        view.m_IDButton = view.m_buttons["CopyId"].SceneObject;
        // The signed-in id stands beside the copy button, where the sign-in buttons were.
        float idX = login.GetComponent<UiGridLayout>()!.CellSize.X + k_cellGap + 8f;
        // Begins one cell to the right of the line's start: in the wide layout a cell is 243, so
        // idX is 243 + 12 + 8 = 263 and the label is 1008 - 263 - 8 = 737 wide. It is a child of
        // the content, not of the grid, so the grid does not arrange it.
        view.m_IDlable = Label(host, content, "UserId", idX, loginY, contentWidth - idX - 8f, k_lineHeight, 18f);
        view.m_IDlable.HorizontalAlign = UiTextAlign.Start;

        Title(host, content, view, "GameTitle", "Settings/SectionGame", contentWidth, ref y);
        // The notifications switch and the metrics switch share one slot: one of them shows.
        SceneObject rules = Toggles(host, content, "GameToggles", contentWidth, y);
        view.m_notificationsToggle = Toggle(host, view, rules, "NotificationsToggle", "Settings/Notifications", t => view.Event_NotificationsTogglePressed(), flips: false);
        // The container is the whole row, switch and caption together. Hiding the switch alone
        // would leave its caption in the grid.
        view.notificationsToggleContainer = view.m_notificationsToggle.SceneObject.Parent;
        view.m_dataToggle = Toggle(host, view, rules, "DataToggle", "Settings/Data", t => { });
        view.dataToggleContainer = view.m_dataToggle.SceneObject.Parent;
        view.m_tutorialToggle = Toggle(host, view, rules, "TutorialToggle", "Settings/Tutorial", t => view.Event_TutorialToggled());
        view.m_tapConfirmToggle = Toggle(host, view, rules, "TapConfirmToggle", "Settings/TapConfirm", t => view.Event_TapConfirmToggled());
        view.m_campAutonomyToggle = Toggle(host, view, rules, "CampAutonomyToggle", "Settings/CampAutonomy", t => view.Event_CampAutonomyToggled());
        view.m_campMergeRequiresOverlapToggle = Toggle(host, view, rules, "CampMergeOverlapToggle", "Settings/CampMergeOverlap", t => view.Event_CampMergeOverlapToggled());
        view.m_campAllowChainReactionsToggle = Toggle(host, view, rules, "CampChainReactionsToggle", "Settings/CampChainReactions", t => view.Event_CampAllowChainReactionsToggled());
        view.m_levelAllowChainReactionsToggle = Toggle(host, view, rules, "LevelChainReactionsToggle", "Settings/LevelChainReactionsForbidden", t => view.Event_CampAllowChainReactionsToggledLevel());
        view.m_preferMerge5 = Toggle(host, view, rules, "PreferMerge5Toggle", "Settings/PreferMerge5", t => view.Event_PreferMerge5Toggled());
        view.m_worldMapConfirm = Toggle(host, view, rules, "WorldMapConfirmToggle", "Settings/WorldMapConfirm", t => view.Event_WorldMapConfirm());
        view.m_doubleDupeToggle = Toggle(host, view, rules, "DoubleDupeToggle", "Settings/EventDupeOff", t => view.Event_doubleDupeToggled(), flips: false);
        view.m_toggleDragonAutoMerge = Toggle(host, view, rules, "DragonBookAutoOpenToggle", "Settings/DragonBookStays", t => view.Event_dragonBookAutoOpen(), flips: false);
        view.m_noPurchaseModeToggle = Toggle(host, view, rules, "NoPurchaseModeToggle", "Settings/NoPurchaseMode", t => view.Event_NoPurchaseModeTapped(), flips: false);
        view.m_noPurchaseModeToggle.ShowElipsisAfterText = true;
        view.m_tapQQToggle = Toggle(host, view, rules, "SignInBackendToggle", "Settings/SignInBackend", t => view.Event_TapQQ());
        view.m_receiveInvite = Toggle(host, view, rules, "ReceiveInviteToggle", "Settings/ReceiveInvite", t => view.Event_ReceiveInviteToggled());
        // No invitations reach this edition: the switch is kept off the list.
        view.m_receiveInvite.SceneObject.Parent!.SetActive(false);
        view.m_toggleAdsPersonalization = Toggle(host, view, rules, "AdsPersonalizationToggle", "Settings/AdsPersonalization", t => view.Event_TapAdsPersonalization());
        // Counted after the invitation row is switched off, and less one because the notifications
        // and metrics rows are both still active but share a slot. With 15 active rows the height
        // is for 14, which is seven lines of two. A row added above is counted without further
        // change.
        FitToggles(rules, ref y, Visible(rules) - 1);

        Title(host, content, view, "DisplayTitle", "Settings/SectionDisplay", contentWidth, ref y);
        SceneObject display = Toggles(host, content, "DisplayToggles", contentWidth, y);
        view.m_tapEffectToggle = Toggle(host, view, display, Component_WUI_ModalSettings.k_effectToggleName, "Settings/ObjectEffects", t => view.Event_ObjectEffectToggled(), flips: false);
        view.m_elfSizeToggle = Toggle(host, view, display, "DragonSizeToggle", "Settings/DragonSize", t => view.Event_objectElfSizeToggled(), flips: false);
        view.m_overlayMergeToggle = Toggle(host, view, display, "OverlayMergeToggle", "Settings/OverlayMerge", t => view.Event_OverlayMergeToggled(), flips: false);
        view.m_toggleExtraBar = Toggle(host, view, display, "ExtraBarToggle", "Settings/ExtraBar", t => view.Event_ExtraBarToggled(), flips: false);
        view.m_toggleLongIndicator = Toggle(host, view, display, "LongIndicatorToggle", "Settings/LongTouchIndicator", t => view.Event_LongTouchIndicatorToggled(), flips: false);
        view.m_notchUI = Toggle(host, view, display, "NotchToggle", "Settings/Notch", t => view.Event_NotchUI());
        view.m_togglePadBigUI = Toggle(host, view, display, "PadBigUIToggle", "Settings/BigPadUI", t => view.Event_BigPadUI(), flips: false);
        view.m_padToggleContainer = view.m_togglePadBigUI.SceneObject.Parent;
        // Unlike the rules block this count is written by hand and must change with the switches
        // above. Seven need four lines, six need three, so hiding the last one saves a line.
        FitToggles(display, ref y, config.PadToggleVisible ? 7 : 6);

        Title(host, content, view, "MoreTitle", "Settings/SectionMore", contentWidth, ref y);
        // The count of 9 has no effect on y for this grid: its height depends on the config and is
        // added by FitButtons below.
        SceneObject more = Buttons(host, content, "MoreButtons", contentWidth, ref y, 9);
        UiButton language = Cell(host, more, view, "LanguageButton", "Settings/Language", DialogTemplates.k_blueButtonColor, view.Event_LanguageTapped);
        // The button names the language in use.
        view.m_languageButtonLabel = new SceneObject(host, "LanguageName", language.SceneObject).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, RaycastTarget = false });
        view.m_languageButtonLabel.SetStretch();
        // Runs after Cell, which has already localized the button with its own term, so the null
        // term is the last one given. The caption shown is the separate label stretched over the
        // button.
        view.Localize(language, null);
        view.m_buttons["LanguageButton"] = language;
        (string Name, string Term, Action Click)[] moreButtons =
        [
            ("BatteryButton", "Settings/Battery", view.Event_BatterySettingsTapped),
            ("ResolutionButton", "Settings/Resolution", view.Event_ResolutionTapped),
            ("ResetTutorialButton", "Settings/ResetTutorial", view.Event_ResetTutorialTapped),
            ("ContactButton", "Settings/Contact", view.Event_ContactUsTapped),
            ("FeedbackButton", "Settings/Feedback", view.EmailDeveloper_Confirmed),
            ("HintsButton", "Settings/Hints", view.Event_OpenHintsPageTapped),
            ("RestorePurchasesButton", "Settings/RestorePurchases", view.Event_RestorePurchasesButtonPressed),
            (Component_WUI_ModalSettings.k_privacyButtonName, "Settings/PrivacyPolicy", view.OnClick_GDRPPrivacyPolicyButton),
        ];
        Cells(host, more, view, moreButtons);
        view.m_RestorePurchaseContainer = view.m_buttons["RestorePurchasesButton"].SceneObject;
        // The language button and the eight from the array make nine, which need a third line;
        // without restore-purchases the eight fit in two.
        FitButtons(more, ref y, config.RestorePurchaseContainer ? 9 : 8);
        // The content's height is known only now that y has passed every block, so this must stay
        // last. A block added after it would lie outside the height given to the scrolled area.
        contentRect.SetRect(8f, 0f, contentWidth, y);

        // Parented to the dialog instead of the content, so it does not scroll. It is centred:
        // (1080 - 180) / 2 = 450 from the left in the wide layout.
        UiButton close = DialogTemplates.Button(host, dialog, "Close", DialogTemplates.k_neutralButtonColor, (size.X - 180f) / 2f, size.Y - 66f, 180f, k_lineHeight);
        view.Localize(close, "Settings/Close");
        close.Clicked += _ => view.Close();
        view.m_buttons["Close"] = close;
        // An outside tap leaves the dialog open; the back key closes it as its close button does.
        dialog.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = view.Event_Done });
        return dialog;
    }

    /// <summary>
    /// Looks at each row's own active flag, not at whether its parents are active, so the count is
    /// right even while the dialog itself is hidden.
    /// </summary>
    private static int Visible(SceneObject grid) => grid.Children.Count(c => c.ActiveSelf);

    /// <summary>
    /// Places a section heading at y and moves y on by 36: 30 for the text and 6 before the block
    /// that follows.
    /// </summary>
    private static void Title(GameHost host, SceneObject content, Component_WUI_ModalSettings view, string name, string term, float width, ref float y)
    {
        UiLabel title = Label(host, content, name, 8f, y, width - 16f, 30f, 20f);
        view.Localize(title, term);
        title.Color = DialogTemplates.k_headerColor;
        title.HorizontalAlign = UiTextAlign.Start;
        y += 30f + 6f;
    }

    /// <summary>A block of switches, two to a line; the list moves past it once its switches are in (<see cref="FitToggles"/>).</summary>
    private static SceneObject Toggles(GameHost host, SceneObject content, string name, float width, float y)
    {
        var grid = new SceneObject(host, name, content);
        // The height of 10 is only a starting value; FitHeight on the layout lets the grid take
        // its height from its rows. The list does not read it back, which is why y is advanced
        // separately.
        grid.AddComponent<UiRect>().SetRect(0f, y, width, 10f);
        // Two cells and one gap fill the width: (1008 - 12) / 2 = 498 each in the wide layout.
        grid.AddComponent(new UiGridLayout { CellSize = new Vector2((width - k_cellGap) / 2f, k_lineHeight), Spacing = new Vector2(k_cellGap, k_lineGap), Columns = 2, FitHeight = true });
        return grid;
    }

    /// <summary>
    /// Adds the height for the number of switches that will show, which may be fewer than the
    /// grid's children. Call it once per block, before anything is placed below.
    /// </summary>
    private static void FitToggles(SceneObject grid, ref float y, int shown)
    {
        UiGridLayout layout = grid.GetComponent<UiGridLayout>()!;
        y += layout.HeightFor(shown) + k_lineGap;
    }

    /// <summary>
    /// Creates an empty four-column grid; the caller adds the buttons. Except for "MoreButtons" it
    /// also moves y past the block, so calling FitButtons on such a grid would count its height
    /// twice.
    /// </summary>
    private static SceneObject Buttons(GameHost host, SceneObject content, string name, float width, ref float y, int count)
    {
        var grid = new SceneObject(host, name, content);
        grid.AddComponent<UiRect>().SetRect(0f, y, width, 10f);
        // Four cells and three gaps fill the width: (1008 - 36) / 4 = 243 in the wide layout, 203
        // in the tablet one.
        var layout = grid.AddComponent(new UiGridLayout { CellSize = new Vector2((width - 3 * k_cellGap) / 4f, k_lineHeight), Spacing = new Vector2(k_cellGap, k_lineGap), Columns = 4, FitHeight = true });
        // The grid's name chooses the behaviour here, so renaming a grid at its call site changes
        // how y moves.
        if (name != "MoreButtons")
        {
            // The sign-in line holds one or two buttons at a time; the save lines are full.
            y += layout.HeightFor(name == "LoginButtons" ? 1 : count) + k_lineGap;
        }
        return grid;
    }

    private static void FitButtons(SceneObject grid, ref float y, int shown) =>
        y += grid.GetComponent<UiGridLayout>()!.HeightFor(shown) + k_lineGap;

    /// <summary>
    /// Adds one switch row sized to the grid's cell and returns the switch, not the row; the row is
    /// its parent. With flips false, ToggleOnPress is turned off, so a press calls the handler
    /// without the switch changing by itself.
    /// </summary>
    private static ToggleButton Toggle(GameHost host, Component_WUI_ModalSettings view, SceneObject grid, string name, string labelTerm, Action<ToggleButton> pressed, bool flips = true)
    {
        UiGridLayout layout = grid.GetComponent<UiGridLayout>()!;
        ToggleButton toggle = ToggleRow.Create(host, grid, name, labelTerm, 0f, 0f, layout.CellSize.X, layout.CellSize.Y, pressed);
        // The caption is a sibling of the switch, found by name under their shared row. It is
        // given to the view to localize along with the dialog's other texts.
        view.Localize(toggle.SceneObject.Parent!.FindChild(ToggleRow.k_labelName)!.GetComponent<UiLabel>()!, labelTerm);
        toggle.ToggleOnPress = flips;
        return toggle;
    }

    /// <summary>
    /// Adds the buttons in array order, which is their order in the grid, and files each under its
    /// name in m_buttons. Names must differ across the save, sign-in and other buttons, since they
    /// all share that one table.
    /// </summary>
    private static void Cells(GameHost host, SceneObject grid, Component_WUI_ModalSettings view, (string Name, string Term, Action Click)[] buttons)
    {
        foreach ((string name, string term, Action click) in buttons)
        {
            // Deleting every save is the one destructive choice here: it wears the warning colour.
            view.m_buttons[name] = Cell(host, grid, view, name, term, name == "DeleteSaves" ? DialogTemplates.k_redButtonColor : DialogTemplates.k_blueButtonColor, click);
        }
    }

    private static UiButton Cell(GameHost host, SceneObject grid, Component_WUI_ModalSettings view, string name, string term, Color color, Action click)
    {
        // Position and size are placeholders, as the grid's layout arranges its cells. The caller
        // stores the button in m_buttons; this method does not.
        UiButton button = DialogTemplates.Button(host, grid, name, color, 0f, 0f, 10f, 10f);
        button.FontSize = 18f;
        view.Localize(button, term);
        button.Clicked += _ => click();
        return button;
    }

    /// <summary>
    /// A fixed layout with no scrolling and no tablet variant. Its captions are looked up once
    /// while building, where the settings dialog passes its terms to the view's Localize.
    /// </summary>
    private static SceneObject BuildCloudMode(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_cloudModeSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, Component_WUI_ModalCloudMode.k_templateName, size);
        var view = dialog.AddComponent<Component_WUI_ModalCloudMode>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Settings/CloudMode");
        view.m_StatusLabel = Label(host, dialog, "Status", 28f, 70f, size.X - 56f, 24f, 18f);
        view.m_UidLabel = Label(host, dialog, "Uid", 28f, 96f, size.X - 56f, 24f, 18f);
        view.m_Tip_WhenLogin = Label(host, dialog, "TipLogin", 28f, 126f, size.X - 56f, 24f, 16f).SceneObject;
        ((UiLabel)view.m_Tip_WhenLogin.GetComponent<UiLabel>()!).Text = ScriptLocalization.Get("Settings/CloudTipSignedIn");
        // Shares its rectangle with the signed-in tip above, so the two would overlap if both were
        // active. The view holds each object separately to show one of them.
        view.m_Tip_WhenNotLogin = Label(host, dialog, "TipNotLogin", 28f, 126f, size.X - 56f, 24f, 16f).SceneObject;
        ((UiLabel)view.m_Tip_WhenNotLogin.GetComponent<UiLabel>()!).Text = ScriptLocalization.Get("Settings/CloudTipSignIn");
        view.m_SaveCDLabel = Label(host, dialog, "SaveCooldown", 28f, 160f, size.X - 56f, 24f, 18f);
        view.m_LoadCDLabel = Label(host, dialog, "LoadCooldown", 28f, 188f, size.X - 56f, 24f, 18f);
        const float w = 160f, h = 48f;
        float y = 232f;
        // The three buttons start at 28, 200 and 372, each 160 wide, which leaves gaps of 12. Save
        // and load run the same actions as the settings dialog's buttons.
        view.m_SaveBtn = Button(host, dialog, "Save", "Settings/CloudSave", 28f, y, w, h, Modal_Settings.SaveAllFileWithDialogue);
        view.m_LoadBtn = Button(host, dialog, "Load", "Settings/CloudLoad", (size.X - w) / 2f, y, w, h, Modal_Settings.LoadCloudDBWithDialogue);
        view.m_LoginBtn = Button(host, dialog, "Login", "Settings/Login", size.X - 28f - w, y, w, h, view.OpenLoginDialog);
        Button(host, dialog, "CopyId", "Settings/CopyId", 28f, size.Y - 74f, w, h, view.CopyUserId);
        UiButton close = Button(host, dialog, "Close", "Settings/Close", size.X - 28f - w, size.Y - 74f, w, h, view.Close);
        // The Button helper paints everything blue, so the neutral colour has to be set
        // afterwards.
        close.Color = DialogTemplates.k_neutralButtonColor;
        return dialog;
    }

    /// <summary>
    /// Differs from Cell in placing the button at a given spot and in setting its text directly,
    /// with no entry in any table. The caller must keep the result if it needs the button later.
    /// </summary>
    private static UiButton Button(GameHost host, SceneObject dialog, string name, string term, float x, float y, float w, float h, Action click)
    {
        UiButton button = DialogTemplates.Button(host, dialog, name, DialogTemplates.k_blueButtonColor, x, y, w, h);
        button.Text = ScriptLocalization.Get(term);
        button.Clicked += _ => click();
        return button;
    }

    /// <summary>
    /// Shared by both dialogs. The rectangle is relative to the parent passed in, which is the
    /// dialog for fixed lines and the scrolled content for titles and the user id.
    /// </summary>
    private static UiLabel Label(GameHost host, SceneObject dialog, string name, float x, float y, float w, float h, float fontSize)
    {
        UiLabel label = new SceneObject(host, name, dialog).AddComponent(new UiLabel { FontSize = fontSize, Color = DialogTemplates.k_bodyColor });
        label.SetRect(x, y, w, h);
        return label;
    }
}

/// <summary>The board's settings button, bottom left above the world-map button: opens the settings dialog.</summary>
public sealed class HUD_SettingsButton : Component
{
    public const int k_canvasSortOrder = 40;
    public const float k_margin = 18f;
    /// <summary>Clear of the heads-up display's corner button below it.</summary>
    public const float k_aboveCornerButton = 18f + 52f + 14f;
    public static readonly Vector2 k_size = new(140f, 48f);

    /// <summary>
    /// Null until Create has assigned it; a component added in any other way has no button.
    /// </summary>
    public UiButton? Button { get; private set; }

    /// <summary>
    /// Makes a root object with its own canvas, so the button does not depend on another screen's
    /// layout. The caption is read once here.
    /// </summary>
    public static HUD_SettingsButton Create(GameHost host)
    {
        var root = new SceneObject(host, "HUD_SettingsButton");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_SettingsButton hud = root.AddComponent<HUD_SettingsButton>();
        var button = new SceneObject(host, "SettingsButton", root).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_neutralButtonColor,
            FontSize = 20f,
            CornerRadius = 10f,
            Text = ScriptLocalization.Get("Settings/Button"),
        });
        // Anchor and pivot both sit at the bottom left, with y growing downwards. The negative
        // offset lifts the button's lower edge 18 + 52 + 14 = 84 above the screen's bottom, and
        // its upper edge lies at 84 + 48 = 132.
        button.AnchorMin = button.AnchorMax = new Vector2(0f, 1f);
        button.Pivot = new Vector2(0f, 1f);
        button.Position = new Vector2(k_margin, -k_aboveCornerButton);
        button.Size = k_size;
        // The game state is read at each tap, not at creation, so one button serves both the board
        // and the world map. On the world map the ad call comes first; the dialog is opened in
        // either case.
        button.Clicked += _ =>
        {
            if (Orrowin.shell.Game.GameState == Orrowin.shell.GameStateID.WorldMap)
            {
                Orrowin.services.ads.QoAds.ShowInsertAds(Orrowin.services.ads.QoAds.k_insertWorldMapSettings);
            }
            Modal_Settings.Show();
        };
        hud.Button = button;
        return hud;
    }
}
