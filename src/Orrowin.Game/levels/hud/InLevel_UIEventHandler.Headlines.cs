using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The banners across the middle of the screen and the world-map button (their own types, answered for here under
// their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The generic headline and the level-complete ribbon.</summary>
    public HUD_Headlines Headlines { get; }

    /// <summary>The world-map button.</summary>
    public HUD_WorldMapButton WorldMapButton { get; }

    public const string k_headlineRibbonSprite = HUD_Headlines.k_headlineRibbonSprite;
    public const float k_bannerSeconds = HUD_Headlines.k_bannerSeconds;
    public static Vector2 k_headlineSize => HUD_Headlines.k_headlineSize;
    public const string k_worldMapConfirmKey = HUD_WorldMapButton.k_worldMapConfirmKey;

    public SceneObject? HeadlineGeneric_Transitioner => Headlines.HeadlineGeneric_Transitioner;
    public UiLabel? HeadlineGeneric_Label => Headlines.HeadlineGeneric_Label;
    public SceneObject? Headline_LevelCompleteBanner => Headlines.Headline_LevelCompleteBanner;

    public UiButton? Obj_NormalLevel_ExitButton => WorldMapButton.Obj_NormalLevel_ExitButton;

    /// <summary>The camp's way back to the world map is the same button.</summary>
    public UiButton? Obj_HomeArea_ExitToWorldButton => WorldMapButton.Obj_NormalLevel_ExitButton;

    /// <summary>Shows the generic headline with a text for a few seconds (the level's banner, the all-land-healed banner).</summary>
    public void ShowBanner(string text) => Headlines.ShowBanner(text);

    /// <summary>The level-complete ribbon slams down with its sparks and the level's completion sound.</summary>
    public void ShowLevelCompleteHeadline(int soundIndex) => Headlines.ShowLevelCompleteHeadline(soundIndex);

    internal void HeadlineBurst() => Effects.HeadlineBurst();

    /// <summary>The world-map button: back to the world map, after a confirmation when the player asked for one.</summary>
    public void Event_WorldMapButtonClicked() => WorldMapButton.Event_WorldMapButtonClicked();
}
