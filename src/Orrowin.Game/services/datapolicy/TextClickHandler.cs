using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;

namespace Orrowin.services.datapolicy;

/// <summary>
/// Sits on a rich-text label inside a data-policy dialog and turns a click on one of its links into the dialog
/// controller's request to open a legal page: "tosLink" the terms of service, "privacyPolicyLink" the privacy
/// policy, "corvPrivacyPolicyLink" the engine maker's privacy policy, "legalAds" the advertising notice. The
/// dialog is the nearest of the label's object and its ancestors (five objects at most) whose name ends with "Dialog".
/// </summary>
public sealed class TextClickHandler : Component
{
    public const string k_tosLink = "tosLink";
    public const string k_privacyPolicyLink = "privacyPolicyLink";
    public const string k_corvPrivacyPolicyLink = "corvPrivacyPolicyLink";
    public const string k_legalAdsLink = "legalAds";

    private const int k_maxSearchedObjects = 5;

    private IGDPRControllerAware? m_dialog;
    private UiRichLabel? m_label;

    protected override void OnEnable()
    {
        m_label = SceneObject.GetComponent<UiRichLabel>();
        if (m_label != null)
        {
            m_label.RaycastTarget = true;
            m_label.Clicked += OnLabelClicked;
        }
    }

    protected override void OnDisable()
    {
        if (m_label != null)
        {
            m_label.Clicked -= OnLabelClicked;
            m_label = null;
        }
    }

    private void OnLabelClicked(UiRichLabel label, Vector2 screenPoint) => OnPointerClick(screenPoint);

    /// <summary>A click at a screen point on the label.</summary>
    public void OnPointerClick(Vector2 screenPoint)
    {
        m_dialog ??= FindDialog();
        if (m_dialog == null)
        {
            EngineLog.Error("TextClickHandler should be used with IGDPRControllerAware.");
            return;
        }
        UiRichLabel? label = SceneObject.GetComponent<UiRichLabel>();
        if (label == null)
        {
            EngineLog.Error("TextClickHandler should be used with RichTextLabel.");
            return;
        }
        string? link = label.LinkAt(screenPoint);
        if (link == null)
        {
            return;
        }
        GDPRDialogController? controller = m_dialog.GetGDPRDialogController();
        if (controller == null)
        {
            EngineLog.Error("TextClickHandler: the dialog " + SceneObject.Name + " belongs to has no controller; the link \"" + link + "\" opens nothing.");
            return;
        }
        DialogType type = m_dialog.GetDialogType();
        switch (link)
        {
            case k_tosLink:
                controller.HandleTermsOfServiceOpenRequest(type);
                break;
            case k_privacyPolicyLink:
                controller.HandlePrivacyPolicyOpenRequest(type);
                break;
            case k_corvPrivacyPolicyLink:
                controller.HandleCorvPrivacyPolicyOpenRequest(type);
                break;
            case k_legalAdsLink:
                controller.HandleLegalAdsOpenRequest(type);
                break;
        }
    }

    /// <summary>The dialog component on the first of this object and its ancestors (five at most) named "…Dialog".</summary>
    private IGDPRControllerAware? FindDialog()
    {
        SceneObject? o = SceneObject;
        for (int i = 0; i < k_maxSearchedObjects && o != null; i++, o = o.Parent)
        {
            if (o.Name.Length > 0 && o.Name.EndsWith("Dialog", StringComparison.Ordinal))
            {
                return o.GetComponent<IGDPRControllerAware>();
            }
        }
        return null;
    }
}
