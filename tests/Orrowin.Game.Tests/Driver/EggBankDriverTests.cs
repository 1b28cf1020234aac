using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.eggbank;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The egg bank as a player meets it in the camp with the feature switched on by the settings file.</summary>
public sealed class EggBankDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private const string k_settings = """{ "owsettingsctx": { "egg_bank": { "isEnabled": true, "pricing": { "isFlat": false, "value": 10 } } } }""";

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    // With the debug gate: the tester's console sets the gems either side of the bank's price.
    private GameDriver BootSwitchedOn() => BootDebug(new GameDriverOptions
    {
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        BeforeBoot = d =>
        {
            File.WriteAllText(Path.Combine(d.DataFolder, Orrowin.foundation.config.EditionSettings.k_fileName), k_settings);
            m_analytics.Join(d);
        },
    });

    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    /// <summary>A jewelled egg put on a free cell of the camp, in view, and tapped; the frames until it reached the bank's button.</summary>
    private static void TapAnEgg(GameDriver game, string template = "Egg_Jeweled")
    {
        Cell free = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        DrawnObject egg = MatchObjectDefinition.Definitions[template].CreateInMetaCell(game.Board.GetMetaCell(free.m_xIndex, free.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
        Orrowin.shell.camera.CameraManager.Instance!.CenterAt(egg.X, egg.Y);
        game.Frames(2);
        game.Tap(game.ScreenOf(egg));
        game.Until(() => egg.IsDestroyed || egg.State is MatchStateID.Dying or MatchStateID.Death, "the egg to reach the bank's button");
        game.Frames(2);
    }

    private static string Status() => Hud.EggBankButton!.StatusLabel!.Text;

    [Fact]
    public void Tapped_eggs_fill_the_bank_which_opens_them_offers_a_choice_and_sells_them_in_one_container_that_survives_a_restart()
    {
        GameDriver game = BootSwitchedOn();
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp with its bars");
        game.Frames(3);
        Assert.True(QoEggBankManager.IsFeatureActive());
        Assert.False(Hud.Egg_Bank!.SceneObject.ActiveSelf);

        // Eggs fly to the button, which counts them and marks the unopened ones.
        for (int i = 1; i <= 5; i++)
        {
            TapAnEgg(game);
        }
        Assert.True(Hud.Egg_Bank.SceneObject.ActiveSelf);
        Assert.Equal("5/6", Status());
        Assert.True(Hud.EggBankButton!.UnopenedEggsIndicator!.ActiveSelf);
        // The eggs events drop (the daily chest's, Zore's) go in the same way.
        TapAnEgg(game, QoEggBankItemDefinition.InitialEgg);
        Assert.Equal(ScriptLocalization.Get("Script/EggBank_HUD_Ready"), Status());
        Assert.Contains(m_analytics.Named(QoAnalyticsHelper.k_eggBankEvent, "step", "collect"), e => e["level"] == Globals.k_homeLevelID);

        // The seventh bounces off: the full notice for three seconds.
        TapAnEgg(game);
        Assert.Equal(6, QoEggBankManager.GetCollectedEggsCount());
        Assert.Equal(ScriptLocalization.Get("Script/EggBank_HUD_Full"), Status());
        Assert.True(Hud.EggBankButton.TapToOpenTip!.ActiveSelf);
        game.Seconds(3.1);
        Assert.Equal(ScriptLocalization.Get("Script/EggBank_HUD_Ready"), Status());
        Assert.False(Hud.EggBankButton.TapToOpenTip.ActiveSelf);

        // The eggs survive a restart.
        game.Restart();
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp again");
        game.Frames(3);
        Assert.Equal(Enumerable.Repeat(QoEggBankItemDefinition.InitialEgg, 6), QoEggBankManager.CollectedEggs.Select(e => e.Name));
        Assert.True(Hud.Egg_Bank!.SceneObject.ActiveSelf);

        game.Click("HUD_EggBankButton");
        Assert.True(Hud.EggBankShowing);
        Modal_EggBank bank = Hud.Modal_EggBank!;
        Assert.False(bank.openBankButton!.Interactable);
        Assert.Equal("60", bank.openBankCostLabel!.Text);
        Assert.Equal(ScriptLocalization.Get("Script/EggBank_Modal_MysteryBody_B"), bank.mysteryEggLabel!.Text);
        Assert.True(bank.MysteryEggFx!.ActiveSelf);

        // Each unopened egg opens on a tap and tells what it held; a copy of an unopened egg is tapped again.
        bool decisionSeen = false;
        for (int guard = 0; guard < 40 && QoEggBankManager.HasUnopenedEggs(); guard++)
        {
            int i = QoEggBankManager.CollectedEggs.FindIndex(e => QoEggBankItemDefinition.IsUnopened(e.Name));
            game.Click("EggCell_" + i);
            string name = QoEggBankManager.GetEggAt(i)!.Name;
            if (!QoEggBankItemDefinition.IsUnopened(name))
            {
                Assert.True(bank.FoundItemLabel!.SceneObject.ActiveSelf);
                Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/FoundItem"), MatchObjectDefinition.Definitions[name].Name), bank.FoundItemLabel.Text);
            }
            decisionSeen |= QoEggBankItemDefinition.IsDecision(name);
        }
        Assert.False(QoEggBankManager.HasUnopenedEggs());
        if (!decisionSeen)
        {
            // The bank's draw is random; the choice is played through on one egg whatever it drew.
            QoEggBankManager.Open(QoEggBankManager.GetEggAt(0)!, QoEggBankItemDefinition.DecisionEgg);
        }
        Assert.False(bank.openBankButton.Interactable);

        // A decision egg offers three different cards; closing keeps them, the confirm button waits for a pick.
        int d = QoEggBankManager.CollectedEggs.FindIndex(e => QoEggBankItemDefinition.IsDecision(e.Name));
        game.Click("EggCell_" + d);
        Assert.True(Hud.DecisionEggShowing);
        Assert.False(Hud.EggBankShowing);
        string?[] cards = Hud.Modal_DecisionEgg!.Cards.Select(c => c.Candidate).ToArray();
        Assert.Equal(3, cards.Where(c => c != null).Distinct().Count());
        Assert.False(Hud.Modal_DecisionEgg.OkayButton!.SceneObject.ActiveSelf);
        Hud.HideDecisionEggSelection();
        Assert.True(Hud.EggBankShowing);
        game.Click("EggCell_" + d);
        Assert.Equal(cards, Hud.Modal_DecisionEgg.Cards.Select(c => c.Candidate));
        game.Click("DecisionCard_2");
        Assert.True(Hud.Modal_DecisionEgg.OkayButton.SceneObject.ActiveSelf);
        game.Click("OkayButton");
        Assert.False(Hud.DecisionEggShowing);
        Assert.True(Hud.EggBankShowing);
        Assert.Equal(cards[1], QoEggBankManager.GetEggAt(d)!.Name);
        // Any other decision egg is chosen the same way; the last choice lets the bank be bought.
        for (int guard = 0; guard < 6 && QoEggBankManager.HasDecisionEggs(); guard++)
        {
            Assert.False(bank.openBankButton.Interactable);
            game.Click("EggCell_" + QoEggBankManager.CollectedEggs.FindIndex(e => QoEggBankItemDefinition.IsDecision(e.Name)));
            game.Click("DecisionCard_1");
            game.Click("OkayButton");
        }
        Assert.True(bank.openBankButton.Interactable);
        string[] held = QoEggBankManager.CollectedEggs.Select(e => e.Name).ToArray();

        // Too few gems: the not-enough-gems dialog, and the bank keeps its eggs.
        game.SetCurrencyWithDebugConsole(Orrowin.economy.wallet.CurrencyID.Premium, 59);
        game.Click("OpenBankButton");
        game.Frames(20);
        game.Click("ConfirmButton");
        game.Frames(20);
        Assert.Equal(held, QoEggBankManager.CollectedEggs.Select(e => e.Name));
        Assert.True(Orrowin.ui.ModalDialogCounter.AreAnyPopupsShowing);
        Assert.Equal(59, Orrowin.economy.wallet.Currencies.Premium);

        // The opened eggs survive a restart too; bought for 60 gems: one container with the six objects and then a mystery egg of its own loot.
        game.Restart();
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp with the opened eggs");
        game.Frames(3);
        Assert.Equal(held, QoEggBankManager.CollectedEggs.Select(e => e.Name));
        game.SetCurrencyWithDebugConsole(Orrowin.economy.wallet.CurrencyID.Premium, 100);
        game.Click("HUD_EggBankButton");
        bank = Hud.Modal_EggBank!;
        Assert.True(bank.openBankButton!.Interactable);
        game.Click("OpenBankButton");
        game.Frames(20);
        game.Click("ConfirmButton");
        game.Frames(5);
        Assert.Equal(40, Orrowin.economy.wallet.Currencies.Premium);
        Assert.Equal(0, QoEggBankManager.GetCollectedEggsCount());
        DrawnObject container = Assert.Single(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == Modal_EggBank.k_container);
        Assert.Equal([.. held, Modal_EggBank.k_mysteryEgg], container.CustomLootBundle.GetAllItems());
        SaveData_DrawnObjectRecordCheck(container);
        Assert.Contains(m_analytics.Named(QoAnalyticsHelper.k_econSpendEvent, "type", QoAnalyticsHelper.EVENT_DATA_VALUE__ROYAL_EGG_BANK), e => e["amount"] == "60");
        game.Seconds(2);
        Assert.False(Hud.Egg_Bank!.SceneObject.ActiveSelf);

        game.Restart();
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp after the purchase");
        game.Frames(3);
        Assert.Equal(0, QoEggBankManager.GetCollectedEggsCount());
        Assert.Equal(40, Orrowin.economy.wallet.Currencies.Premium);
        DrawnObject again = Assert.Single(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == Modal_EggBank.k_container);
        Assert.Equal([.. held, Modal_EggBank.k_mysteryEgg], again.CustomLootBundle.GetAllItems());
        SaveData_DrawnObjectRecordCheck(again);
    }

    /// <summary>The mystery egg inside the container carries its own loot: one rolled object, two to four times.</summary>
    private static void SaveData_DrawnObjectRecordCheck(DrawnObject container)
    {
        Orrowin.save.records.SaveData_DrawnObject mystery = container.CustomLootBundle.InstanceLoot[^1].ToRecord();
        Assert.Equal(Modal_EggBank.k_mysteryEgg, mystery.m_prefabName);
        Assert.True(mystery.m_exists_customLootBundle);
        List<string> loot = mystery.m_customLootData!.m_lootPrefabNames!;
        Assert.InRange(loot.Count, 2, 4);
        Assert.Single(loot.Distinct());
        Assert.Contains(QoEggBankItemDropManager.MysteryEggLoots, r => r.prefabId == loot[0] && r.rangeDrop.Min <= loot.Count && loot.Count <= r.rangeDrop.Max);
    }
}
