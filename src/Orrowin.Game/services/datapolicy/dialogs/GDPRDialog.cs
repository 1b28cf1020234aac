using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>
/// What every data-policy dialog shares: the controller that drives it, showing by activation and hiding by
/// deactivation, its buttons wired when its object first wakes, and the phrase tables following the device's
/// language when the application regains focus. The texts themselves are the template's.
/// </summary>
public abstract class GDPRDialog : Component, IGDPRControllerAware
{
    private GDPRDialogController? m_controller;
    private bool m_wired;

    public void SetGDPRDialogController(GDPRDialogController controller) => m_controller = controller;

    public GDPRDialogController? GetGDPRDialogController() => m_controller;

    public abstract DialogType GetDialogType();

    /// <summary>Prepares the dialog from its options and activates it.</summary>
    public virtual bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        SceneObject.SetActive(true);
        return true;
    }

    public bool RequestHide()
    {
        SceneObject.SetActive(false);
        return true;
    }

    /// <summary>The texts are laid out in the template; there is nothing to translate again.</summary>
    public void ReTranslate() { }

    protected GDPRDialogController? Controller => m_controller;

    protected override void Awake()
    {
        if (!m_wired)
        {
            m_wired = true;
            WireButtons();
        }
    }

    protected override void OnEnable() => Host.PauseChanged += OnPauseChanged;

    protected override void OnDisable() => Host.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            DeviceInfo device = Host.GetModule<Application>()?.Device ?? new DeviceInfo();
            Translator.SwitchTranslationViaSystemLanguageString(device.SystemLanguage);
        }
    }

    /// <summary>Hooks the dialog's buttons to its controller (once, at the first wake).</summary>
    protected abstract void WireButtons();

    protected static void OnClick(UiButton? button, Action action)
    {
        if (button != null)
        {
            button.Clicked += _ => action();
        }
    }

    protected static bool Flag(Dictionary<DialogOptions, object>? options, DialogOptions key) =>
        options != null && options.TryGetValue(key, out object? value) && value is true;
}

/// <summary>The check of an e-mail address the player typed.</summary>
public static partial class GDPREmail
{
    [System.Text.RegularExpressions.GeneratedRegex(@"^([\w-\.]+@([\w-]+\.)+[\w-]{2,4})?$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex Pattern();

    /// <summary>A non-empty address of the expected form.</summary>
    public static bool IsValid(string? text) => !string.IsNullOrEmpty(text) && Pattern().IsMatch(text);
}

/// <summary>
/// A dialog with a text field and an error line: the line goes away as soon as the field's text changes.
/// </summary>
public abstract class GDPRInputDialog : GDPRDialog
{
    public UiTextInput? m_input;
    public SceneObject? m_errorLine;
    private string m_lastSeen = "";

    /// <summary>Empties the field (and forgets it, so an error shown with it stays until the player types).</summary>
    protected void ClearInput()
    {
        if (m_input != null)
        {
            m_input.Text = "";
        }
        m_lastSeen = "";
    }

    protected string InputText => m_input?.Text ?? "";

    protected void ShowError(bool shown) => m_errorLine?.SetActive(shown);

    public bool ErrorShown => m_errorLine != null && m_errorLine.ActiveSelf;

    protected override void Update()
    {
        string text = InputText;
        if (text != m_lastSeen)
        {
            m_lastSeen = text;
            if (ErrorShown)
            {
                ShowError(false);
            }
        }
    }
}
