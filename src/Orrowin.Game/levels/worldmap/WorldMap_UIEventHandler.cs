using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.widgets;

namespace Orrowin.levels.worldmap;

/// <summary>
/// The world map's heads-up display: the star counter and its dialog, the camp button with its arrow and the
/// levels-left label, the energy bar, and the jump window of level shortcuts.
/// </summary>
public sealed partial class WorldMap_UIEventHandler : Component, Orrowin.levels.hud.ICinematicHud
{
    public const int k_canvasSortOrder = 8;

    /// <summary>The jump window's own layer: over every button of the map's display (the chest room's too), under the dialogs.</summary>
    public const int k_jumpWindowSortOrder = Orrowin.economy.loot.VictoryChestScreens.k_buttonSortOrder + 1;
    public static readonly Color k_campButtonGreyed = new(128, 128, 128, 255);

    public WorldMapManager? Map;
    public UiButton? StarCountButton { get; private set; }
    public UiLabel? Label_StarCount { get; private set; }
    public UiButton? CampButton { get; private set; }
    public UiLabel? CampLabel { get; private set; }
    public UiPanel? CampUIButtonArrow { get; private set; }
    public UiButton? JumpButton { get; private set; }

    /// <summary>The map's tip window (the tips the map offers after a level's completion).</summary>
    public Orrowin.ui.tips.WUI_TomeTipDialog? TomeTipWindowComponent { get; private set; }

    public static WorldMap_UIEventHandler Create(GameHost host, WorldMapManager map)
    {
        var root = new SceneObject(host, "WorldMap_UI");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        WorldMap_UIEventHandler hud = root.AddComponent(new WorldMap_UIEventHandler { Map = map });
        hud.Build(host, root);
        hud.m_bars = HUD_CurrencyBars.Create(host);
        hud.QoCinematicController = Orrowin.levels.hud.QoCinematicController.Create(host, hud, k_canvasSortOrder + 1);
        return hud;
    }

    private HUD_CurrencyBars? m_bars;

    /// <summary>The map's cinematic player (the After cinematics of the tips the map shows).</summary>
    public Orrowin.levels.hud.QoCinematicController? QoCinematicController { get; private set; }

    /// <summary>Shows or hides the map's display and its currency bars (a cinematic hides them).</summary>
    public void SetHudVisible(bool visible)
    {
        foreach (SceneObject? root in new[] { SceneObject, m_bars?.SceneObject })
        {
            if (root?.GetComponent<UiCanvas>() is { } canvas)
            {
                canvas.Enabled = visible;
            }
        }
    }

    public bool HudVisible => SceneObject.GetComponent<UiCanvas>()?.Enabled ?? true;

    /// <summary>The fireworks played (for the log and tests).</summary>
    public int FireworksPlayed { get; private set; }

    /// <summary>Three fireworks round the middle of the view, 0.2 to 0.4 s apart, while the map stays up.</summary>
    public void PlayRuzaFireworks() => StartRoutine(Co_PlayRuzaFireworks());

    private System.Collections.IEnumerator Co_PlayRuzaFireworks()
    {
        for (int i = 0; i < 3; i++)
        {
            if (i > 0)
            {
                yield return Orrowin.Engine.Routines.Wait.Seconds(Globals.Random(0.2f, 0.4f));
            }
            if (!Game.InWorld)
            {
                yield break;
            }
            FireworksPlayed++;
            Vector3 at = Orrowin.shell.camera.CameraManager.Instance?.Position ?? Vector3.Zero;
            if (i > 0)
            {
                at += new Vector3(Globals.Random(-2f, 2f), Globals.Random(-1f, 3f), 0f);
            }
            SceneObject firework = Globals.NewFirework(Host);
            firework.Transform.Position = new Vector3(at.X, at.Y, Globals.k_fireworkZ);
            Globals.PlayFireworksSound();
        }
    }

