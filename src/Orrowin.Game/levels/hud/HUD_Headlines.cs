using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The banners across the middle of the screen: the generic headline that shows a text for a few seconds (the
/// level's banner, the all-land-healed banner) and the gold level-complete ribbon the win slams down.
/// </summary>
public sealed class HUD_Headlines
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_Headlines(InLevel_UIEventHandler hud) => m_hud = hud;

    public const string k_headlineRibbonSprite = "WinHeadline_Ribbon";
    public const float k_bannerSeconds = 3f;
    public static readonly Vector2 k_headlineSize = new(640f, 112f);

    public SceneObject? HeadlineGeneric_Transitioner { get; private set; }
    public UiLabel? HeadlineGeneric_Label { get; private set; }
    public SceneObject? Headline_LevelCompleteBanner { get; private set; }

    internal void Build(GameHost host, SceneObject root)
    {
        HeadlineGeneric_Transitioner = Banner(host, root, "HeadlineGeneric", -170f, out UiLabel generic, new Color(40, 60, 110, 230));
        HeadlineGeneric_Label = generic;
        Headline_LevelCompleteBanner = Banner(host, root, "Headline_LevelComplete", -190f, out UiLabel complete, new Color(190, 130, 30, 240));
        complete.Text = ScriptLocalization.Get("Script/LevelCompleteBanner");
        complete.FontSize = 44f;
        // The level-complete headline is the gold ribbon, a little taller than the plain banners.
        if (Headline_LevelCompleteBanner.GetComponent<UiPanel>() is { } ribbon)
        {
            ribbon.Sprite = k_headlineRibbonSprite;
            ribbon.Color = Color.White;
            ribbon.Size = k_headlineSize;
        }
        complete.Color = Color.White;
        complete.Effect = UiLabelEffect.Outline;
        complete.EffectColor = new Color(120, 60, 10, 220);
    }

    /// <summary>Shows the generic headline with a text for a few seconds (the level's banner, the all-land-healed banner).</summary>
    public void ShowBanner(string text)
    {
        if (HeadlineGeneric_Transitioner == null || HeadlineGeneric_Label == null || text.Length == 0)
        {
            return;
        }
        HeadlineGeneric_Label.Text = text;
        HeadlineGeneric_Transitioner.SetActive(true);
        m_hud.StartRoutine(HideAfter(HeadlineGeneric_Transitioner, k_bannerSeconds));
    }

    /// <summary>The level-complete ribbon slams down with its sparks and the level's completion sound (1 to 5).</summary>
    public void ShowLevelCompleteHeadline(int soundIndex)
    {
        Headline_LevelCompleteBanner?.SetActive(true);
        if (Headline_LevelCompleteBanner?.GetComponent<UiPanel>() is { } panel)
        {
            m_hud.Slam(panel, k_headlineSize);
        }
        m_hud.HeadlineBurst();
        HudSound.Play("SFX_LevelComplete_" + Math.Clamp(soundIndex, 1, 5));
    }
}
