using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.ui;

namespace Orrowin.levels;

/// <summary>
/// The in-level options: back to the world map, to the camp (greyed until a camp was entered), reset the level,
/// close. The options button of the level's heads-up display opens it.
/// </summary>
public sealed class Component_WUI_ModalLevelOptions : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Component_WUI_ModalLevelOptions? Current;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_canvasSortOrder = 30;
    public static readonly Color k_greyedLabel = new(128, 128, 128, 255);

    public UiButton? OptionsButton { get; private set; }
    public UiButton? WorldButton { get; private set; }
    public UiButton? CampButton { get; private set; }
    public UiButton? ResetButton { get; private set; }
    public UiButton? CloseBox { get; private set; }
    private SceneObject? m_box;

    public bool Showing => m_box is { ActiveSelf: true };

    /// <summary>The options of the board scene, if one is loaded.</summary>
    public static Component_WUI_ModalLevelOptions? Current { get => F.Current; private set => F.Current = value; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    private void OptionsButtonClicked()
    {
        if (Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } hud)
        {
            hud.LevelOptionsButtonClicked();
            return;
        }
        Show();
    }

    public static Component_WUI_ModalLevelOptions Create(GameHost host)
    {
        var root = new SceneObject(host, "LevelOptions");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        Component_WUI_ModalLevelOptions options = root.AddComponent<Component_WUI_ModalLevelOptions>();
        options.Build(host, root);
        return options;
    }

    private void Build(GameHost host, SceneObject root)
    {
        OptionsButton = new SceneObject(host, "OptionsButton", root).AddComponent(new UiButton { Text = "\u2630", FontSize = 26f, Color = new Color(50, 60, 90, 230), CornerRadius = 10f });
        OptionsButton.AnchorMin = OptionsButton.AnchorMax = OptionsButton.Pivot = new Vector2(1f, 0.5f);
        // A little above the middle, clear of the build button's count below it.
        OptionsButton.Position = new Vector2(-18f, -16f);
        OptionsButton.Size = new Vector2(56f, 56f);
        // The level's display decides what the button opens (a running challenge offers help first).
        OptionsButton.Clicked += _ => OptionsButtonClicked();

        m_box = new SceneObject(host, "ModalLevelOptions", root);
        m_box.AddComponent(new Component_WUI_IsModal());
        UiPanel box = m_box.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 240), CornerRadius = 16f, RaycastTarget = true });
        box.SetCentered(360f, 330f);
        WorldButton = Button(host, "WorldButton", ScriptLocalization.Get("Script/WorldMap"), 30f, new Color(70, 130, 220));
        WorldButton.Clicked += _ =>
        {
            services.analytics.QoAnalyticsHelper.SendUIEvent(k_uiScreen, "WorldButton");
            Event_WorldButtonPressed();
        };
        CampButton = Button(host, "CampButton", ScriptLocalization.Get("Script/Camp"), 100f, new Color(170, 110, 60));
        CampButton.Clicked += _ =>
        {
            services.analytics.QoAnalyticsHelper.SendUIEvent(k_uiScreen, "CampButton");
            Event_CampButtonPressed();
        };
        ResetButton = Button(host, "ResetLevelButton", ScriptLocalization.Get("Script/Button_Reset"), 170f, new Color(190, 90, 70));
        ResetButton.Clicked += _ =>
        {
            services.analytics.QoAnalyticsHelper.SendUIEvent(k_uiScreen, "ResetLevelButton");
            Event_ResetLevelButtonPressed();
        };
        CloseBox = Button(host, "CloseBox", ScriptLocalization.Get("Script/Button_Okay"), 250f, new Color(90, 90, 110));
        CloseBox.Clicked += _ =>
        {
            services.analytics.QoAnalyticsHelper.SendUIEvent(k_uiScreen, "Close");
            Hide();
        };
        m_box.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = Hide });
        m_box.SetActive(false);
    }

    /// <summary>The screen name of this dialog's interface events.</summary>
    public const string k_uiScreen = "LevelOptions";

    private UiButton Button(GameHost host, string name, string text, float y, Color color)
    {
        UiButton button = new SceneObject(host, name, m_box).AddComponent(new UiButton { Text = text, FontSize = 24f, Color = color, CornerRadius = 10f });
        button.SetRect(40f, y, 280f, 54f);
        return button;
    }

    /// <summary>Whether a camp was ever entered (the most recent camp kept in the player data).</summary>
    public static bool CampEverEntered => Game.Instance is { m_mostRecentHomeID.Length: > 0 };

    public void Show()
    {
        if (CampButton != null)
        {
            bool camp = CampEverEntered;
            CampButton.Interactable = camp;
            CampButton.TextColor = camp ? Color.White : k_greyedLabel;
        }
        if (ResetButton != null)
        {
            ResetButton.SceneObject.SetActive(Game.Instance?.CurrentLevel is { Data.IsAHomeArea: false });
        }
        m_box?.SetActive(true);
    }

    public void Hide() => m_box?.SetActive(false);

    public void Event_WorldButtonPressed()
    {
        Hide();
        if (Game.Instance is { } game && game.CurrentLevel is { } level)
        {
            AndroidBackPathItem.AddLevel(level.ID);
            game.Request_LoadWorldMap();
        }
    }

    public void Event_CampButtonPressed()
    {
        if (Game.IsShuttingDown || Game.Instance is not { } game)
        {
            return;
        }
        Hide();
        if (game.CurrentLevel is { } level)
        {
            LevelUtils.EndLevel(level, EnumLevelEndStatus.CAMP);
            AndroidBackPathItem.AddLevel(level.ID);
        }
        game.Request_LoadHome(true);
    }

    /// <summary>Asks first; on confirmation the level resets: its save goes and the game leaves it (for the camp it came from, else the world map).</summary>
    public void Event_ResetLevelButtonPressed()
    {
        Hide();
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Destructive2Button(ScriptLocalization.Get("Script/Dialog_ResetLevel_Title"),
            ScriptLocalization.Get("Script/Dialog_ResetLevel_Body"), ScriptLocalization.Get("Script/Button_Reset"), true, ConfirmReset), PopupAdditionMode.STACK);
    }

    public static void ConfirmReset()
    {
        if (Game.Instance is not { CurrentLevel: { } level } || level.Data.IsAHomeArea)
        {
            return;
        }
        // The level's reset sends the summoned dragons home, drops the save and leaves the level.
        level.SetState(LevelStateID.Resetting);
    }
}
