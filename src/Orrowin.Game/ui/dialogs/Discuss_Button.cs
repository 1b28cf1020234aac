using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The camp's button to the players' discussion page: hidden when it starts, shown in the camp while the
/// setting ORROWIN_DISCUSS_PAGE names a page. Pressed, it asks first; the confirm opens the page in the browser.
/// </summary>
public sealed class Discuss_Button : Singleton<Discuss_Button>
{
    public const string k_titleTerm = "Script/Dialog_DiscussConfirm_Title";
    public const string k_bodyTerm = "Script/Dialog_DiscussConfirm_Body";
    public const string k_buttonTerm = "Script/Button_Discuss";
    public const string k_buttonName = "HUD_DiscussButton";
    public const float k_checkSeconds = 1f;

    public SceneObject? ButtonContainerObj { get; set; }

    private float m_untilCheck;

    /// <summary>The discussion page, or empty when none is set.</summary>
    public static string PageAddress => GameBoot.Options.AddressOf(EditionSettings.DiscussPage);

    protected override void Start() => ButtonContainerObj?.SetActive(false);

    /// <summary>
    /// The layout's part: the button shows in the camp while a page is set, checked once a second; a won level
    /// cleared the display for its win, and the button stays away with the rest.
    /// </summary>
    protected override void Update()
    {
        m_untilCheck -= Host.Time.DeltaTime;
        if (m_untilCheck > 0f || ButtonContainerObj == null)
        {
            return;
        }
        m_untilCheck = k_checkSeconds;
        bool wanted = Game.InAHomeArea && PageAddress.Length > 0 && Game.Instance?.CurrentLevel?.State != Orrowin.levels.LevelStateID.Complete;
        if (ButtonContainerObj.ActiveSelf != wanted)
        {
            ButtonContainerObj.SetActive(wanted);
        }
    }

    public void Event_Pressed()
    {
        QoAnalyticsHelper.SendUIEvent("HUD", "Discuss");
        MatchObjectDefinition? focal = MatchObjectDefinition.Definitions.TryGetValue(PrefabDB.kPrefabName_SpeechBubbleWithDragon, out MatchObjectDefinition? d) ? d : null;
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(k_titleTerm), ScriptLocalization.Get(k_bodyTerm),
            ScriptLocalization.Get(k_buttonTerm), ScriptLocalization.Script.Button_Cancel, Discuss_Confirmed, null, null, true, true, focal, false), PopupAdditionMode.STACK);
    }

    /// <summary>The discussion page in the browser; without the setting nothing opens and the log says so.</summary>
    public void Discuss_Confirmed()
    {
        string address = PageAddress;
        if (address.Length == 0)
        {
            EngineLog.Warning("[discuss] no discussion page is set (" + EditionSettings.DiscussPage + ")");
            return;
        }
        QoUtils.OpenUrl(address);
    }

    /// <summary>The button in the bottom left corner above the settings button, hidden until the layout shows it.</summary>
    public static Discuss_Button Create(GameHost host, SceneObject root)
    {
        var holder = new SceneObject(host, "Discuss_Button", root);
        UiButton button = new SceneObject(host, k_buttonName, holder).AddComponent(new UiButton
        {
            Color = new Color(86, 150, 110),
            CornerRadius = 12f,
            FontSize = 20f,
            Text = ScriptLocalization.Get(k_buttonTerm),
        });
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(0f, 1f);
        button.Position = new Vector2(18f, -150f);
        button.Size = new Vector2(150f, 52f);
        Discuss_Button discuss = holder.AddComponent(new Discuss_Button { ButtonContainerObj = button.SceneObject });
        button.Clicked += _ => discuss.Event_Pressed();
        button.SceneObject.SetActive(false);
        return discuss;
    }
}
