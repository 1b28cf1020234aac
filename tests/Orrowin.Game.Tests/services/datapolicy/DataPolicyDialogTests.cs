/*
 * Shows the data-policy dialogs through a GDPRDialogController made from a registered template,
 * then checks the events it raises, the texts it shows and where the widgets lie. The constructor
 * turns the controller's events into text lines in m_events, in the order they are raised, and
 * tests compare those lines exactly. Show opens a dialog, and Click and Type work on screen
 * positions through the input device, stepping frames so the UI can react. Widgets are found by
 * scene object name, so the names in the templates are part of what these tests rely on. Tests
 * usually clear m_events just before the press they examine.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.datapolicy;
using Orrowin.services.datapolicy.dialogs;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>
/// The data-policy dialogs on the real holder template, driven by the controller of the game's driver canvas
/// that loads it, pressed and typed into through real pointer and keyboard input on a 1280 × 720 screen.
/// </summary>
public sealed class DataPolicyDialogTests : FoundationTestBase
{
    /// <summary>
    /// Used twice: as the size given to the UI module and as the bounds each dialog must stay
    /// within.
    /// </summary>
    private static readonly Vector2 k_screen = new(1280f, 720f);

    /// <summary>
    /// The input module reads this same object, so a press or a text set here reaches the UI on the
    /// next frame.
    /// </summary>
    private readonly HeadlessInputDevice m_device = new();
    private readonly GDPRDialogController m_controller;
    /// <summary>
    /// One line per controller event, oldest first. Joined with "|" it shows the order too, for
    /// example that a result comes before the hide.
    /// </summary>
    private readonly List<string> m_events = new();

    /// <summary>
    /// The input and UI modules are added before the canvas is instantiated, so its widgets start
    /// in a host that can drive them.
    /// </summary>
    public DataPolicyDialogTests()
    {
        m_host.AddModule(new InputModule(m_device));
        m_host.AddModule(new UiModule(k_screen));
        // Both templates have to be registered before GetPrefab looks the canvas up by name; an
        // unknown name would end in a null reference on the next call.
        GDPRDialogTemplates.Register();
        GDPRCanvas.RegisterTemplate();
        m_controller = PrefabDB.GetPrefab(GDPRCanvas.k_templateName)!.Instantiate().GetComponent<GDPRDialogController>()!;
        m_controller.OnTermOfServiceResult += v => m_events.Add("terms " + v);
        m_controller.OnConsentResult += v => m_events.Add("consent " + v);
        // The first value says whether the answer changed, the second is the answer itself, as in
        // "sync True DENY".
        m_controller.OnConsentResultWithImmediateSync += (changed, status) => m_events.Add($"sync {changed} {status}");
        m_controller.OnShowMyData += e => m_events.Add("show my data " + e);
        m_controller.OnConfirmation += (e, c) => m_events.Add($"confirm {e} {c}");
        // A null address is written as "none", so a request without a usable address can be told
        // from one with an address.
        m_controller.OnRequestCode += e => m_events.Add("code " + (e ?? "none"));
        m_controller.OnRequestNewCode += e => m_events.Add("new code " + e);
        m_controller.OnShowMyDataRequest += () => m_events.Add("show my data request");
        m_controller.OnDeleteDataConfirmedRequest += v => m_events.Add("delete confirmed " + v);
        m_controller.OnDeleteDataRequest += v => m_events.Add("delete " + v);
        m_controller.OnDeletedDataResult += () => m_events.Add("deleted");
        m_controller.OnHide += (type, close) => m_events.Add($"hide {type} {close}");
        m_controller.OnTermsOfServiceOpenRequest += t => m_events.Add("terms page " + t);
        m_controller.OnPrivacyPolicyOpenRequest += t => m_events.Add("privacy page " + t);
        // One frame lets the new objects start before the first dialog is shown.
        Frame();
    }

    /// <summary>
    /// The two frames come before any position is read, because Click takes its target from the
    /// widget's rectangle on screen.
    /// </summary>
    private void Show(DialogType type, Dictionary<DialogOptions, object>? options = null)
    {
        m_controller.ShowDialog(type, options);
        Frames(2);
    }

    /// <summary>
    /// Single throws when no active widget has the name or when two have it, so each lookup also
    /// checks that the widget is on screen exactly once.
    /// </summary>
    private T Widget<T>(string name) where T : UiWidget =>
        m_host.FindAll<T>().Single(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Asks without throwing. The answer is false for a hidden widget as well as for a name that
    /// does not exist.
    /// </summary>
    private bool Shown(string name) => m_host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// The press and the release fall in separate frames, so the UI sees the button go down and
    /// then up. The target is a point on the screen, so the press goes to whatever the UI finds
    /// there.
    /// </summary>
    private void Click(string name)
    {
        Vector2 at = Widget<UiWidget>(name).ScreenRect.Center;
        m_device.Press(at.X, at.Y);
        Frame();
        m_device.Release();
        Frame();
    }

    /// <summary>
    /// The click comes first to give the field the focus, since typed text is not addressed to a
    /// particular widget.
    /// </summary>
    private void Type(string input, string text)
    {
        Click(input);
        m_device.Type(text);
        Frame();
    }

    /// <summary>
    /// Does not filter on being active, unlike Widget, so it also finds a dialog that is closed.
    /// </summary>
    private T Dialog<T>() where T : GDPRDialog => m_host.FindAll<T>().Single();

    /// <summary>
    /// A name without an entry, such as the empty string, gives null, and the dialog is shown
    /// without options.
    /// </summary>
    private static Dictionary<DialogOptions, object>? Options(string kind) => kind switch
    {
        "allow deny" => new() { [DialogOptions.SHOW_WITH_ALLOW_DENY] = true, [DialogOptions.CONSENT_STATUS] = ConsentStatus.NO_RESPONSE },
        "accepted" => new() { [DialogOptions.CONSENT_STATUS] = ConsentStatus.ACCEPT },
        "email" => new() { [DialogOptions.CONFIRMATION_EMAIL] = "x@y.com" },
        _ => null,
    };

    /// <summary>
    /// An empty report together with a new dialog means the button switched dialogs without raising
    /// any event, not even a hide. In these rows the hide line ends in True for the close buttons
    /// and in False for the others. The row with "a@b" reports "code none", because that address is
    /// not valid, yet the dialog still closes.
    /// </summary>
    public static TheoryData<DialogType, string, string, string, string, string> Buttons => new()
    {
        // dialog, options, field text, button, what the controller reports, the dialog on screen after it
        { DialogType.Notice, "", "", "Notice_AcceptButton", "terms True|hide Notice False", "None" },
        { DialogType.Consent, "allow deny", "", "Consent_AcceptButton", "consent True|hide Consent False", "None" },
        { DialogType.Consent, "allow deny", "", "Consent_DenyButton", "consent False|hide Consent False", "None" },
        { DialogType.Consent, "accepted", "", "Consent_OkButton", "sync False ACCEPT|hide Consent False", "None" },
        { DialogType.PrivacySettings, "accepted", "", "PrivacySettings_TermsOfServiceButton", "terms page PrivacySettings|hide PrivacySettings False", "None" },
        { DialogType.PrivacySettings, "accepted", "", "PrivacySettings_PrivacyPolicyButton", "privacy page PrivacySettings|hide PrivacySettings False", "None" },
        { DialogType.PrivacySettings, "accepted", "", "PrivacySettings_ChangeConsentStatusButton", "", "Consent" },
        { DialogType.PrivacySettings, "", "", "PrivacySettings_DeleteMyDataButton", "", "DeleteMyData" },
        { DialogType.PrivacySettings, "", "", "PrivacySettings_CloseButton", "hide PrivacySettings True", "None" },
        { DialogType.ShowMyData, "", "a@b.co", "ShowMyData_SubmitButton", "show my data a@b.co|hide ShowMyData False", "None" },
        { DialogType.ShowMyData, "", "a@b.co", "ShowMyData_EnterCodeButton", "code a@b.co|hide ShowMyData False", "None" },
        { DialogType.ShowMyData, "", "a@b", "ShowMyData_EnterCodeButton", "code none|hide ShowMyData False", "None" },
        { DialogType.ShowMyData, "", "", "ShowMyData_CloseButton", "hide ShowMyData True", "None" },
        { DialogType.Confirmation, "email", "123456", "Confirmation_SubmitButton", "confirm x@y.com 123456|hide Confirmation False", "None" },
        { DialogType.Confirmation, "email", "", "Confirmation_RequestNewCodeButton", "new code x@y.com|hide Confirmation False", "None" },
        { DialogType.Confirmation, "email", "", "Confirmation_CloseButton", "hide Confirmation True", "None" },
        { DialogType.Success, "", "", "Success_OkButton", "hide Success False", "None" },
        { DialogType.DeleteMyData, "", "", "DeleteMyData_YesButton", "delete True|hide DeleteMyData False", "None" },
        { DialogType.DeleteMyData, "", "", "DeleteMyData_CancelButton", "delete False|hide DeleteMyData False", "None" },
        { DialogType.DeleteMyData, "", "", "DeleteMyData_CloseButton", "hide DeleteMyData True", "None" },
        { DialogType.DeleteMyDataConfirmation, "", "", "DeleteMyDataConfirmation_YesButton", "delete confirmed True|hide DeleteMyDataConfirmation False", "None" },
        { DialogType.DeleteMyDataConfirmation, "", "", "DeleteMyDataConfirmation_CancelButton", "delete confirmed False|hide DeleteMyDataConfirmation False", "None" },
        { DialogType.DeleteMyDataConfirmation, "", "", "DeleteMyDataConfirmation_CloseButton", "hide DeleteMyDataConfirmation True", "None" },
        { DialogType.DeletedData, "", "", "DeletedData_OkButton", "deleted|hide DeletedData False", "None" },
        { DialogType.Error, "", "", "Error_OkButton", "hide Error False", "None" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_reaches_its_controller_result(DialogType type, string options, string typed, string button, string reported, string after)
    {
        Show(type, Options(options));
        // Rows without text skip the typing, so the field is not even clicked.
        if (typed.Length > 0)
        {
            // Only rows for these two dialogs carry text, so two field names are enough.
            string field = type == DialogType.ShowMyData ? "ShowMyData_EmailInput" : "Confirmation_CodeInput";
            Type(field, typed);
        }
        // Cleared after opening and typing, so the comparison covers the button alone.
        m_events.Clear();
        Click(button);
        // The whole list is compared, so an extra event or a different order fails as well.
        Assert.Equal(reported, string.Join("|", m_events));
        Assert.Equal(after, m_controller.CurrentDialogType.ToString());
        // No button in these rows may end the application; the notice's exit button has its own
        // test.
        Assert.False(m_host.QuitRequested);
    }

    [Fact]
    public void The_notices_exit_button_ends_the_application()
    {
        Show(DialogType.Notice);
        Click("Notice_ExitButton");
        Assert.True(m_host.QuitRequested);
        // Quitting raises neither an answer nor a hide, so leaving cannot be mistaken for
        // accepting or refusing the terms.
        Assert.Empty(m_events);
    }

    [Theory]
    // kept answer, switch presses before OK, what OK reports, the label and the switch just before OK
    [InlineData(ConsentStatus.ACCEPT, 0, "sync False ACCEPT", "ON", true)]
    [InlineData(ConsentStatus.ACCEPT, 2, "sync False ACCEPT", "ON", true)]
    [InlineData(ConsentStatus.ACCEPT, 1, "sync True DENY", "OFF", false)]
    [InlineData(ConsentStatus.DENY, 1, "sync True ACCEPT", "ON", true)]
    [InlineData(ConsentStatus.DENY, 0, "sync False DENY", "OFF", false)]
    [InlineData(ConsentStatus.NO_RESPONSE, 3, "sync True ACCEPT", "ON", true)]
    public void Consent_ok_reports_a_change_only_when_the_switch_moved_the_answer(ConsentStatus kept, int presses, string reported, string label, bool on)
    {
        Show(DialogType.Consent, new() { [DialogOptions.CONSENT_STATUS] = kept });
        // Without the allow-deny option the dialog offers the switch and OK in place of the two
        // answer buttons.
        Assert.True(Shown("Consent_OkButton"));
        Assert.False(Shown("Consent_AcceptButton"));
        // Each press flips the switch. From ACCEPT, two presses lead back to ACCEPT, which is
        // reported as no change. NO_RESPONSE starts as off, so three presses give on, off, on and
        // end at ACCEPT, which is a change.
        for (int i = 0; i < presses; i++)
        {
            Click("Consent_Switch");
        }
        Assert.Equal(label, Widget<UiLabel>("Consent_Status").Text);
        // The state shows in three ways, and all must agree: the label, the place of the handle
        // and which of the two graphics is visible.
        Assert.Equal(on ? SwitchButton.k_handleOnX : SwitchButton.k_handleOffX, Widget<UiPanel>("Consent_Switch_Handle").Position.X);
        Assert.Equal(on, Shown("Consent_Switch_On"));
        Assert.Equal(!on, Shown("Consent_Switch_Off"));
        m_events.Clear();
        Click("Consent_OkButton");
        Assert.Equal(reported + "|hide Consent False", string.Join("|", m_events));
    }

    [Fact]
    public void A_changed_answer_is_not_carried_into_the_next_opening()
    {
        Show(DialogType.Consent, new() { [DialogOptions.CONSENT_STATUS] = ConsentStatus.ACCEPT });
        // Turns the kept ACCEPT into a pending DENY, which the following OK reports and which must
        // then be forgotten.
        Click("Consent_Switch");
        Click("Consent_OkButton");
        // Reopened with the same kept answer (the change was not taken): the switch and the label show it again.
        Show(DialogType.Consent, new() { [DialogOptions.CONSENT_STATUS] = ConsentStatus.ACCEPT });
        Assert.Equal("ON", Widget<UiLabel>("Consent_Status").Text);
        // The switch is checked through its component as well as its label, since either could
        // keep the old state by itself.
        Assert.True(Dialog<ConsentDialog>().m_changeStatusButton!.SceneObject.GetComponent<SwitchButton>()!.IsChecked);
        Assert.Null(Dialog<ConsentDialog>().PendingStatus);
        m_events.Clear();
        Click("Consent_OkButton");
        // A DENY left over from the first opening would be reported here as "sync True DENY".
        Assert.Equal("sync False ACCEPT|hide Consent False", string.Join("|", m_events));
    }

    [Fact]
    public void Regaining_the_focus_switches_the_phrases_to_the_devices_language()
    {
        // The device's language comes from this function, which answers LANG with a German locale
        // and any other name with null.
        m_host.AddModule(new Application(m_host, new DeviceInfo(environment: name => name == "LANG" ? "de_DE.UTF-8" : null)));
        Show(DialogType.Consent, new() { [DialogOptions.CONSENT_STATUS] = ConsentStatus.DENY });
        Assert.Equal("OFF", Widget<UiLabel>("Consent_Status").Text);
        m_host.SetPaused(true);
        Frame();
        // Losing the focus changes nothing yet; the language is taken over on the return.
        Assert.Equal(SupportedLanguage.EN, Translator.Instance.Language);
        m_host.SetPaused(false);
        Frame();
        Assert.Equal(SupportedLanguage.DE, Translator.Instance.Language);
        // A press makes the dialog write its status label again, now from the German phrases. The
        // first press turns the kept DENY on, the second turns it off again.
        Click("Consent_Switch");
        Assert.Equal("Ja", Widget<UiLabel>("Consent_Status").Text);
        Click("Consent_Switch");
        Assert.Equal("Abbrechen", Widget<UiLabel>("Consent_Status").Text);
    }

    [Theory]
    [InlineData(false, 647f)]
    [InlineData(true, 547f)]
    public void Privacy_settings_are_647_high_or_547_when_consent_was_never_asked(bool skipConsent, float height)
    {
        Show(DialogType.PrivacySettings, new() { [DialogOptions.SKIP_CONSENT] = skipConsent, [DialogOptions.CONSENT_STATUS] = ConsentStatus.NO_RESPONSE });
        // Kept in a variable because the same panel is measured again after the second opening.
        UiWidget dialog = Widget<UiPanel>("PrivacySettingsDialog");
        Assert.Equal(height, dialog.Size.Y);
        // Skipping consent removes this one button, and the dialog is 100 units lower for it.
        Assert.Equal(!skipConsent, Shown("PrivacySettings_ChangeConsentStatusButton"));
        Assert.False(Shown("PrivacySettings_ShowMyDataButton"));
        foreach (string button in new[] { "PrivacySettings_TermsOfServiceButton", "PrivacySettings_PrivacyPolicyButton", "PrivacySettings_DeleteMyDataButton", "PrivacySettings_CloseButton" })
        {
            Assert.True(Inside(Widget<UiWidget>(button).ScreenRect, dialog.ScreenRect), button + " inside the dialog");
        }
        // Opened the other way next: the buttons follow.
        m_controller.HideDialog(true);
        Show(DialogType.PrivacySettings, new() { [DialogOptions.SKIP_CONSENT] = !skipConsent });
        // The expectation is turned around: a run that started at 647 must now measure 547, and
        // the other way about.
        Assert.Equal(skipConsent ? 647f : 547f, dialog.Size.Y);
        Assert.True(Inside(Widget<UiWidget>("PrivacySettings_DeleteMyDataButton").ScreenRect, dialog.ScreenRect));
    }

    [Fact]
    public void A_confirmation_without_an_email_leaves_show_my_data_on_screen_with_its_error_line()
    {
        Show(DialogType.ShowMyData);
        Type("ShowMyData_EmailInput", "a@b.co");
        // Leaves the address dialog in the usual way, so the confirmation below starts from the
        // state a player would be in.
        Click("ShowMyData_EnterCodeButton");
        Show(DialogType.Confirmation, new() { [DialogOptions.CONFIRMATION_EMAIL] = "" });
        // Extra frames, so that a switch back or a late change of dialog would have happened
        // before the checks.
        Frames(5);
        Assert.Equal(DialogType.ShowMyData, m_controller.CurrentDialogType);
        Assert.False(Dialog<ConfirmationDialog>().SceneObject.ActiveSelf);
        Assert.True(Shown("ShowMyData_Error"));
        // The address typed earlier is gone, so the player starts again with an empty field.
        Assert.Equal("", Widget<UiTextInput>("ShowMyData_EmailInput").Text);
        // A single letter is no valid address, yet it hides the error: typing alone does that,
        // without a new check.
        Type("ShowMyData_EmailInput", "a");
        Assert.False(Shown("ShowMyData_Error"));
    }

    [Theory]
    [InlineData(DialogType.ShowMyData, "ShowMyData_EmailInput", "a@b.c", "ShowMyData_SubmitButton", "ShowMyData_Error")]
    [InlineData(DialogType.ShowMyData, "ShowMyData_EmailInput", "", "ShowMyData_SubmitButton", "ShowMyData_Error")]
    [InlineData(DialogType.Confirmation, "Confirmation_CodeInput", "", "Confirmation_SubmitButton", "Confirmation_Error")]
    public void A_refused_input_shows_the_error_line_and_typing_hides_it(DialogType type, string field, string typed, string submit, string error)
    {
        // The confirmation dialog needs an address to open at all; without one the controller
        // falls back to the address dialog.
        Show(type, Options(type == DialogType.Confirmation ? "email" : ""));
        Assert.False(Shown(error));
        // For the empty cases the field stays untouched, so submitting is tried on a dialog just
        // opened.
        if (typed.Length > 0)
        {
            Type(field, typed);
        }
        m_events.Clear();
        Click(submit);
        // A refusal raises nothing, and that includes the hide event.
        Assert.Empty(m_events);
        Assert.Equal(type, m_controller.CurrentDialogType);
        Assert.True(Shown(error));
        // The error must last over further frames and go away only through typing.
        Frames(3);
        Assert.True(Shown(error));
        Type(field, "1");
        Assert.False(Shown(error));
    }

    /// <summary>
    /// The refused addresses each break one thing: an ending of one letter, a space, no dot in the
    /// domain, an ending of seven letters, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("first.last-x@mail.example.info", true)]
    [InlineData("a@b.c", false)]
    [InlineData("a b@c.de", false)]
    [InlineData("a@bde", false)]
    [InlineData("a@b.toolong", false)]
    [InlineData("", false)]
    public void An_email_address_needs_a_dotted_domain_ending_in_two_to_four_letters(string text, bool valid) =>
        Assert.Equal(valid, GDPREmail.IsValid(text));

    [Theory]
    [InlineData(false, "Something went wrong", "We couldn't handle your request.")]
    [InlineData(true, "Connection Error", "requires an active internet connection")]
    public void The_error_dialog_tells_a_connection_error_apart(bool connection, string title, string body)
    {
        Show(DialogType.Error, new() { [DialogOptions.CONNECTION_ERROR] = connection });
        Assert.Equal(title, Widget<UiLabel>("Error_Title").Text);
        // Only a part of the body is compared, enough to tell the two messages apart.
        Assert.Contains(body, GDPRText.Shown(Widget<UiWidget>("Error_Body")));
        Assert.Equal("OK", Widget<UiButton>("Error_OkButton").Text);
    }

    [Theory]
    [InlineData(false, "By tapping ACCEPT you agree to Lintrove's Terms of Service and acknowledge Lintrove's Privacy Policy applies.")]
    [InlineData(true, "Orrowin is now part of the Lintrove family of games. By tapping ACCEPT you agree to Lintrove's Terms of Service")]
    public void The_notice_names_the_publisher_and_for_an_existing_player_the_game(bool existing, string text)
    {
        Show(DialogType.Notice, new() { [DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO] = existing });
        // Only the beginning is compared. For an existing player a sentence about the game comes
        // first and the usual text follows it.
        Assert.StartsWith(text, GDPRText.Shown(Widget<UiWidget>("Notice_Body")));
    }

    [Theory]
    [InlineData(DialogType.Notice, "tosLink", "terms page Notice")]
    [InlineData(DialogType.Notice, "privacyPolicyLink", "privacy page Notice")]
    [InlineData(DialogType.Consent, "legalAds", "legal ads page Consent")]
    public void A_click_on_a_link_in_a_dialogs_body_asks_for_its_page(DialogType type, string link, string reported)
    {
        // Subscribed here and not in the constructor, as only this test opens the legal ads page.
        m_controller.OnLegalAdsOpenRequest += t => m_events.Add("legal ads page " + t);
        Show(type, Options("allow deny"));
        UiRichLabel body = Widget<UiRichLabel>(type + "_Body");
        // A link can be split into several runs, and any of them will do. Click is not used
        // because it aims at the middle of the whole label, where there may be no link.
        Rect word = body.Runs.First(r => r.Link == link).Rect;
        m_device.Press(word.Center.X, word.Center.Y);
        Frame();
        m_device.Release();
        Frame();
        Assert.Equal([reported], m_events);
        // The dialog stays open behind the page, unlike with the page buttons in the privacy
        // settings, which hide it.
        Assert.Equal(type, m_controller.CurrentDialogType);
    }

    [Fact]
    public void The_template_is_a_passive_holder_of_every_dialog_with_its_texts_inside_their_boxes()
    {
        // Two controllers are in the scene: the one under test and the one that came with the
        // holder template.
        GDPRDialogController holder = m_host.FindAll<GDPRDialogController>().Single(c => c != m_controller);
        Assert.True(holder.IsDummy);
        Assert.Equal(GDPRDialogTemplates.k_templateName, holder.Name);
        Assert.Equal(GDPRDialogTemplates.k_overlayName, holder.m_overlay?.Name);
        Assert.Equal(GDPRDialogTemplates.k_loadingName, holder.m_loading?.Name);
        Assert.False(holder.m_loading!.ActiveSelf);
        foreach (DialogType type in Enum.GetValues<DialogType>().Where(t => t != DialogType.None))
        {
            SceneObject dialog = holder.GetDialog(type)!;
            Assert.Equal(type + "Dialog", dialog.Name);
            // Both controllers give the very same object, so the dialogs are shared and not
            // copied, and each dialog reports to the controller under test and not to the passive
            // holder.
            Assert.Same(dialog, m_controller.GetDialog(type));
            Assert.Same(m_controller, dialog.GetComponent<IGDPRControllerAware>()!.GetGDPRDialogController());
            Assert.Equal(type, dialog.GetComponent<IGDPRControllerAware>()!.GetDialogType());

            // The confirmation gets an address, because without one it would not be shown and the
            // checks below would look at another dialog.
            Show(type, type == DialogType.Confirmation ? Options("email") : Options("allow deny"));
            Assert.True(dialog.ActiveSelf);
            Frames(2);
            Rect box = dialog.GetComponent<UiWidget>()!.ScreenRect;
            Assert.True(Inside(box, new Rect(0f, 0f, k_screen.X, k_screen.Y)), type + " on the screen");
            var widgets = new List<UiWidget>();
            dialog.GetComponentsInChildren(widgets);
            // Only visible texts are measured; hidden ones, such as an error line, may hold
            // anything.
            List<UiWidget> texts = widgets.Where(w => w is UiLabel or UiRichLabel && w.SceneObject.ActiveInHierarchy).ToList();
            foreach (UiWidget label in texts)
            {
                string shown = GDPRText.Shown(label);
                // A brace left in the text would be a placeholder that was not filled in, and an
                // angle bracket a tag that was not interpreted.
                Assert.DoesNotContain("{", shown);
                Assert.DoesNotContain("<", shown);
                // The height the text needs is scaled before it is compared with the screen
                // rectangle, with one unit allowed for rounding.
                Assert.True(GDPRText.PreferredHeight(label) * label.Scale <= label.ScreenRect.Height + 1f, $"{label.Name} fits its box");
                Assert.True(Inside(label.ScreenRect, box), label.Name + " inside its dialog");
            }
            foreach (UiButton button in widgets.OfType<UiButton>().Where(b => b.SceneObject.ActiveInHierarchy))
            {
                Assert.True(Inside(button.ScreenRect, box), button.Name + " inside its dialog");
                Assert.DoesNotContain("{", button.Text ?? "");
                // Nothing drawn over a button but its own parts.
                foreach (UiWidget label in texts.Where(l => l.SceneObject.Parent != button.SceneObject && GDPRText.Shown(l).Length > 0))
                {
                    // The label's box is cut to the height of its text. A box 100 high holding 40
                    // of text counts as 40, so its empty lower part may reach over a button.
                    var text = label.ScreenRect with { Height = GDPRText.PreferredHeight(label) * label.Scale };
                    Assert.False(Overlap(text, button.ScreenRect), $"{label.Name} over {button.Name}");
                }
            }
            // Closes this dialog before the next type is shown, so each one is measured alone.
            m_controller.HideDialog(true);
        }
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: a left edge at -0.4 still counts as inside an
    /// outer edge at 0, one at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at 100
    /// and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
