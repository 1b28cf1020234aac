using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;
using Orrowin.ui.hud;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The shared spot's buttons of the level display (daily gems, ad, discovery: one place, one at a time) and the
/// discovery menu they lead to.
/// </summary>
public sealed class HUD_Discovery
{
    public static readonly Vector2 k_sharedSpotOffset = new(-18f, -282f);
    public static readonly string[] k_adRewardTemplates = ["Egg_Crimson", "Egg_Verdant", "Egg_Azure"];

    /// <summary>The discovery button in the shared spot, shown while new discoveries wait.</summary>
    public HUD_Button_Discovery? DiscoveryHudButton;

    /// <summary>The ad button in the shared spot (never offered in this edition).</summary>
    public HUD_Button_Ad? AdHudButton;

    /// <summary>The discovery menu the discovery button and the info bar's chain button open.</summary>
    public Menu_ItemsDiscovered? DiscoveryMenu;

    internal void Build(GameHost host, SceneObject root)
    {
        UiButton discovery = SpotButton(host, root, HUD_Button_Discovery.k_buttonName, ScriptLocalization.Get("Script/HUD_Discovery"), k_discoveryButtonSprite);
        DiscoveryHudButton = discovery.SceneObject.AddComponent<HUD_Button_Discovery>();
        HUD_Button_Discovery pressed = DiscoveryHudButton;
        discovery.Clicked += _ => pressed.Pressed();

        UiButton ad = SpotButton(host, root, HUD_Button_Ad.k_buttonName, ScriptLocalization.Get("Script/HUD_WatchAd"), k_adButtonSprite);
        AdHudButton = ad.SceneObject.AddComponent(new HUD_Button_Ad { PossibleRewardPrefabs = k_adRewardTemplates });
        HUD_Button_Ad adButton = AdHudButton;
        ad.Clicked += _ => adButton.Event_Pressed();

        // Its own canvas above the display, so it is a root of the scene rather than a child of the display.
        DiscoveryMenu = Menu_ItemsDiscovered.Create(host, null);
    }

    public const string k_discoveryButtonSprite = "HUD_DiscoveryButton";
    public const string k_adButtonSprite = "HUD_AdButton";

    private static UiButton SpotButton(GameHost host, SceneObject root, string name, string text, string sprite)
    {
        UiButton button = CornerButton(host, root, name, text, new Vector2(1f, 1f), k_sharedSpotOffset, Color.White);
        button.Sprite = sprite;
        button.TextColor = Color.White;
        button.SceneObject.SetActive(false);
        return button;
    }
}
