using Orrowin.economy;
using Orrowin.economy.eggbank;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The egg bank on the display: its own type, answered for here under its widgets' names and operations.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The egg bank's button and its two dialogs.</summary>
    public HUD_EggBank EggBank { get; }

    public const float k_eggCellSize = HUD_EggBank.k_eggCellSize;
    public const float k_eggCellStep = HUD_EggBank.k_eggCellStep;

    public UiButton? Egg_Bank => EggBank.Egg_Bank;
    public Component_WUI_EggBankButton? EggBankButton => EggBank.EggBankButton;
    public Modal_EggBank? Modal_EggBank => EggBank.Modal_EggBank;
    public Modal_DecisionEgg? Modal_DecisionEgg => EggBank.Modal_DecisionEgg;

    /// <summary>Whether the egg bank is open to the player: the feature is switched on and its record loaded.</summary>
    public static Func<bool> EggBankActive { get => HUD_EggBank.EggBankActive; set => HUD_EggBank.EggBankActive = value; }

    /// <summary>Where a tapped jewelled egg flies: the egg bank's button while the bank is open to the player in a home area.</summary>
    public static SceneObject? EggBankButtonTarget() => HUD_EggBank.EggBankButtonTarget();

    /// <summary>The egg bank is open to the player: switched on, and its record loaded.</summary>
    public static bool EggBankOpenToPlayer() => HUD_EggBank.EggBankOpenToPlayer();

    private void BuildEggBankWidgets(GameHost host, SceneObject root) => EggBank.Build(host, root);

    /// <summary>A press on the heads-up egg bank button.</summary>
    public void EggBankButton_Pressed() => ButtonHandler.EggBankButton_Pressed();

    public void EggBankOnLevelReady() => EggBank.EggBankOnLevelReady();

    public bool EggBankShowing => EggBank.EggBankShowing;

    public bool DecisionEggShowing => EggBank.DecisionEggShowing;

    public void ShowEggBank() => EggBank.ShowEggBank();

    public void HideEggBank() => EggBank.HideEggBank();

    public void ShowDecisionEggSelection() => EggBank.ShowDecisionEggSelection();

    public void HideDecisionEggSelection() => EggBank.HideDecisionEggSelection();
}
