using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

public sealed partial class InLevel_UIEventHandler
{
    public const string k_manualOfferButton = "ManualTimedOffer_Button";

    /// <summary>The dialog of a fixed offer bundle.</summary>
    public Modal_TimedBundle? ModalTimedBundle { get; private set; }

    /// <summary>The hand-started offer's panel with its countdown.</summary>
    public Component_WUI_ManualTimedOffer? ManualTimedOffer { get; private set; }

    /// <summary>The dialog, and the hand-started offer's panel below the shop button, whose checks start now.</summary>
    private void BuildTimedBundleWidgets(GameHost host, SceneObject root)
    {
        ModalTimedBundle = Modal_TimedBundle.Create(host, root);
        var panel = new SceneObject(host, "ManualTimedOffer", root);
        UiButton button = panel.AddComponent(new UiButton { Color = DialogTemplates.k_orangeButtonColor, CornerRadius = 12f, FontSize = 16f });
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1f, 1f);
        button.Position = new Vector2(-18f, -150f);
        button.Size = new Vector2(150f, 60f);
        panel.Name = k_manualOfferButton;
        UiLabel title = Label(host, panel, "Title", ScriptLocalization.Get("Script/TimedBundle_Title"), 15f, Color.White);
        title.SetRect(4f, 4f, 142f, 24f);
        UiLabel countdown = Label(host, panel, "Countdown", "", 16f, k_goldColor);
        countdown.SetRect(4f, 30f, 142f, 26f);
        var offer = new Component_WUI_ManualTimedOffer { CountdownLabel = countdown, Button = button };
        button.Clicked += _ => offer.OnButtonClicked();
        panel.AddComponent(offer);
        ManualTimedOffer = offer;
        offer.Init(this);
    }

    public void ShowTimedBundle(economy.BundleData bundle) => ModalTimedBundle?.Show(bundle);
}
