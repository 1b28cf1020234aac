using System.Numerics;
using Orrowin.Engine;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.levels.hud;

// The shared spot's buttons and the discovery menu (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The discovery and ad buttons of the shared spot and the discovery menu.</summary>
    public HUD_Discovery DiscoveryPanel { get; } = new();

    public static Vector2 k_sharedSpotOffset => HUD_Discovery.k_sharedSpotOffset;
    public static string[] k_adRewardTemplates => HUD_Discovery.k_adRewardTemplates;
    public const string k_discoveryButtonSprite = HUD_Discovery.k_discoveryButtonSprite;
    public const string k_adButtonSprite = HUD_Discovery.k_adButtonSprite;

    /// <summary>The discovery button in the shared spot, shown while new discoveries wait.</summary>
    public HUD_Button_Discovery? DiscoveryHudButton => DiscoveryPanel.DiscoveryHudButton;

    /// <summary>The ad button in the shared spot (never offered in this edition).</summary>
    public HUD_Button_Ad? AdHudButton => DiscoveryPanel.AdHudButton;

    /// <summary>The discovery menu the discovery button and the info bar's chain button open.</summary>
    public Menu_ItemsDiscovered? DiscoveryMenu => DiscoveryPanel.DiscoveryMenu;

    private void BuildDiscoveryWidgets(GameHost host, SceneObject root) => DiscoveryPanel.Build(host, root);
}
