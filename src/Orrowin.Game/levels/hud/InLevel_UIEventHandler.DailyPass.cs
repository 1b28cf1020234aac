using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The daily gems button (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The daily gems button and its watch.</summary>
    public HUD_DailyPass DailyPassPanel { get; } = new();

    public const string k_dailyPassButtonName = HUD_DailyPass.k_dailyPassButtonName;

    /// <summary>The level screen's daily gems button (the camp and the levels).</summary>
    public UiButton? DailyPassHudButton => DailyPassPanel.DailyPassHudButton;

    private void BuildDailyPassButton(GameHost host, SceneObject root) => DailyPassPanel.Build(host, root);

    /// <summary>The button: today's gems and the dialog, then the button shows only while gems are still due.</summary>
    public void DailyPassButtonPressed() => DailyPassPanel.DailyPassButtonPressed();

    /// <summary>The daily gems button's shared spot, settled again.</summary>
    public void UpdateDailyPassButton() => DailyPassPanel.UpdateDailyPassButton();
}
