using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.data;

/// <summary>The text of the components a localized text can sit on: widget labels, world texts and the game's own labels.</summary>
public static class TextComponents
{
    public static string GetText(Component? component) => component switch
    {
        UiLabel label => label.Text,
        UiButton button => button.Text ?? "",
        TextRenderer text => text.Text,
        ITextLabel label => label.Text,
        _ => "",
    };

    public static void SetText(Component? component, string text)
    {
        switch (component)
        {
            case UiLabel label:
                label.Text = text;
                break;
            case UiButton button:
                button.Text = text;
                break;
            case TextRenderer renderer:
                renderer.Text = text;
                break;
            case ITextLabel label:
                label.Text = text;
                break;
        }
    }
}

/// <summary>
/// The polling both localized components share: a check at creation, then (while polling is on) on every
/// 21st frame; a check that finds another language than last time runs the component's update.
/// </summary>
public abstract class LocalizationPoller : Component
{
    public const int k_pollEveryNUpdates = 20;

    public bool m_pollForLanguageUpdate;
    protected int m_currentPollStep;
    protected string m_thisObjectsMostRecentLanguageCode = "";

    protected override void Start()
    {
        if (ReadyAtCreation())
        {
            CheckForLanguageChange();
        }
    }

    protected override void Update()
    {
        if (!m_pollForLanguageUpdate)
        {
            return;
        }
        if (m_currentPollStep > k_pollEveryNUpdates - 1)
        {
            m_currentPollStep = 0;
            CheckForLanguageChange();
        }
        else
        {
            m_currentPollStep++;
        }
    }

    /// <summary>The language the component last updated for ("" before its first update).</summary>
    public string MostRecentLanguageCode => m_thisObjectsMostRecentLanguageCode;

    protected virtual bool ReadyAtCreation() => true;

    protected void CheckForLanguageChange()
    {
        string code = LanguageManager.CurrentLangaugeCode;
        if (code != m_thisObjectsMostRecentLanguageCode)
        {
            UpdateForLanguage(code);
        }
    }

    protected abstract void UpdateForLanguage(string code);
}

/// <summary>Shows its object only in English, only in other languages, in both or in neither.</summary>
public sealed class Localization_ObjectHiderShower : LocalizationPoller
{
    public bool m_showInEnglish;
    public bool m_showInNonEnglish = true;

    protected override void UpdateForLanguage(string code)
    {
        m_thisObjectsMostRecentLanguageCode = code;
        bool english = LanguageManager.CurrentLanguageIsEnglish;
        SceneObject.SetActive(english ? m_showInEnglish : m_showInNonEnglish);
    }
}

/// <summary>
/// Keeps a displayed text in step with the current language: the text of a term key with fixed texts before
/// and after it and an optional number put in for "{#}". It shows the plain text meshes (no language
/// needs the rich-text label here) and hides the rich-text label.
/// </summary>
public sealed class Localization_TextObjectToggler : LocalizationPoller
{
    public const string k_REPLACE_NUMBER_SIGN = "{#}";

    /// <summary>The rich-text label.</summary>
    public Component? m_quorix;

    /// <summary>The plain text meshes (widget labels or world texts).</summary>
    public Component[] m_engineTextObjs = [];

    private string m_locKey = "";
    private string m_unlocalizedPrepend = "";
    private string m_unlocalizedAppend = "";
    private string m_unlocalizedReplace = "";

    public string LocKey => m_locKey;

    public static string GetText_ByLocKey(string locKey, string prepend = "", string append = "", string replace = "") =>
        Compose(locKey, prepend, append, replace);

    public void SetText_ByLocKey(string locKey, string prepend = "", string append = "", string replace = "")
    {
        m_locKey = locKey ?? "";
        if (m_locKey.Length == 0)
        {
            return;
        }
        m_unlocalizedPrepend = prepend ?? "";
        m_unlocalizedAppend = append ?? "";
        m_unlocalizedReplace = replace ?? "";
        ShowText();
    }

    /// <summary>Shows a text as it is; the stored key stays, so a later language change shows the key's text again.</summary>
    public void SetText(string text, string prepend = "", string append = "")
    {
        m_unlocalizedPrepend = prepend ?? "";
        m_unlocalizedAppend = append ?? "";
        SetOnAll(m_unlocalizedPrepend + text + m_unlocalizedAppend);
    }

    public string GetText() =>
        m_quorix != null ? TextComponents.GetText(m_quorix) : m_engineTextObjs.Length > 0 ? TextComponents.GetText(m_engineTextObjs[0]) : "";

    public bool IsQuorixActive() => m_quorix != null && m_quorix.SceneObject.ActiveSelf;

    public bool IsEngineTextMeshActive() => m_engineTextObjs.Length > 0 && m_engineTextObjs[0] != null && m_engineTextObjs[0].SceneObject.ActiveSelf;

    public SceneObject? GetActiveTextSceneObject() =>
        IsQuorixActive() ? m_quorix!.SceneObject : IsEngineTextMeshActive() ? m_engineTextObjs[0].SceneObject : null;

    protected override bool ReadyAtCreation()
    {
        if (m_engineTextObjs.Length == 0)
        {
            GuiManager.ErrorMessage("Localization_TextObjectToggler has no m_engineTextObjs set. This needs at least one Engine Text Mesh.");
            SceneObject.SetActive(false);
            return false;
        }
        if (m_quorix == null)
        {
            GuiManager.ErrorMessage(SceneObject.Name + "-Localization_TextObjectToggler has a null m_quorix set. This is required to be set.");
            SceneObject.SetActive(false);
            return false;
        }
        return true;
    }

    protected override void UpdateForLanguage(string code)
    {
        m_thisObjectsMostRecentLanguageCode = code;
        bool rich = LanguageManager.CurrentLanguageSupportsQuorix;
        // The label's own object may be this one; never hide the toggler itself through it.
        if (m_quorix != null && m_quorix.SceneObject != SceneObject)
        {
            m_quorix.SceneObject.SetActive(rich);
        }
        foreach (Component mesh in m_engineTextObjs)
        {
            if (mesh != null && mesh.SceneObject != SceneObject)
            {
                mesh.SceneObject.SetActive(!rich);
            }
        }
        ShowText();
    }

    private void ShowText()
    {
        if (string.IsNullOrEmpty(m_locKey))
        {
            return;
        }
        SetOnAll(Compose(m_locKey, m_unlocalizedPrepend, m_unlocalizedAppend, m_unlocalizedReplace));
    }

    private void SetOnAll(string text)
    {
        TextComponents.SetText(m_quorix, text);
        foreach (Component mesh in m_engineTextObjs)
        {
            TextComponents.SetText(mesh, text);
        }
    }

    private static string Compose(string locKey, string prepend, string append, string replace)
    {
        string text = prepend + ScriptLocalization.Get(locKey) + append;
        return string.IsNullOrEmpty(replace) ? text : text.Replace(k_REPLACE_NUMBER_SIGN, replace, StringComparison.Ordinal);
    }
}
