using Orrowin.economy.offers;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

// The timed bundles' dialog and panel (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The fixed bundle's dialog and the hand-started offer's panel.</summary>
    public HUD_TimedBundle TimedBundle { get; }

    public const string k_manualOfferButton = HUD_TimedBundle.k_manualOfferButton;

    /// <summary>The dialog of a fixed offer bundle.</summary>
    public Modal_TimedBundle? ModalTimedBundle => TimedBundle.ModalTimedBundle;

    /// <summary>The hand-started offer's panel with its countdown.</summary>
    public Component_WUI_ManualTimedOffer? ManualTimedOffer => TimedBundle.ManualTimedOffer;

    private void BuildTimedBundleWidgets(GameHost host, SceneObject root) => TimedBundle.Build(host, root);

    public void ShowTimedBundle(BundleData bundle) => TimedBundle.ShowTimedBundle(bundle);
}
