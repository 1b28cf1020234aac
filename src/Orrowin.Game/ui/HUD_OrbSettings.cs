using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.liveops;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>
/// The loot orb settings of the level and camp screens, bottom right: a button opens the panel of switches for
/// the orbs' count, rarity colour, label and information, and the switch that hides resting orbs in the camp.
/// Each switch changes every orb at once through the orb controllers; closing the panel saves the player data.
/// </summary>
public sealed class HUD_OrbSettings : Component
{
    public const int k_canvasSortOrder = 7;
    public const float k_margin = 18f;
    public const string k_buttonName = "OrbSettings_Button";

    /// <summary>The width of the heads-up buttons along the right edge, and a gap.</summary>
    public const float k_rightColumnWidth = 150f + 12f;
    public const string k_titleTerm = "Script/OrbSettings_Title";

    /// <summary>The switches by scene object name: the settings' term and how the switch flips its setting.</summary>
    public static readonly (string Name, string Term, Func<bool> Value, Action Flip)[] k_switches =
    [
        ("OrbToggle_Number", "Script/OrbSettings_Number", static () => Game.ShowOrbNumber, LootController.OnShowNumberToggle),
        ("OrbToggle_Color", "Script/OrbSettings_Color", static () => Game.ShowOrbColor, LootController.OnOrbColorChange),
        ("OrbToggle_Label", "Script/OrbSettings_Label", static () => Game.ShowOrbLabel, LootController.OnOrbTextChange),
        ("OrbToggle_Info", "Script/OrbSettings_Info", static () => Game.ShowOrbInfo, static () => Game.ShowOrbInfo = !Game.ShowOrbInfo),
        ("OrbToggle_CrackAll", "Script/OrbSettings_CrackAll", static () => Game.CrackAll, static () => Game.CrackAll = !Game.CrackAll),
        ("OrbToggle_CrackSingle", "Script/OrbSettings_CrackSingle", static () => Game.CrackSingle, static () => Game.CrackSingle = !Game.CrackSingle),
        ("OrbToggle_ShowInCamp", "Script/OrbSettings_ShowInCamp", static () => !PlayerSwitches.m_hideOrbs, static () => LootController.Toggle(!PlayerSwitches.m_hideOrbs)),
    ];

    private SceneObject? m_panel;
    private readonly List<UiToggle> m_toggles = new();

    public bool PanelOpen => m_panel is { ActiveSelf: true };

    public static HUD_OrbSettings Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "HUD_OrbSettings", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_OrbSettings hud = root.AddComponent<HUD_OrbSettings>();
        hud.Build(host, root);
        return hud;
    }

    private void Build(GameHost host, SceneObject root)
    {
        UiButton open = new SceneObject(host, k_buttonName, root).AddComponent(new UiButton
        {
            Text = "◎",
            FontSize = 26f,
            Color = HUD_Points.k_panelColor,
            CornerRadius = 12f,
        });
        open.AnchorMin = open.AnchorMax = open.Pivot = new Vector2(1f, 1f);
        open.Position = new Vector2(-k_margin, -k_margin);
        open.Size = new Vector2(56f, 56f);
        open.Clicked += _ => SetOpen(!PanelOpen);

        m_panel = new SceneObject(host, "OrbSettings_Panel", root);
        float height = 52f + 44f * k_switches.Length;
        UiPanel panel = m_panel.AddComponent(new UiPanel { Color = HUD_Points.k_panelColor, CornerRadius = 12f });
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(1f, 1f);
        // Left of the column of heads-up buttons along the right edge (options, build, shop), over none of them.
        panel.Position = new Vector2(-k_margin - k_rightColumnWidth, -k_margin - 64f);
        panel.Size = new Vector2(300f, height);
        UiLabel title = new SceneObject(host, "Title", m_panel).AddComponent(new UiLabel { Text = ScriptLocalization.Get(k_titleTerm), FontSize = 20f, Color = HUD_Points.k_numberColor });
        title.SetCentered(280f, 28f, 0f, -height * 0.5f + 24f);
        for (int i = 0; i < k_switches.Length; i++)
        {
            (string name, string term, Func<bool> value, Action flip) = k_switches[i];
            float y = -height * 0.5f + 68f + 44f * i;
            UiToggle toggle = new SceneObject(host, name, m_panel).AddComponent(new UiToggle());
            toggle.SetCentered(32f, 32f, -118f, y);
            toggle.SetWithoutNotify(value());
            toggle.ValueChanged += on =>
            {
                if (on != value())
                {
                    flip();
                }
                toggle.SetWithoutNotify(value());
            };
            m_toggles.Add(toggle);
            if (name == "OrbToggle_ShowInCamp")
            {
                toggle.SceneObject.AddComponent(new objects.components.OrbToggleVisible { toggle = toggle, ShowsHidden = false }).Init();
            }
            UiLabel label = new SceneObject(host, name + "_Label", m_panel).AddComponent(new UiLabel { Text = ScriptLocalization.Get(term), FontSize = 17f, Color = HUD_MergeHint.k_textColor, RaycastTarget = false });
            label.SetCentered(220f, 28f, 20f, y);
        }
        m_panel.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = () => SetOpen(false) });
        m_panel.SetActive(false);
    }

    /// <summary>Opens the panel with its switches matching the settings; closing it saves the player data.</summary>
    public void SetOpen(bool open)
    {
        if (m_panel == null || open == PanelOpen)
        {
            return;
        }
        if (open)
        {
            for (int i = 0; i < m_toggles.Count; i++)
            {
                m_toggles[i].SetWithoutNotify(k_switches[i].Value());
            }
        }
        m_panel.SetActive(open);
        if (!open)
        {
            ShopSaveManager.SavePlayerData();
        }
    }
}
