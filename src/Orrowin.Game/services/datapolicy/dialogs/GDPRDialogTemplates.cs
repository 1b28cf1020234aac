/*
 * Builds the whole tree of data-policy screens in code, from a function registered with PrefabDB
 * under the template name. Build makes the inactive root and its controller, then calls one
 * builder per dialog; each makes a panel, adds the dialog component and fills that component's
 * fields with the widgets made by the part helpers further down. Buttons get no handlers here:
 * GDPRDialog wires them when a dialog first wakes, so every field has to be filled while the tree
 * is still inactive. Phrases are looked up and filled in during the build, in the language current
 * at that moment, and nothing here updates them afterwards.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>
/// The holder canvas of the data-policy dialogs as a built-in template: a passive controller with its twelve
/// references, the dimmed overlay, the ten dialogs and the loading indicator, laid out in the units of a
/// 1920 × 1080 screen. It is made inside the driver canvas (<see cref="GDPRCanvas"/>), which draws it over every
/// other screen of the game. It is stored inactive; the driving controller activates it once it has marked it
/// as a holder.
/// </summary>
public static class GDPRDialogTemplates
{
    /// <summary>
    /// Serves both as the key the builder is registered under and as the name of the root object it
    /// makes.
    /// </summary>
    public const string k_templateName = "GDPRCanvas_Legacy";
    public const string k_loadingName = "GDPRLoading";
    public const string k_overlayName = "GDPROverlay";

    /// <summary>
    /// Sprite names go through Sprite(), which gives null when the art lacks them; the widget then
    /// shows a flat fallback colour, so a missing image leaves a usable button.
    /// </summary>
    public const string k_buttonSprite = "GDPR_Button";
    public const string k_greyButtonSprite = "GDPR_ButtonGrey";
    public const string k_wideButtonSprite = "GDPR_ButtonWide";
    public const string k_wideGreyButtonSprite = "GDPR_ButtonGreyWide";
    public const string k_switchOnSprite = "GDPR_SwitchOn";
    public const string k_switchOffSprite = "GDPR_SwitchOff";
    public const string k_switchHandleSprite = "GDPR_SwitchHandle";

    private static readonly Color k_overlayColor = new(8, 10, 16, 180);
    private static readonly Color k_panelColor = new(255, 255, 255);
    private static readonly Color k_frameColor = new(206, 211, 220);
    private static readonly Color k_titleColor = new(42, 46, 54);
    private static readonly Color k_textColor = new(90, 94, 102);
    private static readonly Color k_errorColor = new(214, 48, 49);
    private static readonly Color k_fieldColor = new(238, 240, 244);
    /// <summary>
    /// The two button fills used when the sprite is missing: blue for the main choice, grey for the
    /// secondary one. Blue is also the logo's placeholder colour.
    /// </summary>
    private static readonly Color k_blue = new(16, 120, 252);
    private static readonly Color k_grey = new(150, 154, 164);

    /// <summary>
    /// Left and right margin of texts and fields. A full-width text is size.X - 2 * k_pad wide, so
    /// 960 on a 1060 wide dialog.
    /// </summary>
    private const float k_pad = 50f;
    private const float k_titleSize = 46f;
    private const float k_bodySize = 30f;
    private const float k_buttonSize = 32f;
    /// <summary>
    /// The bottom row starts at size.Y - k_buttonHeight - 40, which leaves 40 units under it: on a
    /// 600 high dialog the row runs from 470 to 560.
    /// </summary>
    private const float k_buttonHeight = 90f;
    private const float k_closeSize = 64f;

    /// <summary>
    /// Hands over Build as a delegate, so no object is made by this call; it has to run before the
    /// template is asked for by name.
    /// </summary>
    public static void Register() => PrefabDB.RegisterResource(k_templateName, Build);

    /// <summary>
    /// Children are created back to front, since later ones are drawn over earlier ones: the
    /// overlay first, then the dialogs, and the loading indicator last so that it covers whichever
    /// dialog is open.
    /// </summary>
    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        var root = new SceneObject(host, k_templateName, parent);
        // Inactive before anything is added: the controller must not wake before it is marked as a holder.
        root.SetActive(false);
        GDPRDialogController controller = root.AddComponent<GDPRDialogController>();
        controller.IsDummy = true;

        // Unlike the dialogs and the loading indicator, the overlay is not switched off on its
        // own, so it appears with the root unless the controller hides it.
        var overlay = new SceneObject(host, k_overlayName, root);
        overlay.AddComponent(new UiPanel { Color = k_overlayColor }).SetStretch();
        controller.m_overlay = overlay;

        // The controller receives the scene objects, not the dialog components. Each one comes
        // back inactive with its component's fields already filled.
        controller.m_notice = Notice(host, root);
        controller.m_consent = Consent(host, root);
        controller.m_privacySettings = PrivacySettings(host, root);
        controller.m_showMyData = ShowMyData(host, root);
        controller.m_confirmation = Confirmation(host, root);
        // Messages and deletion questions differ in their texts and component type, so they share
        // generic builders; the string is the prefix of both their object names and their phrase
        // keys.
        controller.m_success = Message<SuccessDialog>(host, root, "Success", 480f);
        controller.m_deleteMyData = Question<DeleteMyDataDialog>(host, root, "DeleteMyData");
        controller.m_deleteMyDataConfirmation = Question<DeleteMyDataConfirmationDialog>(host, root, "DeleteMyDataConfirmation");
        controller.m_deletedData = Message<DeletedDataDialog>(host, root, "DeletedData", 480f);
        controller.m_error = Message<ErrorDialog>(host, root, "Error", 480f);

        controller.m_loading = Loading(host, root);
        return root;
    }

    // --- The dialogs ---------------------------------------------------------------------------------

    private static SceneObject Notice(GameHost host, SceneObject root)
    {
        // Vertical bands on the 600 high panel: logo 36 to 156, title 176 to 246, body 250 to 470,
        // button 470 to 560. The body ends exactly where the button starts, so a taller body needs
        // a taller panel.
        var size = new Vector2(1060f, 600f);
        SceneObject obj = Dialog(host, root, "NoticeDialog", size);
        var dialog = obj.AddComponent<NoticeDialog>();
        dialog.m_logo = Logo(host, obj, "Notice_Logo", size.X, 36f);
        dialog.m_title = Title(host, obj, "Notice", "Notice_Title", size.X, 176f);
        // Both wordings are filled in now and kept on the dialog, and the label starts with the
        // one for new players. The key for existing players is the one GDPRText.Phrase treats
        // specially, with the game as {0} and the publisher as {1}.
        dialog.m_newPlayersBody = GDPRText.Phrase("Notice_BodyForNewPlayers");
        dialog.m_existingPlayersBody = GDPRText.Phrase("Notice_BodyForExistingPlayers");
        dialog.m_body = Body(host, obj, "Notice_Body", dialog.m_newPlayersBody, k_pad, 250f, size.X - 2 * k_pad, 220f);
        dialog.m_acceptButton = Button(host, obj, "Notice_AcceptButton", "Notice_Accept", k_buttonSprite, k_blue, (size.X - 420f) / 2f, size.Y - k_buttonHeight - 40f, 420f);
        dialog.ExitButton = CloseBox(host, obj, "Notice_ExitButton", size.X);
        return obj;
    }

    /// <summary>
    /// The consent dialog has two footers on the same strip: deny and accept, or a status switch
    /// with OK. Neither is hidden here, so the dialog has to leave just one of them active when it
    /// is shown.
    /// </summary>
    private static SceneObject Consent(GameHost host, SceneObject root)
    {
        var size = new Vector2(1240f, 720f);
        SceneObject obj = Dialog(host, root, "ConsentDialog", size);
        var dialog = obj.AddComponent<ConsentDialog>();
        dialog.m_title = Title(host, obj, "Consent", "Consent_Title", size.X, 36f);
        dialog.m_body = Body(host, obj, "Consent_Body", GDPRText.Phrase("Consent_Body"), k_pad, 116f, size.X - 2 * k_pad, 440f, 28f);

        // 720 - 90 - 40 = 590, while the body ends at 116 + 440 = 556. The footers sit at this
        // height themselves, so the buttons inside them use y = 0, relative to the footer.
        float footerY = size.Y - k_buttonHeight - 40f;
        var allowDeny = new SceneObject(host, "Consent_AllowDenyFooter", obj);
        allowDeny.AddComponent<UiRect>().SetRect(0f, footerY, size.X, k_buttonHeight);
        const float twoW = 440f, gap = 60f;
        // Centres two buttons and the gap between them: (1240 - 880 - 60) / 2 = 150, so deny spans
        // 150 to 590 and accept 650 to 1090. The OK footer reuses these columns, which puts OK
        // exactly where accept would be.
        float leftX = (size.X - 2 * twoW - gap) / 2f;
        dialog.m_denyButton = Button(host, allowDeny, "Consent_DenyButton", "Consent_Deny", k_greyButtonSprite, k_grey, leftX, 0f, twoW);
        dialog.m_acceptButton = Button(host, allowDeny, "Consent_AcceptButton", "Consent_Accept", k_buttonSprite, k_blue, leftX + twoW + gap, 0f, twoW);
        dialog.m_allowDenyFooter = allowDeny;

        var ok = new SceneObject(host, "Consent_OkFooter", obj);
        ok.AddComponent<UiRect>().SetRect(0f, footerY, size.X, k_buttonHeight);
        // The switch takes the left column: x runs from 190 to 290, and (90 - 52) / 2 = 19 centres
        // it vertically in the footer. The status label follows at 310 and ends at 550, clear of
        // OK at 650.
        dialog.m_changeStatusButton = Switch(host, ok, "Consent_Switch", leftX + 40f, (k_buttonHeight - 52f) / 2f);
        // Starts with the "off" phrase to match the switch, whose "on" background is created
        // inactive. The phrase is taken straight from the translator, so a {0} in it would not be
        // filled.
        dialog.m_statusLabel = Label(host, ok, "Consent_Status", Translator.Instance.GetPhrase("Consent_Off"), leftX + 160f, 0f, 240f, k_buttonHeight, k_buttonSize, k_titleColor);
        dialog.m_statusLabel.HorizontalAlign = UiTextAlign.Start;
        dialog.m_okButton = Button(host, ok, "Consent_OkButton", "Consent_Ok", k_buttonSprite, k_blue, leftX + twoW + gap, 0f, twoW);
        dialog.m_okFooter = ok;
        return obj;
    }

    /// <summary>
    /// The panel's height is the dialog class's own constant, so the class and this layout must
    /// agree on it; the rows below are placed from the top edge.
    /// </summary>
    private static SceneObject PrivacySettings(GameHost host, SceneObject root)
    {
        var size = new Vector2(940f, PrivacySettingsDialog.k_height);
        SceneObject obj = Dialog(host, root, "PrivacySettingsDialog", size);
        var dialog = obj.AddComponent<PrivacySettingsDialog>();
        // Finds the frame panel that Dialog() put on this object, which gives the dialog component
        // a handle on its own rectangle.
        dialog.m_rect = obj.GetComponent<UiWidget>();
        dialog.m_logo = Logo(host, obj, "PrivacySettings_Logo", size.X, 30f);
        const float w = 700f, step = 100f;
        // Four rows of 80 high buttons, 100 apart, start at y = 170, 270, 370 and 470; x = (940 -
        // 700) / 2 = 120 centres them.
        float x = (size.X - w) / 2f, y = 170f;
        dialog.m_termsOfServiceButton = Button(host, obj, "PrivacySettings_TermsOfServiceButton", "PrivacySettings_TermsOfService", k_wideButtonSprite, k_blue, x, y, w, 80f);
        dialog.m_privacyPolicyButton = Button(host, obj, "PrivacySettings_PrivacyPolicyButton", "PrivacySettings_PrivacySettings", k_wideButtonSprite, k_blue, x, y + step, w, 80f);
        dialog.m_changeConsentStatusButton = Button(host, obj, "PrivacySettings_ChangeConsentStatusButton", "PrivacySettings_ChangeConsentStatus", k_wideButtonSprite, k_blue, x, y + 2 * step, w, 80f);
        // This button and the show-my-data button below take the same slot, y = 170 + 3 * 100 =
        // 470. They are alternatives: with both active, the one created later would cover the
        // other.
        dialog.m_deleteMyDataButton = Button(host, obj, "PrivacySettings_DeleteMyDataButton", "PrivacySettings_DeleteMyData", k_wideGreyButtonSprite, k_grey, x, y + 3 * step, w, 80f);
        dialog.m_showMyDataButton = Button(host, obj, "PrivacySettings_ShowMyDataButton", "PrivacySettings_ShowMyData", k_wideButtonSprite, k_blue, x, y + 3 * step, w, 80f);
        // Gathers the buttons whose slot lies under the consent status button, so the dialog can
        // handle them as a group.
        dialog.m_belowConsent = [dialog.m_deleteMyDataButton, dialog.m_showMyDataButton];
        dialog.m_closeButton = CloseBox(host, obj, "PrivacySettings_CloseButton", size.X);
        return obj;
    }

    private static SceneObject ShowMyData(GameHost host, SceneObject root)
    {
        var size = new Vector2(1060f, 600f);
        SceneObject obj = Dialog(host, root, "ShowMyDataDialog", size);
        var dialog = obj.AddComponent<ShowMyDataDialog>();
        float w = size.X - 2 * k_pad;
        dialog.m_title = Title(host, obj, "ShowMyData", "ShowMyData_Title", size.X, 36f);
        dialog.m_body = Body(host, obj, "ShowMyData_Body", GDPRText.Phrase("ShowMyData_Body"), k_pad, 116f, w, 110f);
        dialog.m_emailTitle = FieldTitle(host, obj, "ShowMyData_EmailTitle", "ShowMyData_EmailTitle", 236f, w);
        // GDPRInputDialog works with an m_input and an m_errorLine: its Update hides the line as
        // soon as the field's text differs from what it last saw. The field takes at most 254
        // characters here.
        dialog.m_input = Field(host, obj, "ShowMyData_EmailInput", 286f, w, 254);
        dialog.m_errorLine = ErrorLine(host, obj, "ShowMyData_Error", "ShowMyData_EmailMessage", 366f, w);
        float y = size.Y - k_buttonHeight - 40f;
        const float bw = 400f, gap = 60f;
        // (1060 - 800 - 60) / 2 = 100, so the buttons span 100 to 500 and 560 to 960, with equal
        // margins on both sides.
        float left = (size.X - 2 * bw - gap) / 2f;
        dialog.m_enterCodeButton = Button(host, obj, "ShowMyData_EnterCodeButton", "ShowMyData_EnterCode", k_greyButtonSprite, k_grey, left, y, bw);
        dialog.m_submitButton = Button(host, obj, "ShowMyData_SubmitButton", "ShowMyData_Submit", k_buttonSprite, k_blue, left + bw + gap, y, bw);
        dialog.m_closeButton = CloseBox(host, obj, "ShowMyData_CloseButton", size.X);
        return obj;
    }

    /// <summary>
    /// The same arrangement as the e-mail dialog on a larger panel, with a 200 high body in a
    /// smaller font and a field of at most 32 characters. The button row starts at 700 - 90 - 40 =
    /// 570, well below the error line's end at 504.
    /// </summary>
    private static SceneObject Confirmation(GameHost host, SceneObject root)
    {
        var size = new Vector2(1160f, 700f);
        SceneObject obj = Dialog(host, root, "ConfirmationDialog", size);
        var dialog = obj.AddComponent<ConfirmationDialog>();
        float w = size.X - 2 * k_pad;
        dialog.m_title = Title(host, obj, "Confirmation", "Confirmation_Title", size.X, 36f);
        dialog.m_body = Body(host, obj, "Confirmation_Body", GDPRText.Phrase("Confirmation_Body"), k_pad, 116f, w, 200f, 28f);
        dialog.m_codeTitle = FieldTitle(host, obj, "Confirmation_CodeTitle", "Confirmation_Code", 330f, w);
        dialog.m_input = Field(host, obj, "Confirmation_CodeInput", 380f, w, 32);
        dialog.m_errorLine = ErrorLine(host, obj, "Confirmation_Error", "Confirmation_CodeMessage", 460f, w);
        float y = size.Y - k_buttonHeight - 40f;
        const float bw = 460f, gap = 60f;
        float left = (size.X - 2 * bw - gap) / 2f;
        dialog.m_requestNewCodeButton = Button(host, obj, "Confirmation_RequestNewCodeButton", "Confirmation_RequestNewCode", k_greyButtonSprite, k_grey, left, y, bw);
        dialog.m_submitButton = Button(host, obj, "Confirmation_SubmitButton", "Confirmation_Submit", k_buttonSprite, k_blue, left + bw + gap, y, bw);
        dialog.m_closeButton = CloseBox(host, obj, "Confirmation_CloseButton", size.X);
        return obj;
    }

    /// <summary>A deletion question: title, body, the question itself, YES and CANCEL, and the close box.</summary>
    private static SceneObject Question<T>(GameHost host, SceneObject root, string key) where T : GDPRDeletionQuestionDialog, new()
    {
        // Every object name and phrase key grows from the prefix: "DeleteMyData" gives the object
        // DeleteMyDataDialog and the phrases DeleteMyData_Title, DeleteMyData_Yes and so on. A new
        // question therefore needs the full set of phrases under its prefix.
        var size = new Vector2(1060f, 500f);
        SceneObject obj = Dialog(host, root, key + "Dialog", size);
        var dialog = obj.AddComponent<T>();
        dialog.m_title = Title(host, obj, key, key + "_Title", size.X, 36f);
        dialog.m_body = Body(host, obj, key + "_Body", GDPRText.Phrase(key + "_Body"), k_pad, 120f, size.X - 2 * k_pad, 110f);
        // The object's name ends in _Question but its phrase key ends in _ConfirmationBody. It is
        // a second body text, so its phrase may carry the same markup as the first.
        UiRichLabel question = Body(host, obj, key + "_Question", GDPRText.Phrase(key + "_ConfirmationBody"), k_pad, 240f, size.X - 2 * k_pad, 80f);
        question.Color = k_titleColor;
        dialog.m_question = question;
        float y = size.Y - k_buttonHeight - 40f;
        const float bw = 400f, gap = 60f;
        float left = (size.X - 2 * bw - gap) / 2f;
        // YES gets the grey secondary look and CANCEL the blue main one, so the emphasised choice
        // is the one that keeps the data.
        dialog.m_yesButton = Button(host, obj, key + "_YesButton", key + "_Yes", k_greyButtonSprite, k_grey, left, y, bw);
        dialog.m_cancelButton = Button(host, obj, key + "_CancelButton", key + "_Cancel", k_buttonSprite, k_blue, left + bw + gap, y, bw);
        dialog.m_closeButton = CloseBox(host, obj, key + "_CloseButton", size.X);
        return obj;
    }

    /// <summary>A message: title, body and one OK button.</summary>
    private static SceneObject Message<T>(GameHost host, SceneObject root, string key, float height)
        where T : GDPRMessageDialog, new()
    {
        var size = new Vector2(1060f, height);
        SceneObject obj = Dialog(host, root, key + "Dialog", size);
        var dialog = obj.AddComponent<T>();
        UiLabel title = Title(host, obj, key, key + "_Title", size.X, 40f);
        // What is left between the body's top at 130 and the button, less a gap of 30: the 70 is
        // that gap plus the 40 under the button. At a height of 480 the body gets 190, running
        // from 130 to 320, and the button starts at 350. A height of 290 or less would leave no
        // body at all.
        float bodyHeight = height - 130f - k_buttonHeight - 70f;
        // The test is for the exact type, so a class derived from DeletedDataDialog would get the
        // rich label. Both kinds fit the UiWidget field, and GDPRText.Set handles either.
        UiWidget body = typeof(T) == typeof(DeletedDataDialog)
            // A plain label: the deletion puts a text of its own there when only the device was erased.
            ? PlainBody(host, obj, key + "_Body", GDPRText.Phrase(key + "_Body"), k_pad, 130f, size.X - 2 * k_pad, bodyHeight)
            : Body(host, obj, key + "_Body", GDPRText.Phrase(key + "_Body"), k_pad, 130f, size.X - 2 * k_pad, bodyHeight);
        UiButton ok = Button(host, obj, key + "_OkButton", key + "_Ok", k_buttonSprite, k_blue, (size.X - 400f) / 2f, height - k_buttonHeight - 40f, 400f);
        (dialog.m_title, dialog.m_body, dialog.m_okButton) = (title, body, ok);
        return obj;
    }

    /// <summary>
    /// Covers the whole root with its own dimming panel and stays inactive until it is needed. At
    /// 240 degrees per second the spinner makes a full turn in 1.5 seconds.
    /// </summary>
    private static SceneObject Loading(GameHost host, SceneObject root)
    {
        var loading = new SceneObject(host, k_loadingName, root);
        loading.AddComponent(new UiPanel { Color = new Color(8, 10, 16, 120) }).SetStretch();
        var spinner = new SceneObject(host, "GDPRLoading_Spinner", loading);
        spinner.AddComponent(new UiRays { RayCount = 12, RayWidth = 0.3f, Color = new Color(255, 255, 255, 230), DegreesPerSecond = 240f }).SetCentered(130f, 130f);
        loading.SetActive(false);
        return loading;
    }

    // --- Parts ---------------------------------------------------------------------------------------

    /// <summary>A dialog's panel, centred, inactive until the controller shows it.</summary>
    private static SceneObject Dialog(GameHost host, SceneObject root, string name, Vector2 size)
    {
        // The dialog is switched off itself, not merely through the inactive root, so that
        // activating the root brings up no dialog. It also delays Awake until the first show: if
        // it ran before the fields were filled, OnClick would skip the null buttons, and m_wired
        // would prevent a second try.
        var obj = new SceneObject(host, name, root);
        obj.SetActive(false);
        // The frame's corner radius is 30 and the card lies 4 units inside it with a radius of 26,
        // so the visible border keeps an even width around the corners. Change the three numbers
        // together.
        obj.AddComponent(new UiPanel { Color = k_frameColor, CornerRadius = 30f }).SetCentered(size.X, size.Y);
        // The white card inside its frame, drawn before everything else on it.
        new SceneObject(host, name + "_Card", obj).AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 26f, RaycastTarget = false }).SetStretch(4f);
        return obj;
    }

    /// <summary>
    /// The position is relative to the parent, measured from its top left corner. The label ignores
    /// the pointer, so it cannot block a button beneath it, and it keeps the widget's default
    /// alignment; callers that want the text at the start edge set that themselves.
    /// </summary>
    private static UiLabel Label(GameHost host, SceneObject parent, string name, string text, float x, float y, float w, float h, float size, Color color)
    {
        var label = new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = color, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }

    /// <summary>
    /// Leaves the margin plus a close box's width free on both sides, so the title stays centred
    /// and clears the box: at a width of 1060 it runs from 114 to 946, and the box starts at 972.
    /// </summary>
    private static UiLabel Title(GameHost host, SceneObject dialog, string key, string phrase, float width, float y) =>
        Label(host, dialog, key + "_Title", GDPRText.Phrase(phrase), k_pad + k_closeSize, y, width - 2 * (k_pad + k_closeSize), 70f, k_titleSize, k_titleColor);

    /// <summary>A wrapped body text with the phrase markup, from its top edge; a click on a link asks for its page.</summary>
    private static UiRichLabel Body(GameHost host, SceneObject dialog, string name, string text, float x, float y, float w, float h, float size = k_bodySize)
    {
        // The text goes in with its markup as it stands, because the rich label reads it itself.
        // Aligning to the start keeps a short text at the top of its area instead of floating in
        // the middle.
        var body = new SceneObject(host, name, dialog).AddComponent(new UiRichLabel
        {
            Text = text,
            FontSize = size,
            Color = k_textColor,
            Wrap = true,
            VerticalAlign = UiTextAlign.Start,
            RaycastTarget = false,
        });
        body.SetRect(x, y, w, h);
        body.SceneObject.AddComponent<TextClickHandler>();
        return body;
    }

    /// <summary>A wrapped body text without links, its colours read as a plain label's colour tags.</summary>
    private static UiLabel PlainBody(GameHost host, SceneObject dialog, string name, string text, float x, float y, float w, float h)
    {
        // Created empty because the phrase must pass through GDPRText.Set, which turns colour tags
        // on and converts the markup: <color=#D63031>x</color> becomes [D63031]x[-], while bold
        // and link tags are dropped. Given directly, the markup would be left unconverted.
        UiLabel body = Label(host, dialog, name, "", x, y, w, h, k_bodySize, k_textColor);
        body.Wrap = true;
        body.VerticalAlign = UiTextAlign.Start;
        GDPRText.Set(body, text);
        return body;
    }

    /// <summary>
    /// Starts at the same left margin as the field it names, hence the start alignment.
    /// </summary>
    private static UiLabel FieldTitle(GameHost host, SceneObject dialog, string name, string phrase, float y, float w)
    {
        UiLabel label = Label(host, dialog, name, GDPRText.Phrase(phrase), k_pad, y, w, 44f, k_bodySize, k_titleColor);
        label.HorizontalAlign = UiTextAlign.Start;
        return label;
    }

    /// <summary>
    /// Runs the width given from the left margin and is 70 high, so whatever comes below must start
    /// at y + 70 or later.
    /// </summary>
    private static UiTextInput Field(GameHost host, SceneObject dialog, string name, float y, float w, int maxLength)
    {
        var input = new SceneObject(host, name, dialog).AddComponent(new UiTextInput
        {
            FontSize = k_bodySize,
            MaxLength = maxLength,
            Background = k_fieldColor,
            TextColor = k_titleColor,
        });
        input.SetRect(k_pad, y, w, 70f);
        return input;
    }

    /// <summary>
    /// Returns the scene object and not the label, because the dialogs show and hide the line by
    /// activation. It starts hidden, with its text already in place.
    /// </summary>
    private static SceneObject ErrorLine(GameHost host, SceneObject dialog, string name, string phrase, float y, float w)
    {
        UiLabel line = Label(host, dialog, name, GDPRText.Phrase(phrase), k_pad, y, w, 44f, 28f, k_errorColor);
        line.HorizontalAlign = UiTextAlign.Start;
        line.SceneObject.SetActive(false);
        return line.SceneObject;
    }

    /// <summary>
    /// The phrase argument is a key, not the text to show, and x and y are relative to the parent,
    /// which may be a footer instead of the dialog. The default height suits the bottom rows; the
    /// settings list passes 80.
    /// </summary>
    private static UiButton Button(GameHost host, SceneObject parent, string name, string phrase, string sprite, Color fallback, float x, float y, float w, float h = k_buttonHeight)
    {
        // With a sprite the colour is white, so the art keeps its own colours; without one the
        // fallback fills the rounded rectangle.
        var button = new SceneObject(host, name, parent).AddComponent(new UiButton
        {
            Sprite = Sprite(sprite),
            Color = Sprite(sprite) != null ? Color.White : fallback,
            CornerRadius = 16f,
            Text = GDPRText.Phrase(phrase),
            FontSize = k_buttonSize,
            TextColor = Color.White,
        });
        button.SetRect(x, y, w, h);
        return button;
    }

    /// <summary>The round close box in the dialog's top right corner.</summary>
    private static UiButton CloseBox(GameHost host, SceneObject dialog, string name, float width)
    {
        var button = new SceneObject(host, name, dialog).AddComponent(new UiButton
        {
            Color = new Color(214, 218, 226),
            CornerRadius = k_closeSize / 2f,
            Text = "×",
            FontSize = 44f,
            TextColor = k_titleColor,
        });
        // Sits 24 units from the top and right edges: on a 1060 wide dialog x = 1060 - 64 - 24 =
        // 972. The radius of half its size makes the square a circle.
        button.SetRect(width - k_closeSize - 24f, 24f, k_closeSize, k_closeSize);
        return button;
    }

    /// <summary>
    /// A blue square, centred across the dialog, until GDPRText.ShowLogo puts the sprite on it and
    /// turns the colour white. Without that sprite the square stays.
    /// </summary>
    private static UiImage Logo(GameHost host, SceneObject dialog, string name, float width, float y)
    {
        const float size = 120f;
        var logo = new SceneObject(host, name, dialog).AddComponent(new UiImage { Color = k_blue, RaycastTarget = false });
        logo.SetRect((width - size) / 2f, y, size, size);
        return logo;
    }

    /// <summary>The switch: a button with the off and on backgrounds and the handle that slides between them.</summary>
    private static UiButton Switch(GameHost host, SceneObject parent, string name, float x, float y)
    {
        // The button itself is fully transparent and serves as the click area; the backgrounds and
        // the handle ignore the pointer, so a press anywhere on the switch reaches it.
        var obj = new SceneObject(host, name, parent);
        UiButton button = obj.AddComponent(new UiButton { Color = new Color(0, 0, 0, 0), CornerRadius = 26f });
        button.SetRect(x, y, 100f, 52f);
        var off = new SceneObject(host, name + "_Off", obj);
        off.AddComponent(new UiPanel { Sprite = Sprite(k_switchOffSprite), Color = Sprite(k_switchOffSprite) != null ? Color.White : new Color(200, 204, 212), CornerRadius = 26f, RaycastTarget = false }).SetStretch();
        var on = new SceneObject(host, name + "_On", obj);
        on.AddComponent(new UiPanel { Sprite = Sprite(k_switchOnSprite), Color = Sprite(k_switchOnSprite) != null ? Color.White : new Color(52, 199, 89), CornerRadius = 26f, RaycastTarget = false }).SetStretch();
        // The switch starts off. The "on" background is created after the "off" one and covers it
        // once activated.
        on.SetActive(false);
        var handle = new SceneObject(host, name + "_Handle", obj);
        UiPanel knob = handle.AddComponent(new UiPanel { Sprite = Sprite(k_switchHandleSprite), Color = Color.White, CornerRadius = 28f, RaycastTarget = false });
        // Anchored at the left middle: x is the handle's left edge from the switch's left edge.
        knob.AnchorMin = knob.AnchorMax = new Vector2(0f, 0.5f);
        // The left middle pivot matches the anchor, so the handle stays vertically centred
        // whatever its size: at 56 it stands out 2 units above and below the 52 high switch.
        knob.Pivot = new Vector2(0f, 0.5f);
        knob.Size = new Vector2(56f, 56f);
        knob.Position = new Vector2(SwitchButton.k_handleOffX, 0f);
        // The parts are assigned after the component is added, which works because the inactive
        // root keeps it from waking before they are set.
        var toggle = obj.AddComponent<SwitchButton>();
        toggle.m_offBackground = off;
        toggle.m_onBackground = on;
        toggle.m_handle = handle;
        return button;
    }

    /// <summary>The sprite when the art has it (a plain colour otherwise).</summary>
    private static string? Sprite(string name) => Orrowin.objects.DrawnObject.HasSprite(name) ? name : null;
}
