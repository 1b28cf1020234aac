using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>The daily gems button: in the column of corner buttons, shown while the daily pass has gems to collect today.</summary>
public sealed class HUD_DailyPass
{
    public const string k_dailyPassButtonName = "DailyPassHudButton";

    /// <summary>The level screen's daily gems button (the camp and the levels).</summary>
    public UiButton? DailyPassHudButton;

    internal void Build(GameHost host, SceneObject root)
    {
        DailyPassHudButton = CornerButton(host, root, k_dailyPassButtonName, ScriptLocalization.Get("Script/HUD_DailyPass"), new Vector2(1f, 1f), new Vector2(-18f, -282f), new Color(70, 130, 200));
        DailyPassHudButton.Clicked += _ => DailyPassButtonPressed();
        DailyPassHudButton.SceneObject.SetActive(false);
        DailyPass.Changed += UpdateDailyPassButton;
        root.AddComponent(new DailyPassButtonWatch { Button = () => DailyPassHudButton });
    }

    /// <summary>The button: today's gems and the dialog, then the button shows only while gems are still due.</summary>
    public void DailyPassButtonPressed()
    {
        DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems();
        UpdateDailyPassButton();
    }

    /// <summary>
    /// The daily gems button shares its spot with the ad and discovery buttons and goes first there: the spot is
    /// settled again on each display set-up and pass change.
    /// </summary>
    public void UpdateDailyPassButton() => Orrowin.ui.hud.HUDButtonSpotManager.UpdateButtonVisibility();
}

/// <summary>
/// Looks once a second whether a new UTC date brought today's gems (or a pass change took them), so the shared
/// spot follows without a scene change.
/// </summary>
public sealed class DailyPassButtonWatch : Component
{
    public const float k_intervalSeconds = 1f;

    public Func<UiButton?>? Button;
    private float m_wait;

    protected override void Update()
    {
        m_wait -= Host.Time.DeltaTime;
        if (m_wait > 0f)
        {
            return;
        }
        m_wait = k_intervalSeconds;
        bool due = DailyPass.HasGemsToCollectToday();
        if (Button?.Invoke() is { IsDestroyed: false } button && button.SceneObject.ActiveSelf != due)
        {
            Orrowin.ui.hud.HUDButtonSpotManager.UpdateButtonVisibility();
            // A display the spot does not see yet (still being set up) still follows the pass.
            if (button.SceneObject.ActiveSelf != due)
            {
                button.SceneObject.SetActive(due);
            }
        }
    }
}
