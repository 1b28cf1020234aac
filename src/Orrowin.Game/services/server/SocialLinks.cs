using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.services.server;

/// <summary>
/// The pip of unread support mail over its button: its pictures start hidden; a report of "no messages"
/// removes it for good. Nothing feeds it in this edition.
/// </summary>
public sealed class HUD_HelpshiftMailPip : Component
{
    private List<UiImage>? renderers;

    /// <summary>The pictures among its children, once collected.</summary>
    public IReadOnlyList<UiImage>? Renderers => renderers;

    protected override void Start()
    {
        renderers = new List<UiImage>();
        SceneObject.GetComponentsInChildren(renderers, true);
        HideSprites();
    }

    public void ShowSprites() => ToggleSprites(true);

    public void HideSprites() => ToggleSprites(false);

    public void Event_HasNumberOfMessagesChanged(int count) => Event_HasMessagesPollCompleted(count > 0);

    public void Event_HasMessagesPollCompleted(bool hasMessages)
    {
        if (hasMessages)
        {
            ShowSprites();
            return;
        }
        HideSprites();
        Destroy();
    }

    /// <summary>Every collected picture on or off; before they are collected the pip goes instead.</summary>
    public void ToggleSprites(bool on)
    {
        if (renderers == null)
        {
            Destroy();
            return;
        }
        foreach (UiImage image in renderers)
        {
            image.Enabled = on;
        }
    }

    public void PollForMessages()
    {
    }
}

/// <summary>
/// The button to the game's hashtag on the social network: hidden when it starts; pressed, it asks first and
/// the confirm opens the search page of the setting ORROWIN_TWITTER_SEARCH.
/// </summary>
public sealed class Twitter_Button : Singleton<Twitter_Button>
{
    public const string k_header = "Twitter";
    public const string k_bodyTerm = "Script/Twitter_Dialog_Body";
    public const string k_buttonTerm = "Script/Twitter_Dialog_Button";

    public SceneObject? ButtonContainerObj { get; set; }

    protected override void Start() => ButtonContainerObj?.SetActive(false);

    public void Event_Pressed() =>
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(k_header, ScriptLocalization.Get(k_bodyTerm), ScriptLocalization.Get(k_buttonTerm),
            ScriptLocalization.Get("Script/Button_Cancel"), Twitter_Confirmed, null, null, false, true), PopupAdditionMode.STACK);

    /// <summary>The search page; without the setting nothing opens (and the log says so).</summary>
    public void Twitter_Confirmed()
    {
        string address = GameBoot.Options.AddressOf(EditionSettings.TwitterSearch);
        if (address.Length == 0)
        {
            EngineLog.Warning("[Twitter] no search page is set");
            return;
        }
        QoUtils.OpenUrl(address);
    }
}