    private void Build(GameHost host, SceneObject root)
    {
        StarCountButton = new SceneObject(host, "OldStarCountContainer", root).AddComponent(new UiButton { Color = new Color(40, 46, 70, 220), CornerRadius = 12f });
        StarCountButton.AnchorMin = StarCountButton.AnchorMax = StarCountButton.Pivot = new Vector2(0f, 1f);
        StarCountButton.Position = new Vector2(18f, -18f);
        StarCountButton.Size = new Vector2(150f, 56f);
        StarCountButton.Clicked += _ => Event_StarCountPressed();
        Label_StarCount = new SceneObject(host, "Label_StarCount", StarCountButton.SceneObject).AddComponent(new UiLabel { FontSize = 28f, Color = new Color(255, 220, 90) });
        Label_StarCount.SetStretch();

        CampButton = new SceneObject(host, "CampButton", root).AddComponent(new UiButton { Color = new Color(170, 110, 60), CornerRadius = 12f, FontSize = 22f, Text = ScriptLocalization.Get("Script/Camp") });
        CampButton.AnchorMin = CampButton.AnchorMax = CampButton.Pivot = new Vector2(0f, 1f);
        CampButton.Position = new Vector2(186f, -18f);
        CampButton.Size = new Vector2(150f, 56f);
        CampButton.Clicked += _ => CampButtonClicked();
        CampUIButtonArrow = new SceneObject(host, "CampUIButtonArrow", CampButton.SceneObject).AddComponent(new UiPanel { Color = new Color(255, 200, 60), CornerRadius = 8f });
        CampUIButtonArrow.SetCentered(20f, 20f, 0f, -44f);
        CampUIButtonArrow.SceneObject.SetActive(false);
        CampLabel = new SceneObject(host, "ToUnlockCamp", root).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, Effect = UiLabelEffect.Shadow, HorizontalAlign = UiTextAlign.Start });
        CampLabel.AnchorMin = CampLabel.AnchorMax = CampLabel.Pivot = new Vector2(0f, 1f);
        CampLabel.Position = new Vector2(354f, -30f);
        CampLabel.Size = new Vector2(420f, 32f);

        JumpButton = new SceneObject(host, "JumpButton", root).AddComponent(new UiButton { Color = new Color(60, 90, 150), CornerRadius = 12f, FontSize = 22f, Text = "\u2192" });
        JumpButton.AnchorMin = JumpButton.AnchorMax = JumpButton.Pivot = new Vector2(0f, 0f);
        JumpButton.Position = new Vector2(18f, 18f);
        JumpButton.Size = new Vector2(56f, 56f);
        JumpButton.Clicked += _ => ShowJumpWindow();

        GuideButton = new SceneObject(host, "RuzaHud", root).AddComponent(new UiButton { Color = new Color(120, 80, 170), CornerRadius = 28f });
        GuideButton.AnchorMin = GuideButton.AnchorMax = GuideButton.Pivot = new Vector2(1f, 1f);
        GuideButton.Position = new Vector2(-18f, -18f);
        GuideButton.Size = new Vector2(56f, 56f);
        GuideButton.Sprite = QoRuzaHud.k_facePrefix + QoRuzaHud.spriteNames[Orrowin.objects.GuideExpressionID.Normal];
        GuideButton.Clicked += _ => Map?.OnRuzaHudTap();
        GuideButton.SceneObject.AddComponent(new TabletSupport { scaleWithoutZ = 0.85f });
        BuildDebugButtons(host, root);
        // The bubble sits above the bottom row of buttons, right of the settings button and left of the column
        // that the level panel covers when it opens.
        QoGenericSpeechBubble bubble = QoGenericSpeechBubble.Build(host, root);
        UiWidget card = bubble.SceneObject.GetComponent<UiWidget>()!;
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(1f, 1f);
        card.Position = new Vector2(-(Component_WUI_LevelInfoPanel.k_width + 2f * Component_WUI_LevelInfoPanel.k_margin), -18f - 56f - 12f);
        // The tablet layout's narrower screen: a shorter card above the settings button, clear of it.
        WUITabletSupport.AddTo(card, new WUITabletSupport.SerializeUISprite
        {
            anchorMin = card.AnchorMin,
            anchorMax = card.AnchorMax,
            pivot = card.Pivot,
            position = new Vector2(card.Position.X, -18f - 56f - 10f - 48f - 12f),
            width = 500,
            height = (int)QoGenericSpeechBubble.k_size.Y,
        });
        // The guide (her face is the button) speaks through it; it starts hidden.
        ruzaHud = GuideButton.SceneObject.AddComponent(new QoRuzaHud { Face = GuideButton, genericBubble = bubble });
        bubble.SceneObject.SetActive(false);

        // Under the jump button, drawn under its window when that opens.
        BuildWidgets(host, root);

        var jumpLayer = new SceneObject(host, "WorldMapStageIndexLayer", root);
        jumpLayer.AddComponent(new UiCanvas { SortOrder = k_jumpWindowSortOrder });
        JumpWindow = new SceneObject(host, "WorldMapStageIndex", jumpLayer);
        JumpWindow.AddComponent(new Component_WUI_IsModal());
        UiPanel window = JumpWindow.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 240), CornerRadius = 14f, RaycastTarget = true });
        window.AnchorMin = window.AnchorMax = window.Pivot = new Vector2(0f, 0f);
        window.Position = new Vector2(18f, 86f);
        window.Size = new Vector2(260f, 60f);
        JumpWindow.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = () => JumpWindow.SetActive(false) });
        JumpWindow.SetActive(false);

        BuildOfferButtons(host, root);
        BuildDailyPassButton(host, root);
        BuildTimedBundleDialog(host, root);
        BuildRateDialog(host, root);
        TomeTipWindowComponent = Orrowin.ui.tips.WUI_TomeTipDialog.Create(host, root);
    }

    /// <summary>The guide's button and its bubble.</summary>
    public UiButton? GuideButton { get; private set; }

    /// <summary>The guide: her face is the button, and her generic bubble tells the map's next quest.</summary>
    public QoRuzaHud? ruzaHud { get; private set; }

    public bool GuideBubbleShowing => ruzaHud is { GenericBubbleShowing: true };

    /// <summary>The jump window: one button per open level on the map (the camp when it shows), in map order.</summary>
    public SceneObject? JumpWindow { get; private set; }

    public void ShowJumpWindow()
    {
        if (JumpWindow == null || Map == null)
        {
            return;
        }
        if (JumpWindow.ActiveSelf)
        {
            JumpWindow.SetActive(false);
            return;
        }
        foreach (SceneObject child in JumpWindow.Children.ToList())
        {
            child.Destroy();
        }
        var targets = Map.worldMapLocations.Where(l => !l.IsDestroyed && l.Unlocked && !l.IsSecret).OrderBy(l => l.m_originalPosition.X).ToList();
        for (int i = 0; i < targets.Count; i++)
        {
            WorldMapLocation target = targets[i];
            UiButton button = new SceneObject(Host, "JumpLevelBtn", JumpWindow).AddComponent(new UiButton
            {
                Text = target.GetLevelName(),
                FontSize = 18f,
                Color = new Color(60, 90, 150),
                CornerRadius = 8f,
            });
            button.SetRect(10f, 10f + i * 46f, 240f, 40f);
            string id = target.m_levelID;
            button.Clicked += _ =>
            {
                JumpWindow.SetActive(false);
                JumpLevelBtn(id);
            };
        }
        if (JumpWindow.GetComponent<UiPanel>() is { } panel)
        {
            panel.Size = new Vector2(260f, 20f + Math.Max(1, targets.Count) * 46f);
        }
        JumpWindow.SetActive(true);
    }

    protected override void Start()
    {
        UpdateUI();
        StartManualTimedOffer();
    }

    public void UpdateUI()
    {
        UpdateStarCount();
        UpdateRewardedVideoButton();
        UpdateEventButton();
        UpdateRateButtonState();
        string? toUnlock = Component_WUI_ToUnlockCamp.Text();
        if (CampLabel != null)
        {
            CampLabel.Text = toUnlock ?? "";
            CampLabel.SceneObject.SetActive(toUnlock != null);
        }
        if (CampButton != null && Map != null)
        {
            CampButton.Color = Map.IsCampOpen ? new Color(170, 110, 60) : k_campButtonGreyed;
        }
    }

    public void UpdateStarCount()
    {
        if (Label_StarCount != null)
        {
            Label_StarCount.Text = "\u2605 " + LevelDataManager.TotalStarsEarned.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ToggleCampLevelButtonArrow(bool on) => CampUIButtonArrow?.SceneObject.SetActive(on);

    public bool CampArrowShowing => CampUIButtonArrow is { } arrow && arrow.SceneObject.ActiveSelf;

    /// <summary>The camp button enters the camp while its marker shows; before that it explains the camp is still closed.</summary>
    public void CampButtonClicked()
    {
        ToggleCampLevelButtonArrow(false);
        if (Map == null || !Map.IsCampOpen)
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_CampButtonFail_Title"),
                ScriptLocalization.Get("Script/Dialog_CampButtonFail_Body")), PopupAdditionMode.STACK);
            return;
        }
        Map.LevelClicked(Globals.k_homeLevelID);
    }

    /// <summary>The stars earned out of the stars possible.</summary>
    public void Event_StarCountPressed()
    {
        string body = ScriptLocalization.Get("Script/Dialog_LevelStarsEarned_Body")
            .Replace("{0}", LevelDataManager.TotalStarsEarned.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", LevelDataManager.TotalStarsPossible.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        MatchObjectDefinition? star = MatchObjectDefinition.Definitions.TryGetValue("Tutorial_GoalStar", out MatchObjectDefinition? d) ? d : null;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_LevelStarsEarned_Title"), body,
            ScriptLocalization.Get("Script/Button_Okay"), true, star, true, null), PopupAdditionMode.STACK);
    }

    /// <summary>A jump button: pawn and camera move to its level without opening the panel; no level means the camp.</summary>
    public void JumpLevelBtn(string levelName)
    {
        if (Map == null)
        {
            return;
        }
        if (levelName.Length == 0)
        {
            Orrowin.foundation.logging.EngineLog.Error("没有设置跳转关卡 , 默认跳转到家园");
            levelName = Globals.k_homeLevelID;
        }
        Map.MoveToLevel(levelName, true);
    }
}
