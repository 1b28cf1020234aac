using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using static Orrowin.levels.hud.HudWidgets;
using static Orrowin.levels.hud.InLevel_UIEventHandler;

namespace Orrowin.levels.hud;

/// <summary>
/// The camp's star tally at the top of the level's display: the stars earned everywhere, with rays, a sound
/// and a punch when it grows; a tap tells the stars earned of those possible.
/// </summary>
public sealed class HUD_StarTally
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_StarTally(InLevel_UIEventHandler hud) => m_hud = hud;

    public const float k_starTallyPunchSeconds = 1.5f;
    public const float k_starTallyRaysSeconds = 2f;
    public static readonly Vector2 k_starTallySize = new(132f, 52f);

    /// <summary>
    /// Where the tally stands on a narrow (tablet) screen, whose top row the points and the currency bars fill: under
    /// the points, right of the column of star goals.
    /// </summary>
    public static readonly Vector2 k_starTallyAtTablet = new(96f, 92f);

    /// <summary>The middle of the tally's star inside it, round which the rays turn.</summary>
    private static readonly Vector2 k_starCentre = new(28f, 26f);

    public UiButton? StarTally_Obj;
    public UiLabel? StarTally_Label;
    public UiRays? StarTally_RaysTransitioner;

    private int m_shownStarTotal = -1;

    /// <summary>How often the tally played its feedback (the developer's count, tests).</summary>
    public int StarTallyFeedbackCount { get; private set; }

    internal void Build(GameHost host, SceneObject root)
    {
        // The rays first, so that the tally draws over them; they turn round its star.
        StarTally_RaysTransitioner = new SceneObject(host, "HUD_StarTally_Rays", root).AddComponent(new UiRays { Color = new Color(255, 226, 120, 120), RayCount = 14 });
        StarTally_RaysTransitioner.AnchorMin = StarTally_RaysTransitioner.AnchorMax = new Vector2(0.5f, 0f);
        StarTally_RaysTransitioner.Position = new Vector2(-288f, 40f);
        StarTally_RaysTransitioner.Size = new Vector2(150f, 150f);
        StarTally_RaysTransitioner.SceneObject.SetActive(false);
        var tally = new SceneObject(host, "HUD_StarTally", root);
        StarTally_Obj = tally.AddComponent(new UiButton { Color = k_panelColor, CornerRadius = 24f });
        StarTally_Obj.AnchorMin = StarTally_Obj.AnchorMax = StarTally_Obj.Pivot = new Vector2(0.5f, 0f);
        StarTally_Obj.Position = new Vector2(-250f, 14f);
        StarTally_Obj.Size = k_starTallySize;
        if (GuiManager.Aspect4x3)
        {
            StarTally_Obj.AnchorMin = StarTally_Obj.AnchorMax = StarTally_Obj.Pivot = Vector2.Zero;
            StarTally_Obj.Position = k_starTallyAtTablet;
            StarTally_RaysTransitioner.AnchorMin = StarTally_RaysTransitioner.AnchorMax = Vector2.Zero;
            StarTally_RaysTransitioner.Position = k_starTallyAtTablet + k_starCentre;
        }
        StarTally_Obj.Clicked += _ => StarTallyTapped();
        new SceneObject(host, "Star", tally).AddComponent(new UiImage { Sprite = "Icon_Star", RaycastTarget = false }).SetRect(6f, 4f, 44f, 44f);
        StarTally_Label = Label(host, tally, "StarTally_Label", "0", 26f, k_goldColor);
        StarTally_Label.SetRect(52f, 4f, 72f, 44f);
        tally.SetActive(false);
    }

    /// <summary>The camp's tally: shown with the stars earned when there are any, hidden elsewhere; with feedback, rays, the sound and a punch.</summary>
    public void TryUpdateHomeStarTally(bool playFeedback)
    {
        if (StarTally_Obj == null)
        {
            return;
        }
        int total = LevelDataManager.TotalStarsEarned;
        if (!Game.InAHomeArea || total == 0 || m_hud.LevelWon)
        {
            StarTally_Obj.SceneObject.SetActive(false);
            StarTally_RaysTransitioner?.SceneObject.SetActive(false);
            return;
        }
        StarTally_Obj.SceneObject.SetActive(true);
        if (total != m_shownStarTotal)
        {
            m_shownStarTotal = total;
            StarTally_Label!.Text = total.ToString(CultureInfo.InvariantCulture);
        }
        if (!playFeedback)
        {
            return;
        }
        StarTallyFeedbackCount++;
        HudSound.Play("SFX_HomeStarCountIncreased");
        if (StarTally_RaysTransitioner != null)
        {
            StarTally_RaysTransitioner.SceneObject.SetActive(true);
            m_hud.StartRoutine(HideAfter(StarTally_RaysTransitioner.SceneObject, k_starTallyRaysSeconds));
        }
        // "PunchStarTally": the label grows by half and settles back over 1.5 s.
        if (m_hud.Host.GetModule<TweenModule>() is { } tweens && StarTally_Label is { } label)
        {
            tweens.To(t => label.FontSize = 26f * (1f + 0.5f * MathF.Sin(t * MathF.PI) * (1f - t)), 0f, 1f, k_starTallyPunchSeconds, label.SceneObject).SetName("PunchStarTally").SetEase(Ease.Linear);
        }
        m_hud.PlayUiBurst(k_goalCompleteParticles, m_hud.OffsetOf(StarTally_Obj, new Vector2(-250f, -330f)), 30, s_goldSparks, 240f);
    }

    public void ForceUpdateHomeStarTally(bool playFeedback) => TryUpdateHomeStarTally(playFeedback);

    /// <summary>The tally tapped: the stars earned of those possible, in a one-button dialog around the goal star.</summary>
    public void StarTallyTapped()
    {
        string body = ScriptLocalization.Get("Script/Dialog_LevelStarsEarned_Body")
            .Replace("{0}", LevelDataManager.TotalStarsEarned.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", LevelDataManager.TotalStarsPossible.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var dialog = new ModalGeneric1ButtonDefinition(PrefabDB.kPrefabName_Modal_1ButtonFocalObject);
        dialog.SetTexts(ScriptLocalization.Get("Script/Dialog_LevelStarsEarned_Title"), body);
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        dialog.SetFocalObject(MatchObjectDefinition.Definitions.GetValueOrDefault("Tutorial_GoalStar"), true);
        dialog.SetObscureScreen(true);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }
}
