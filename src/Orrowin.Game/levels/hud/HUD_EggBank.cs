/*
 * Builds the egg bank's corner button and two centre dialogs, the bank and the decision egg's
 * choice, and switches between them. Build runs first: it creates the widgets, hands them to their
 * components and wires the clicks, and until then the show and hide methods do nothing. A press on
 * the button goes to the display's handler, while presses inside the dialogs go to the modal, cell
 * or card concerned. ShowEggBank and ShowDecisionEggSelection both ask the replaceable
 * EggBankActive rule first, and the choice takes the bank dialog's place and gives it back when
 * hidden.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.eggbank;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;
using static Orrowin.levels.hud.InLevel_UIEventHandler;

namespace Orrowin.levels.hud;

/// <summary>
/// The egg bank on the level's display: its button under the dragon book's, the bank dialog and the decision
/// egg's dialog in the middle of the screen.
/// </summary>
public sealed class HUD_EggBank
{
    /// <summary>
    /// Needed here for the corner button's click, which is passed to the display; the dialogs get
    /// this object's own hide methods instead.
    /// </summary>
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_EggBank(InLevel_UIEventHandler hud) => m_hud = hud;

    /// <summary>
    /// This and the three fields below stay null until Build has run, which is why the methods
    /// further down test them or use a null-conditional call.
    /// </summary>
    public UiButton? Egg_Bank;
    public Component_WUI_EggBankButton? EggBankButton;
    /// <summary>
    /// The field has the same name as its type, and so does the one below. C# accepts this and
    /// picks the type or the field by whether the member used is static, so renaming one of the two
    /// changes how such expressions read.
    /// </summary>
    public Modal_EggBank? Modal_EggBank;
    public Modal_DecisionEgg? Modal_DecisionEgg;

    /// <summary>Whether the egg bank is open to the player: the feature is switched on and its record loaded.</summary>
    public static Func<bool> EggBankActive { get => s_eggBankActiveHook.Value; set => s_eggBankActiveHook.Value = value; }
    /// <summary>
    /// The property reads the hook's value on each get, so a rule set later applies from the next
    /// call on. The key string names InLevel_UIEventHandler, not this class.
    /// </summary>
    private static readonly Hook<Func<bool>> s_eggBankActiveHook = new("InLevel_UIEventHandler.EggBankActive");

    /// <summary>Where a tapped jewelled egg flies: the egg bank's button while the bank is open to the player in a home area.</summary>
    public static SceneObject? EggBankButtonTarget() =>
        InLevel_UIEventHandler.Current is { EggBankButton: { } button } && Game.InAHomeArea && EggBankActive() ? button.SceneObject : null;

    /// <summary>The egg bank is open to the player: switched on, and its record loaded.</summary>
    public static bool EggBankOpenToPlayer() => QoEggBankManager.IsFeatureActive() && Orrowin.economy.EconomyDataLoad.EggBankLoaded;

    public const float k_eggCellSize = 74f;
    /// <summary>
    /// Distance from one cell's left edge to the next, not the space between them: 82 - 74 leaves 8
    /// units free. The pips under the row use the same step, so both move together when it changes.
    /// </summary>
    public const float k_eggCellStep = 82f;

    internal void Build(GameHost host, SceneObject root)
    {
        Egg_Bank = CornerButton(host, root, "HUD_EggBankButton", "", new Vector2(1f, 0f), new Vector2(-18f, 150f), new Color(200, 150, 70));
        // The component is attached before its labels and markers exist and receives them one by
        // one below, so nothing it does on being attached can rely on them.
        EggBankButton = Egg_Bank.SceneObject.AddComponent(new Component_WUI_EggBankButton { Button = Egg_Bank });
        Label(host, Egg_Bank.SceneObject, "Title", ScriptLocalization.Get("Script/HUD_EggBank"), 18f, Color.White).SetRect(0f, 3f, 150f, 24f);
        EggBankButton.StatusLabel = Label(host, Egg_Bank.SceneObject, "StatusLabel", "", 16f, k_goldColor);
        EggBankButton.StatusLabel.SetRect(0f, 26f, 150f, 22f);
        var unopened = new SceneObject(host, "UnopenedEggsIndicator", Egg_Bank.SceneObject);
        unopened.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 10f, RaycastTarget = false }).SetRect(136f, -8f, 20f, 20f);
        unopened.SetActive(false);
        EggBankButton.UnopenedEggsIndicator = unopened;
        EggBankButton.BounceOffMarker = Egg_Bank.SceneObject;
        var tip = new SceneObject(host, "TapToOpenTip", Egg_Bank.SceneObject);
        // The right edge is -110 + 260 = 150, where the title and status labels also end, so the
        // extra width of the tip runs left, away from the screen edge the button is anchored to.
        tip.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 10f, RaycastTarget = false }).SetRect(-110f, 58f, 260f, 30f);
        Label(host, tip, "Label", ScriptLocalization.Get("Script/EggBank_HUD_TapToOpen"), 16f, k_textColor).SetStretch(4f);
        tip.SetActive(false);
        EggBankButton.TapToOpenTip = tip;
        Egg_Bank.Clicked += _ => m_hud.EggBankButton_Pressed();
        // The button starts hidden whatever the bank's state; EggBankOnLevelReady later tells its
        // component whether the bank applies in this level.
        Egg_Bank.SceneObject.SetActive(false);

        BuildEggBankDialog(host, root);
        BuildDecisionEggDialog(host, root);
    }

    /// <summary>One egg cell of the bank's row (named by its place in the row).</summary>
    private static SceneObject NewEggCell(GameHost host, SceneObject? parent, Modal_EggBank modal)
    {
        // The child count is read before the new object is constructed, so the first cell of an
        // empty row is EggCell_0 and the next EggCell_1. Without a parent the name is EggCell_0.
        var cellObject = new SceneObject(host, "EggCell_" + (parent?.Children.Count ?? 0), parent);
        UiButton cell = cellObject.AddComponent(new UiButton { Color = new Color(60, 66, 90), CornerRadius = 12f });
        cell.SetRect(0f, 0f, k_eggCellSize, k_eggCellSize);
        var item = cellObject.AddComponent(new Component_EggBankItem { Cell = cell, Owner = modal });
        item.ItemIcon = new SceneObject(host, "ItemIcon", cellObject).AddComponent(new UiImage { RaycastTarget = false });
        item.ItemIcon.SetStretch(6f);
        item.ItemIcon.SceneObject.SetActive(false);
        item.TapLabel = Label(host, cellObject, "TapLabel", ScriptLocalization.Get("Script/EggBank_Modal_TapToOpen"), 15f, k_goldColor);
        item.TapLabel.SetRect(0f, k_eggCellSize - 20f, k_eggCellSize, 20f);
        item.TapLabel.SceneObject.SetActive(false);
        // The lambda captures this call's own item, so each cell reports its own tap.
        cell.Clicked += _ => item.OnClick();
        return cellObject;
    }

    private void BuildEggBankDialog(GameHost host, SceneObject root)
    {
        // HideEggBank is the callback given to the panel, so leaving by it only hides the bank.
        // The decision dialog passes a callback that also reopens the bank.
        SceneObject panel = CentrePanel(host, root, "Modal_EggBank", new Vector2(520f, 330f), HideEggBank);
        var modal = panel.AddComponent(new Modal_EggBank());
        Modal_EggBank = modal;
        Label(host, panel, "Title", ScriptLocalization.Get("Script/EggBank_Title"), 26f, k_goldColor).SetRect(20f, 10f, 480f, 36f);
        // The egg cells are the items of a row, one per slot of the bank; the bank's changes reach them through it.
        var row = new SceneObject(host, "EggRow", panel);
        // The panel is 520 wide and the row starts at 20. Six cells would end at 20 + 5 * 82 + 74
        // = 504, but a seventh would end at 586, so a larger k_maxEggs than six also needs a wider
        // panel or smaller cells.
        row.AddComponent<UiRect>().SetRect(20f, 52f, QoEggBankManager.k_maxEggs * k_eggCellStep, k_eggCellSize);
        modal.EggRow = row.AddComponent(new Orrowin.ui.widgets.UI_HorisontalList
        {
            Prefab = new Prefab("EggCell", (h, parent) => NewEggCell(h, parent, modal)),
            Offset = 0f,
            Gap = k_eggCellStep,
        });
        // The array holds only nulls: its length is what matters here, giving the row a cell for
        // each slot before any egg is known. It must come before the loop, which reads the cells
        // from Items.
        modal.EggRow.SetData(new QoEggBankItemDefinition?[QoEggBankManager.k_maxEggs]);
        for (int i = 0; i < QoEggBankManager.k_maxEggs; i++)
        {
            // Relies on SetData having filled Items already; a missing cell would throw here,
            // during Build. EggList and ProgressBarList need room for k_maxEggs entries.
            modal.EggList[i] = modal.EggRow.Items[i]!.GetComponent<Component_EggBankItem>()!;

            var pip = new SceneObject(host, "Pip_" + i, panel);
            modal.ProgressBarList[i] = pip.AddComponent(new UiPanel { Color = Modal_EggBank.k_pipOff, CornerRadius = 5f, RaycastTarget = false });
            // Centres the 40-wide pip under its 74-wide cell, with 17 units on either side. For i
            // = 2 the cell starts at 20 + 164 = 184 and the pip at 201.
            modal.ProgressBarList[i].SetRect(20f + i * k_eggCellStep + 17f, 134f, 40f, 10f);
        }

        var mystery = new SceneObject(host, "MysteryEggContainer", panel);
        mystery.AddComponent(new UiPanel { Color = new Color(48, 40, 76), CornerRadius = 14f, RaycastTarget = false }).SetRect(20f, 156f, 84f, 84f);
        modal.mysteryEggContainer = mystery;
        var fx = new SceneObject(host, "EggBankMysteryActive_InBankFX", mystery);
        fx.AddComponent(new UiRays { RaycastTarget = false }).SetStretch(-10f);
        fx.SetActive(false);
        modal.MysteryEggFx = fx;
        modal.MysteryEggIcon = new SceneObject(host, "MysteryEggIcon", mystery).AddComponent(new UiImage { RaycastTarget = false });
        modal.MysteryEggIcon.SetStretch(8f);
        modal.mysteryEggLabel = Label(host, panel, "MysteryEggLabel", "", 17f, k_textColor);
        modal.mysteryEggLabel.Wrap = true;
        modal.mysteryEggLabel.HorizontalAlign = UiTextAlign.Start;
        modal.mysteryEggLabel.SetRect(118f, 156f, 300f, 84f);
        modal.ZoreAnimatedIcon = new SceneObject(host, "ZoreAnimatedIcon", panel).AddComponent(new UiImage { RaycastTarget = false });
        modal.ZoreAnimatedIcon.SetRect(424f, 150f, 84f, 90f);

        modal.openBankButton = new SceneObject(host, "OpenBankButton", panel).AddComponent(new UiButton { Color = new Color(70, 150, 90), CornerRadius = 12f });
        modal.openBankButton.SetRect(150f, 256f, 220f, 56f);
        modal.openBankButton.Clicked += _ => modal.OnOpenBank();
        Label(host, modal.openBankButton.SceneObject, "Label", ScriptLocalization.Get("Script/EggBank_Modal_Buy"), 20f, Color.White).SetRect(8f, 0f, 130f, 56f);
        var gem = new SceneObject(host, "GemIcon", modal.openBankButton.SceneObject).AddComponent(new UiImage { RaycastTarget = false });
        // The icon is fixed to the premium currency at build time, while the cost beside it starts
        // empty and is filled in through openBankCostLabel. A price in another currency would need
        // this icon changed too.
        gem.Sprite = Currencies.PriceIconSprite(CurrencyID.Premium);
        gem.SetRect(140f, 14f, 28f, 28f);
        modal.openBankCostLabel = Label(host, modal.openBankButton.SceneObject, "CostLabel", "", 20f, k_goldColor);
        modal.openBankCostLabel.SetRect(168f, 0f, 48f, 56f);

        modal.FoundItemLabel = Label(host, panel, "FoundItemLabel", "", 22f, new Color(120, 240, 140));
        modal.FoundItemLabel.SetRect(20f, 224f, 480f, 30f);
        modal.FoundItemLabel.SceneObject.SetActive(false);
    }

    private void BuildDecisionEggDialog(GameHost host, SceneObject root)
    {
        // Closing by this callback goes back to the bank dialog, not straight to the level.
        SceneObject panel = CentrePanel(host, root, "Modal_DecisionEgg", new Vector2(520f, 330f), HideDecisionEggSelection);
        var modal = panel.AddComponent(new Modal_DecisionEgg());
        Modal_DecisionEgg = modal;
        modal.HeaderIcon = new SceneObject(host, "HeaderIcon", panel).AddComponent(new UiImage { RaycastTarget = false });
        modal.HeaderIcon.SetRect(20f, 8f, 44f, 44f);
        Label(host, panel, "Title", ScriptLocalization.Get("Script/DecisionEgg_Title"), 26f, k_goldColor).SetRect(70f, 10f, 380f, 40f);
        // The order here is the order on screen: the leftmost card, DecisionCard_1, stands for
        // Decision1. Cards needs an entry for each slot listed.
        EggContentSlot[] slots = [EggContentSlot.Decision1, EggContentSlot.Decision2, EggContentSlot.Decision3];
        for (int i = 0; i < slots.Length; i++)
        {
            var cardObject = new SceneObject(host, "DecisionCard_" + (i + 1), panel);
            UiButton button = cardObject.AddComponent(new UiButton { Color = new Color(60, 66, 90), CornerRadius = 14f });
            // The cards start at 20, 184 and 348, and the last ends at 500, which leaves the same
            // margin of 20 on both sides of the 520-wide panel. A fourth card would not fit.
            button.SetRect(20f + i * 164f, 60f, 152f, 190f);
            var card = cardObject.AddComponent(new Component_DecisionEggSelection { Slot = slots[i], Owner = modal });
            var background = new SceneObject(host, "SelectionBackground", cardObject);
            background.AddComponent(new UiPanel { Color = new Color(255, 210, 90, 90), CornerRadius = 14f, RaycastTarget = false }).SetStretch();
            card.SelectionBackground = background;
            var rays = new SceneObject(host, "SpinningRays", cardObject);
            rays.AddComponent(new UiRays { RaycastTarget = false }).SetRect(16f, 8f, 120f, 110f);
            card.SpinningRays = rays;
            card.ItemIcon = new SceneObject(host, "ItemIcon", cardObject).AddComponent(new UiImage { RaycastTarget = false });
            card.ItemIcon.SetRect(26f, 14f, 100f, 100f);
            card.Title = Label(host, cardObject, "Title", "", 17f, Color.White);
            card.Title.Wrap = true;
            card.Title.SetRect(6f, 118f, 140f, 44f);
            card.Rarity = Label(host, cardObject, "Rarity", "", 15f, k_textColor);
            card.Rarity.SetRect(6f, 162f, 140f, 22f);
            // Both selection marks start inactive, as does OkayButton below, so the freshly built
            // dialog shows no card as chosen and has nothing to confirm.
            background.SetActive(false);
            rays.SetActive(false);
            // The card is declared inside the loop, so each lambda keeps its own; capturing i
            // instead would leave all the buttons with its final value, 3.
            button.Clicked += _ => card.OnClick();
            modal.Cards[i] = card;
        }
        modal.OkayButton = new SceneObject(host, "OkayButton", panel).AddComponent(new UiButton { Color = new Color(70, 150, 90), CornerRadius = 12f, Text = ScriptLocalization.Get("Script/DecisionEgg_Confirm"), FontSize = 20f });
        modal.OkayButton.SetRect(170f, 262f, 180f, 52f);
        modal.OkayButton.Clicked += _ => modal.OnConfirmClick();
        modal.OkayButton.SceneObject.SetActive(false);
    }

    /// <summary>The level is ready for the egg bank's button: hidden in away levels and with the feature off, else it follows the bank.</summary>
    public void EggBankOnLevelReady() => EggBankButton?.OnLevelReady(Game.InAHomeArea && EggBankActive());

    /// <summary>
    /// A null modal does not match the pattern, so this is false before Build instead of throwing.
    /// </summary>
    public bool EggBankShowing => Modal_EggBank is { Showing: true };

    public bool DecisionEggShowing => Modal_DecisionEgg is { Showing: true };

    /// <summary>The egg bank's dialog, when the bank is open to the player.</summary>
    public void ShowEggBank()
    {
        if (Modal_EggBank == null || !EggBankActive())
        {
            return;
        }
        Modal_EggBank.Show();
    }

    /// <summary>
    /// Does not ask EggBankActive, so an open dialog can still be closed after the bank has been
    /// switched off.
    /// </summary>
    public void HideEggBank() => Modal_EggBank?.Hide();

    /// <summary>The decision egg's choice, in place of the bank dialog.</summary>
    public void ShowDecisionEggSelection()
    {
        if (Modal_DecisionEgg == null || !EggBankActive())
        {
            return;
        }
        // Comes after the check above, so a refused call leaves the bank dialog as it was, and
        // before Show, so the two dialogs do not stand over each other.
        HideEggBank();
        Modal_DecisionEgg.Show();
    }

    /// <summary>Back from the decision egg's choice to the bank dialog.</summary>
    public void HideDecisionEggSelection()
    {
        Modal_DecisionEgg?.Hide();
        // Goes through the EggBankActive check again: if the bank has closed to the player in the
        // meantime, the choice is hidden and no dialog follows.
        ShowEggBank();
    }
}
