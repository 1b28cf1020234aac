/*
 * Switches purchases off and on behind a reading test. The entry dialog shows the current setting,
 * and its button opens the gate in its place, where the typed digits must match a code shown as
 * words. A match flips the setting, refreshes the purchase buttons, reports and saves the change
 * and shows a result popup; a mismatch starts again with another code. The Build methods lay the
 * dialogs out, and InitFromDefinition then fills in the texts that depend on the setting. The
 * number words are shared through the game context, while the code belongs to one gate.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.ui.dialogs;

/// <summary>The no-purchase mode's entry: whether the mode is on, and the button to the parental gate that switches it.</summary>
public sealed class Modal_NoPurchaseModeEntry : Component, IModalDialog
{
    public const string k_template = "ModalNoPurchaseModeEntry";
    public const string k_toggleName = "NoPurchaseModeToggleButton";
    public const string k_closeName = "NoPurchaseModeEntryCloseBox";
    public static readonly Vector2 k_size = new(560f, 320f);

    public Component_WUI_UITransition? m_transitioner;
    public UiLabel? m_currentSettingLabel;
    public UiLabel? m_toggleButtonText;

    /// <summary>"- On -" or "- Off -" in the current language.</summary>
    public static string StateText(bool on) => "- " + ScriptLocalization.Get(on ? "Script/On" : "Script/Off") + " -";

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Build has normally set this already; the lookup only serves a controller that was put on
        // its object some other way.
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        // Read once, so the label and the button cannot disagree: with the mode on, the label says
        // "- On -" and the button offers to disable it.
        bool on = Game.NoPurchaseModeOn;
        if (m_currentSettingLabel != null)
        {
            m_currentSettingLabel.Text = ScriptLocalization.Script.NoPurchaseMode_CurrentSetting.Replace("{0}", StateText(on), StringComparison.Ordinal);
        }
        if (m_toggleButtonText != null)
        {
            m_toggleButtonText.Text = ScriptLocalization.Get(on ? "Script/Button_Disable" : "Script/Button_Enable");
        }
    }

    /// <summary>
    /// Changes nothing itself. The gate takes this dialog's place, and the mode flips only after a
    /// right code there.
    /// </summary>
    public void TogglePressed() => PopupManager.Show(Modal_NoPurchaseModeToggle.k_template, PopupAdditionMode.REPLACE);

    public void ClosePressed() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Modal_NoPurchaseModeEntry>();
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        // The title does not depend on the mode, so it is set here once and InitFromDefinition
        // leaves it alone.
        DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X).Text = ScriptLocalization.Get("Script/NoPurchaseMode_Title");
        controller.m_currentSettingLabel = SettingsSubDialogs.Label(host, dialog, "CurrentSetting", 28f, 90f, size.X - 56f, 110f, 24f, wrap: true);
        // Centred near the bottom edge: x is (560 - 220) / 2 = 170 and y is 320 - 86 = 234, so the
        // button ends at 290, 30 above the edge.
        UiButton toggle = DialogTemplates.Button(host, dialog, k_toggleName, DialogTemplates.k_orangeButtonColor, (size.X - 220f) / 2f, size.Y - 86f, 220f, 56f);
        // The text is a child stretched over the button, so it must not be a raycast target, or it
        // could take the press meant for the button.
        controller.m_toggleButtonText = new SceneObject(host, "Text", toggle.SceneObject).AddComponent(new UiLabel { FontSize = 24f, Color = Color.White, RaycastTarget = false });
        controller.m_toggleButtonText.SetStretch(4f);
        toggle.Clicked += _ => controller.TogglePressed();
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.SceneObject.Name = k_closeName;
        close.Clicked += _ => controller.ClosePressed();
        return dialog;
    }
}

/// <summary>
/// The parental gate of the no-purchase mode: a random four-digit code spelled out in words that must be typed
/// as digits. A right code switches the mode (on while purchases are allowed, else off); a wrong one draws a new code.
/// </summary>
public sealed class Modal_NoPurchaseModeToggle : Component, IModalDialog
{
    public const string k_template = "ModalChildModeToggle";
    public const string k_inputName = "NoPurchaseCodeInput";
    public const string k_enterName = "NoPurchaseCodeEnter";
    public const string k_closeName = "NoPurchaseGateCloseBox";
    /// <summary>
    /// The setting's name as passed to Track.SettingChanged; changing it would split the tracked
    /// setting in two.
    /// </summary>
    public const string k_childModeSetting = "Child Mode";
    public const int k_codeLength = 4;
    public static readonly Vector2 k_size = new(580f, 420f);

    /// <summary>What one game holds: the number words, read once in the language current at the first opening.</summary>
    private sealed class State
    {
        /// <summary>
        /// Null until InitDigits has read all ten words; after that it is not replaced.
        /// </summary>
        public Dictionary<int, string>? Digits;
    }

    /// <summary>
    /// Fetched from the current game context on each use rather than kept in a static field, so the
    /// words belong to that game and not to the process.
    /// </summary>
    private static State S => GameContext.Current.Get<State>();

    /// <summary>Digit to its number word; null until the gate first opens in this run.</summary>
    public static IReadOnlyDictionary<int, string>? Digits => S.Digits;

    public Component_WUI_UITransition? m_transitioner;
    public UiLabel? m_headerLabel;
    public UiLabel? m_bodyLabel;
    public UiLabel? m_codeLabel;
    public UiTextInput? m_input;
    /// <summary>
    /// The digits the typed text must equal. It is a string because a number would lose a leading
    /// zero: 0427 would become 427.
    /// </summary>
    public string m_code = "-1";
    /// <summary>
    /// Keeps OnEnable from filling in the dialog before the first InitFromDefinition; it is not
    /// cleared afterwards.
    /// </summary>
    private bool m_initialised;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        m_initialised = true;
        SetInfo();
    }

    protected override void OnEnable()
    {
        // A gate that is enabled again gets texts for the present setting and a fresh code, so a
        // code seen at an earlier opening no longer works.
        if (m_initialised)
        {
            SetInfo();
        }
    }

    /// <summary>Number words, the texts for the way the mode will switch, and a fresh code.</summary>
    public void SetInfo()
    {
        InitDigits();
        // The texts follow whether purchases are possible now: if they are, a right code will turn
        // the mode on. ValidCodeEntered makes the same test.
        bool enabling = Game.CanMakePurchase;
        SetText(m_bodyLabel, ScriptLocalization.Get(enabling ? "Script/Dialog_NoPurchaseMode_Directions_Enable" : "Script/Dialog_NoPurchaseMode_Directions_Disable"));
        SetText(m_headerLabel, ScriptLocalization.Get(enabling ? "Script/NoPurchaseMode_Enable" : "Script/NoPurchaseMode_Disable"));
        GenerateNewCode();
    }

    public static void InitDigits()
    {
        State s = S;
        // Later calls end here, so the words stay in the language of the first call even if the
        // language changes.
        if (s.Digits != null)
        {
            return;
        }
        var digits = new Dictionary<int, string>(10);
        for (int i = 1; i <= 9; i++)
        {
            digits[i] = ScriptLocalization.Get("Script/Number_" + i.ToString(CultureInfo.InvariantCulture));
        }
        digits[0] = ScriptLocalization.Get("Script/Number_0");
        // Stored only once all ten words are in, so a reader of Digits sees either null or the
        // full set.
        s.Digits = digits;
    }

    /// <summary>Four digits drawn one after the other; the code keeps a leading zero, the label shows the words.</summary>
    public void GenerateNewCode()
    {
        // Lets this method run without SetInfo before it; the S.Digits! on the next line relies on
        // it.
        InitDigits();
        IReadOnlyDictionary<int, string> digits = S.Digits!;
        var code = new StringBuilder(k_codeLength);
        var words = new StringBuilder();
        for (int i = 0; i < k_codeLength; i++)
        {
            // The dictionary holds ten words with the keys 0 to 9, so the bounds passed are 0 and
            // 9 and the result can be used as a key. Digits may repeat.
            int digit = Globals.RandomInt(0, digits.Count - 1);
            code.Append(digit.ToString(CultureInfo.InvariantCulture));
            if (i > 0)
            {
                words.Append(' ');
            }
            words.Append(digits[digit]);
        }
        // The code and the label are set from the same draws and must change together. Draws of 0,
        // 4, 2 and 7 give "0427" and the four words for them, parted by single spaces.
        m_code = code.ToString();
        SetText(m_codeLabel, words.ToString());
    }

    /// <summary>The typed text without its blanks against the code.</summary>
    public void TryEnterValidCode()
    {
        string typed = m_input?.Text ?? "";
        var digits = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            // Blanks are dropped wherever they stand, so "04 27" is compared as "0427". Other
            // characters stay and make the comparison fail.
            if (!char.IsWhiteSpace(c))
            {
                digits.Append(c);
            }
        }
        // A text comparison, so the leading zero has to be typed too. An empty or blank field
        // counts as a wrong try and also costs the player the present code.
        if (digits.Length > 0 && digits.ToString() == m_code)
        {
            ValidCodeEntered();
        }
        else
        {
            InvalidCodeEntered();
        }
    }

    public void ValidCodeEntered()
    {
        // The direction is decided now, from the present setting, not from the texts SetInfo chose
        // when the gate opened.
        if (Game.CanMakePurchase)
        {
            EnableNoPurchaseMode();
        }
        else
        {
            DisableNoPurchaseMode();
        }
    }

    public void InvalidCodeEntered()
    {
        // The old code is dropped first, so each guess faces a new one and digits cannot be ruled
        // out from try to try.
        GenerateNewCode();
        if (m_input != null)
        {
            m_input.Text = "";
        }
        // Takes the place of the directions until SetInfo next runs.
        SetText(m_bodyLabel, ScriptLocalization.Script.NoPurchaseMode_IncorrectCode);
    }

    public void EnableNoPurchaseMode() => Switch(true);

    public void DisableNoPurchaseMode() => Switch(false);

    private void Switch(bool on)
    {
        // Set before the buttons are refreshed and the save is made, so that both work with the
        // new setting.
        Game.NoPurchaseModeOn = on;
        QoAnalyticsHelper.SendNoPurchaseModeEvent(on);
        // Purchase buttons already on screen do not wait for their own next opening; each is told
        // to update here.
        foreach (Component_WUI_PremiumPurchaseButton button in Host.FindAll<Component_WUI_PremiumPurchaseButton>())
        {
            button.UpdateStatusForCurrentNoPurchaseMode();
        }
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(on ? "Script/Dialog_EnableNoPurchaseMode_Title" : "Script/Dialog_DisableNoPurchaseMode_Title"),
            ScriptLocalization.Get(on ? "Script/Dialog_EnableNoPurchaseMode_Body" : "Script/Dialog_DisableNoPurchaseMode_Body")), PopupAdditionMode.REPLACE);
        Track.SettingChanged(k_childModeSetting, on);
        AudioManager? audio = AudioManager.Instance;
        // Without an audio manager the whole call is skipped, including the reading of the sound
        // fields in its argument.
        audio?.Play(on ? audio.SFX_OptionToggleOff : audio.SFX_OptionToggleOn);
        QoSaveLoad.SaveEssentials();
    }

    public void ClosePressed() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    /// <summary>
    /// The labels are optional, so a gate with only some of them wired up still works.
    /// </summary>
    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Registered under k_template by SettingsSubDialogs.Register. The header, body and code labels
    /// stay without text until SetInfo runs.
    /// </summary>
    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Modal_NoPurchaseModeToggle>();
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        controller.m_headerLabel = DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X);
        controller.m_bodyLabel = SettingsSubDialogs.Label(host, dialog, "Body", 28f, 74f, size.X - 56f, 84f, 20f, wrap: true);
        controller.m_codeLabel = new SceneObject(host, "Code", dialog).AddComponent(new UiLabel
        {
            FontSize = 30f,
            Color = DialogTemplates.k_headerColor,
        });
        controller.m_codeLabel.SetRect(28f, 166f, size.X - 56f, 48f);
        // The limit of 16 is well over the four digits, which leaves room for blanks: "0 4 2 7"
        // takes seven characters.
        controller.m_input = new SceneObject(host, k_inputName, dialog).AddComponent(new UiTextInput
        {
            FontSize = 28f,
            MaxLength = 16,
            Placeholder = ScriptLocalization.Get("Script/NoPurchaseMode_CodeHint"),
        });
        controller.m_input.SetRect((size.X - 240f) / 2f, 230f, 240f, 52f);
        // Submitting the field and pressing the button take the same path, so both are checked and
        // both can use up a code.
        controller.m_input.Submitted += _ => controller.TryEnterValidCode();
        UiButton enter = DialogTemplates.Button(host, dialog, k_enterName, DialogTemplates.k_greenButtonColor, (size.X - 180f) / 2f, size.Y - 86f, 180f, 56f);
        enter.Text = ScriptLocalization.Script.Button_Okay;
        enter.Clicked += _ => controller.TryEnterValidCode();
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.SceneObject.Name = k_closeName;
        close.Clicked += _ => controller.ClosePressed();
        return dialog;
    }
}
