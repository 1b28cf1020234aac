using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.services.analytics;

namespace Orrowin.ui.hud;

/// <summary>
/// The world map's level-loot button: how many rewards from the levels wait in the camp. It hides while none
/// wait; a chest bought or collected brings it back with a punch. A tap tells the player about the waiting loot.
/// </summary>
public sealed class Component_WUI_LevelLootWorldButton : Component
{
    public const string k_name = "LootWorldButton";
    public const string k_punchName = "PunchRewardChestIconCount";
    public const string k_infoTitleTerm = "Script/Dialog_LevelLootInfo_Title";
    public const string k_infoBodyTerm = "Script/Dialog_LevelLootInfo_Body";

    public UiLabel? m_labelCount;

    /// <summary>The dialog the button opens: the level-loot info, with the count filled in.</summary>
    public Func<ModalDialogDefinition> m_transitionerForModal = InfoDialog;

    private sealed class State
    {
        public Component_WUI_LevelLootWorldButton? Instance;
    }

    /// <summary>The button of the current world map, or none.</summary>
    public static Component_WUI_LevelLootWorldButton? Instance
    {
        get => GameContext.Current.Get<State>().Instance is { IsDestroyed: false } b ? b : null;
        private set => GameContext.Current.Get<State>().Instance = value;
    }

    /// <summary>The rewards the levels left for the camp; -1 until a level sets it.</summary>
    public static int CurrentLevelRewardCount
    {
        get => Orrowin.levels.Component_WUI_BringHomeMenu.CurrentLevelRewardCount;
        set => Orrowin.levels.Component_WUI_BringHomeMenu.CurrentLevelRewardCount = value;
    }

    /// <summary>The count as the button writes it: the empty string while it is negative.</summary>
    public static string CountText(int count) => count < 0 ? "" : count.ToString(CultureInfo.InvariantCulture);

    public static Component_WUI_LevelLootWorldButton Create(GameHost host, SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var root = new SceneObject(host, k_name, parent);
        UiButton button = root.AddComponent(new UiButton
        {
            Color = new Color(150, 100, 50),
            CornerRadius = 12f,
            FontSize = 18f,
            Text = ScriptLocalization.Get("Script/HUD_LevelLoot"),
        });
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = position;
        button.Size = new Vector2(96f, 56f);
        UiPanel badge = new SceneObject(host, "CountBadge", root).AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 13f, RaycastTarget = false });
        badge.SetRect(74f, -8f, 30f, 26f);
        UiLabel count = new SceneObject(host, "Label_Count", badge.SceneObject).AddComponent(new UiLabel { FontSize = 16f, Color = Color.White, RaycastTarget = false });
        count.SetStretch();
        var loot = root.AddComponent(new Component_WUI_LevelLootWorldButton { m_labelCount = count });
        button.Clicked += _ => loot.Event_Pressed();
        return loot;
    }

    protected override void Awake()
    {
        Instance = this;
        if (CurrentLevelRewardCount < 1)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void Start() => WriteCount();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameContext.Current.Get<State>().Instance, this))
        {
            Instance = null;
        }
    }

    private void WriteCount()
    {
        if (m_labelCount != null)
        {
            m_labelCount.Text = CountText(CurrentLevelRewardCount);
        }
    }

    /// <summary>Sets the count to 0 (a level checks for items to bring home).</summary>
    public static void ClearLevelLootCount() => CurrentLevelRewardCount = 0;

    /// <summary>The registered button shows the count and comes up with a punch.</summary>
    public static void ShowIfHidden()
    {
        if (Instance is not { } button)
        {
            return;
        }
        button.WriteCount();
        button.SceneObject.SetActive(true);
        Tween.PunchScale(button.SceneObject, k_punchName);
    }

    public void Event_Pressed()
    {
        QoAnalyticsHelper.SendUIEvent("HUD", k_name);
        PopupManager.Show(m_transitionerForModal(), PopupAdditionMode.STACK);
    }

    /// <summary>The level-loot info: the waiting rewards' count.</summary>
    public static ModalDialogDefinition InfoDialog() =>
        ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_infoTitleTerm),
            ScriptLocalization.Get(k_infoBodyTerm).Replace("{0}", Math.Max(0, CurrentLevelRewardCount).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
}
