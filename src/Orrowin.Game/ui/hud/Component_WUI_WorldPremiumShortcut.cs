/*
 * Builds the world map's gem store button and handles its tap. Create assembles the button, its
 * icon slot and this component, and wires the click to Event_Tapped. Awake then hides the whole
 * object below the star threshold, and Start fills the icon slot if it is still empty.
 */
using System.Numerics;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.services.analytics;

namespace Orrowin.ui.hud;

/// <summary>
/// The world map's shortcut to the gem store: a large gem pack on a button, there once the player has earned
/// 30 level stars.
/// </summary>
public sealed class Component_WUI_WorldPremiumShortcut : Component
{
    public const int k_LEVEL_STARS_TO_UNLOCK = 30;
    /// <summary>
    /// Names the scene object and is also sent as the analytics event's name, so renaming it
    /// changes both.
    /// </summary>
    public const string k_name = "PremiumShortcut";
    public const string k_iconPrefab = "PremiumPack_Large";

    public Component_WUI_DrawnObjectIcon? m_mainIcon;

    public static Component_WUI_WorldPremiumShortcut Create(GameHost host, SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var root = new SceneObject(host, k_name, parent);
        UiButton button = root.AddComponent(new UiButton { Color = new Color(236, 84, 150), CornerRadius = 12f });
        // One shared point for anchors and pivot pins that corner or edge to the parent's, with
        // Position as the offset.
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = position;
        button.Size = new Vector2(56f, 56f);
        var slot = new SceneObject(host, "MainIcon", root);
        // Inset 6 in the 56-wide button: 6 + 44 + 6. It ignores raycasts so taps reach the button.
        slot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(6f, 6f, 44f, 44f);
        Component_WUI_DrawnObjectIcon icon = slot.AddComponent<Component_WUI_DrawnObjectIcon>();
        icon.m_alignToBottom = false;
        var shortcut = root.AddComponent(new Component_WUI_WorldPremiumShortcut { m_mainIcon = icon });
        button.Clicked += _ => shortcut.Event_Tapped();
        return shortcut;
    }

    /// <summary>Whether the shortcut shows for a total of level stars.</summary>
    public static bool ShowsFor(int levelStars) => levelStars >= k_LEVEL_STARS_TO_UNLOCK;

    protected override void Awake()
    {
        // Checked only here: 29 stars hide it, 30 keep it.
        if (!ShowsFor(LevelDataManager.TotalLevelStarsEarned))
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (m_mainIcon != null && !m_mainIcon.HasDrawnObject)
        {
            DrawnObject.CreateIcon_ForWUI(k_iconPrefab, m_mainIcon, false);
        }
    }

    public void Event_Tapped()
    {
        QoAnalyticsHelper.SendUIEvent("World", k_name);
        Component_WUI_PremiumCurrencyMenu.TriggerMenu(false, false);
    }
}
