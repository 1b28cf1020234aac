using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

/// <summary>The level display's timed bundles: the dialog of a fixed offer bundle and the hand-started offer's panel.</summary>
public sealed class HUD_TimedBundle
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_TimedBundle(InLevel_UIEventHandler hud) => m_hud = hud;

    public const string k_manualOfferButton = Component_WUI_ManualTimedOffer.k_buttonName;

    /// <summary>The dialog of a fixed offer bundle.</summary>
    public Modal_TimedBundle? ModalTimedBundle { get; private set; }

    /// <summary>The hand-started offer's panel with its countdown.</summary>
    public Component_WUI_ManualTimedOffer? ManualTimedOffer { get; private set; }

    /// <summary>The dialog, and the hand-started offer's panel below the shop button, whose checks start now.</summary>
    internal void Build(GameHost host, SceneObject root)
    {
        ModalTimedBundle = Modal_TimedBundle.Create(host, root);
        ManualTimedOffer = Component_WUI_ManualTimedOffer.Create(host, root, new Vector2(-18f, -150f), m_hud);
    }

    public void ShowTimedBundle(economy.offers.BundleData bundle) => ModalTimedBundle?.Show(bundle);
}
