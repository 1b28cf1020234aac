using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.objects;

namespace Orrowin.ui;

/// <summary>
/// The orb-sorting button of the board screens, bottom right: shown while the board holds two or more loot orbs;
/// a press lays them out in sorted rows (<see cref="DrawnObject.ListLootOrb"/>) and says so.
/// </summary>
public sealed class HUD_OrbSorting : Component
{
    public const string k_buttonName = "SortOrbsButton";
    public const float k_checkSeconds = 0.5f;

    private UiButton? m_button;
    private float m_checkIn;

    /// <summary>Shows a player text (the toast channel; tests replace it).</summary>
    public static Action<string> Toast { get => s_toastHook.Value; set => s_toastHook.Value = value; }
    private static readonly Hook<Action<string>> s_toastHook = new("HUD_OrbSorting.Toast");

    public static HUD_OrbSorting Create(GameHost host)
    {
        var root = new SceneObject(host, "HUD_OrbSorting");
        root.AddComponent(new UiCanvas { SortOrder = HUD_Points.k_canvasSortOrder });
        HUD_OrbSorting hud = root.AddComponent<HUD_OrbSorting>();
        var buttonObject = new SceneObject(host, k_buttonName, root);
        hud.m_button = buttonObject.AddComponent(new UiButton { Text = ScriptLocalization.Get("Script/HUD_SortOrbs"), FontSize = 18f, CornerRadius = 10f, Color = DialogTemplates.k_blueButtonColor });
        hud.m_button.AnchorMin = hud.m_button.AnchorMax = new Vector2(1f, 1f);
        hud.m_button.Pivot = new Vector2(1f, 1f);
        hud.m_button.Position = new Vector2(-HUD_Points.k_margin, -HUD_Points.k_margin - 170f);
        hud.m_button.Size = new Vector2(150f, 44f);
        hud.m_button.Clicked += _ => SortOrbs();
        buttonObject.SetActive(false);
        return hud;
    }

    public static void SortOrbs()
    {
        DrawnObject.ListLootOrb();
        Toast(ScriptLocalization.Get("Script/BubbleSortingTips"));
    }

    protected override void Update()
    {
        m_checkIn -= Host.Time.UnscaledDeltaTime;
        if (m_checkIn > 0f || m_button == null)
        {
            return;
        }
        m_checkIn = k_checkSeconds;
        m_button.SceneObject.SetActive(DrawnObject.CountOrbs(2) >= 2);
    }
}
