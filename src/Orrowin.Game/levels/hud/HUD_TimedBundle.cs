using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

public sealed partial class InLevel_UIEventHandler
{
    public const string k_manualOfferButton = Component_WUI_ManualTimedOffer.k_buttonName;

    /// <summary>The dialog of a fixed offer bundle.</summary>
    public Modal_TimedBundle? ModalTimedBundle { get; private set; }

    /// <summary>The hand-started offer's panel with its countdown.</summary>
    public Component_WUI_ManualTimedOffer? ManualTimedOffer { get; private set; }

    /// <summary>The dialog, and the hand-started offer's panel below the shop button, whose checks start now.</summary>
    private void BuildTimedBundleWidgets(GameHost host, SceneObject root)
    {
        ModalTimedBundle = Modal_TimedBundle.Create(host, root);
        ManualTimedOffer = Component_WUI_ManualTimedOffer.Create(host, root, new Vector2(-18f, -150f), this);
    }

    public void ShowTimedBundle(economy.offers.BundleData bundle) => ModalTimedBundle?.Show(bundle);
}
