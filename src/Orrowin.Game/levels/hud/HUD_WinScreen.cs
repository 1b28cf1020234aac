using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;
using static Orrowin.levels.hud.InLevel_UIEventHandler;

namespace Orrowin.levels.hud;

/// <summary>
/// The win screen of the level's display: the three stars that slam one by one, the score counting up with its
/// quality stamp and the new-high-score mark, and the tap that goes on.
/// </summary>
public sealed class HUD_WinScreen
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_WinScreen(InLevel_UIEventHandler hud) => m_hud = hud;

    private GameHost Host => m_hud.Host;

    public const string k_stampTemplatePrefix = "WUI Container - Quality Stamp - ";

    public SceneObject? Win_Star_Container;
    public readonly UiImage?[] Win_Stars_Empty = new UiImage?[3];
    public readonly UiImage?[] Win_Stars_Full = new UiImage?[3];
    public SceneObject? Win_AllScoreContainer;
    public UiLabel? Win_Label_HighScore, Win_Label_YourScore, Win_Label_SpeedBonusMultiplier, Win_Label_TapToContinue;
    public UiImage? Win_NewHighScoreStamp;
    public SceneObject? Win_PlayerScoreQualityStampLocator;

    /// <summary>The stamp attached at this win, or none.</summary>
    public WinStampTierID ShownStamp { get; private set; }

    private int m_shownWinScore = -1;

    internal void Build(GameHost host, SceneObject root)
    {
        var stars = new SceneObject(host, "Win_Star_Container", root);
        stars.AddComponent<UiRect>().SetCentered(420f, 130f, 0f, -70f);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * k_winStarSpacing;
            Win_Stars_Empty[i] = StarImage(host, stars, "Win_Star" + (i + 1) + "_Empty", k_winStarEmptySprite, x);
            Win_Stars_Full[i] = StarImage(host, stars, "Win_Star" + (i + 1) + "_Full", k_winStarFullSprite, x);
        }
        stars.SetActive(false);
        Win_Star_Container = stars;

        var score = new SceneObject(host, "Win_AllScoreContainer", root);
        // Opaque: the board's objects do not show through the score.
        score.AddComponent(new UiPanel { Color = k_panelColor with { A = 255 }, CornerRadius = 16f, RaycastTarget = false }).SetCentered(480f, 210f, 0f, 105f);
        Label(host, score, "YourScoreCaption", ScriptLocalization.Get("Script/Win_YourScore"), 20f, k_textColor).SetRect(20f, 16f, 200f, 30f);
        Win_Label_YourScore = Label(host, score, "Win_Label_YourScore", "0", 40f, k_goldColor);
        Win_Label_YourScore.SetRect(20f, 46f, 150f, 50f);
        Label(host, score, "HighScoreCaption", ScriptLocalization.Get("Script/Win_HighScore"), 20f, k_textColor).SetRect(270f, 16f, 190f, 30f);
        Win_Label_HighScore = Label(host, score, "Win_Label_HighScore", "0", 30f, k_textColor);
        Win_Label_HighScore.SetRect(270f, 50f, 190f, 40f);
        // No win counts a speed bonus: its line stays hidden rather than show a dash under the high score.
        Win_Label_SpeedBonusMultiplier = Label(host, score, "Win_Label_SpeedBonusMultiplier", "", 16f, k_textColor);
        Win_Label_SpeedBonusMultiplier.SetRect(270f, 92f, 190f, 24f);
        Win_Label_SpeedBonusMultiplier.SceneObject.SetActive(false);
        Win_NewHighScoreStamp = new SceneObject(host, "Win_NewHighScoreStamp", score).AddComponent(new UiImage { Sprite = k_newHighScoreSprite, RaycastTarget = false });
        Win_NewHighScoreStamp.SetCentered(k_newHighScoreSize.X, k_newHighScoreSize.Y, 125f, 35f);
        Label(host, Win_NewHighScoreStamp.SceneObject, "Label", ScriptLocalization.Get("Script/Win_NewHighScore"), 17f, Color.White).SetStretch(4f);
        // The score's stamp leans on the right of the count.
        var locator = new SceneObject(host, "Win_PlayerScoreQualityStampLocator", score);
        locator.AddComponent<UiRect>().SetRect(160f, 18f, 100f, 104f);
        Win_PlayerScoreQualityStampLocator = locator;
        Win_Label_TapToContinue = Label(host, score, "TapToContinue", ScriptLocalization.Get("Script/Win_TapToContinue"), 18f, new Color(200, 210, 230));
        Win_Label_TapToContinue.SetRect(20f, 170f, 440f, 30f);
        score.SetActive(false);
        Win_AllScoreContainer = score;
    }

    public const string k_winStarFullSprite = "WinStar_Full";
    public const string k_winStarEmptySprite = "WinStar_Empty";
    public const string k_stampSpritePrefix = "WinStamp_";
    public const string k_newHighScoreSprite = "WinStamp_NewHighScore";
    public const float k_winStarSize = 130f;
    public const float k_winStarSpacing = 140f;
    public static readonly Vector2 k_stampSize = new(90f, 101f);
    public static readonly Vector2 k_newHighScoreSize = new(190f, 54f);

    private static UiImage StarImage(GameHost host, SceneObject parent, string name, string sprite, float x)
    {
        var image = new SceneObject(host, name, parent).AddComponent(new UiImage { Sprite = sprite, RaycastTarget = false });
        image.SetCentered(k_winStarSize, k_winStarSize, x, 0f);
        image.SceneObject.SetActive(false);
        return image;
    }

    /// <summary>The star part of the win screen: every star image hidden; the container shown when the level has star goals.</summary>
    public void ShowWinStars(bool hasStarGoals)
    {
        for (int i = 0; i < 3; i++)
        {
            Win_Stars_Empty[i]?.SceneObject.SetActive(false);
            Win_Stars_Full[i]?.SceneObject.SetActive(false);
        }
        Win_Star_Container?.SetActive(hasStarGoals);
    }

    /// <summary>One star lands: the full star with its sound (and the all-stars sound on the last), or the empty one.</summary>
    public void StarSlam(int star, bool earned, bool isLastStar)
    {
        int i = star - 1;
        if (i is < 0 or > 2)
        {
            return;
        }
        if (earned)
        {
            if (Win_Stars_Full[i] is { } full)
            {
                full.SceneObject.SetActive(true);
                m_hud.Slam(full, new Vector2(k_winStarSize));
            }
            m_hud.PlayUiBurst(k_starSlamParticles, new Vector2((i - 1) * k_winStarSpacing, -70f), 36, s_goldSparks, 380f);
            HudSound.Play("SFX_StarAppearsOnWinScreen_Star" + star);
            HudSound.Play("SFX_StarAppearsOnWinScreen_SupplementImpact");
            if (isLastStar)
            {
                HudSound.Play("SFX_GotAllStarsOnWinScreen");
            }
        }
        else
        {
            Win_Stars_Empty[i]?.SceneObject.SetActive(true);
            HudSound.Play("SFX_EmptyStarAppearsOnWinScreen");
        }
    }

    /// <summary>
    /// The score part: the old high score ("-" while there is none, as the level panel shows it), no speed bonus,
    /// 0 to count up from, the high-score mark invisible.
    /// </summary>
    public void Win_ShowScoreUIChunk(int highScore)
    {
        SetText(Win_Label_HighScore, highScore > 0 ? Globals.FormatWithCommas(highScore) : "-");
        Win_Label_SpeedBonusMultiplier?.SceneObject.SetActive(false);
        m_shownWinScore = -1;
        SetWinScore(0);
        if (Win_NewHighScoreStamp != null)
        {
            Win_NewHighScoreStamp.Alpha = 0f;
        }
        Win_AllScoreContainer?.SetActive(true);
    }

    /// <summary>The counted-up score; the label's text changes only when the number does.</summary>
    public void SetWinScore(int points)
    {
        if (points == m_shownWinScore || Win_Label_YourScore == null)
        {
            return;
        }
        m_shownWinScore = points;
        Win_Label_YourScore.Text = points.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int ShownWinScore => m_shownWinScore;

    /// <summary>The quality stamp of a tier on the score's locator; none adds nothing.</summary>
    public void AttachScoreStamp(WinStampTierID tier)
    {
        if (tier == WinStampTierID.NONE || Win_PlayerScoreQualityStampLocator == null)
        {
            return;
        }
        ShownStamp = tier;
        // The stamp's template: the tier's seal with its word laid over the middle.
        UiImage stamp = new SceneObject(Host, k_stampTemplatePrefix + tier, Win_PlayerScoreQualityStampLocator).AddComponent(new UiImage { Sprite = k_stampSpritePrefix + tier, RaycastTarget = false });
        stamp.SetCentered(k_stampSize.X, k_stampSize.Y);
        UiLabel word = Label(Host, stamp.SceneObject, "Label", ScriptLocalization.Get("Script/Win_Stamp_" + tier), 17f, Color.White);
        word.SetCentered(k_stampSize.X, 30f, 0f, 2f);
        word.Effect = UiLabelEffect.Outline;
        m_hud.Slam(stamp, k_stampSize);
        m_hud.PlayUiBurst(k_stampParticles, m_hud.OffsetOf(Win_PlayerScoreQualityStampLocator.GetComponent<UiWidget>(), new Vector2(-25f, 60f)), tier == WinStampTierID.Epic ? 60 : 30, s_partySparks, 300f);
        HudSound.Play("SFX_Bundle_WinQualityStamps");
    }

    /// <summary>The record is beaten: the stamp slams, and the high score shown becomes the score just counted up.</summary>
    public void ShowNewHighScoreStamp()
    {
        if (m_shownWinScore > 0)
        {
            SetText(Win_Label_HighScore, Globals.FormatWithCommas(m_shownWinScore));
        }
        if (Win_NewHighScoreStamp != null)
        {
            Win_NewHighScoreStamp.Alpha = 1f;
            m_hud.Slam(Win_NewHighScoreStamp, k_newHighScoreSize);
        }
        HudSound.Play("SFX_WinNewHighScore");
    }

    /// <summary>After the continue tap: the score and star parts of the win screen go.</summary>
    public void HideWinScreen()
    {
        Win_AllScoreContainer?.SetActive(false);
        Win_Star_Container?.SetActive(false);
    }


}
