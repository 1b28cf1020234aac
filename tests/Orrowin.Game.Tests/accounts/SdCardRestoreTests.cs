using Orrowin.accounts;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.accounts;

/// <summary>What the two restore handlers decide for each answer of a restore from external storage, and the migration flag they leave.</summary>
public sealed class SdCardRestoreHandlerTests
{
    private readonly OwnGame m_game = new();

    /// <summary>Records what the handler asked the game for; a deletion and a load of the store answer as set.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public bool Deleted;
        public bool StoreLoads = true;

        public SdDbGame Game() => new(
            () => Calls.Add("quit"),
            answer => { Calls.Add("delete"); answer(Deleted); },
            () => Calls.Add("load"),
            () => Calls.Add("sdcard-failed"),
            () => Calls.Add("reconnect"),
            answer => { Calls.Add("load-store"); answer(StoreLoads); },
            () => Calls.Add("reload"),
            closed => { Calls.Add("no-db-dialog"); closed(); });
    }

    private static ILoadDbFromSdCard Handler(string kind, Recorder r) => kind switch
    {
        "start" => new LoginLoadSdDb(r.Game()),
        "migrate-in-game" => new MigrateLoadSdDb(true, r.Game()),
        _ => new MigrateLoadSdDb(false, r.Game()),
    };

    private static void Run(ILoadDbFromSdCard handler, string operation)
    {
        switch (operation)
        {
            case nameof(ILoadDbFromSdCard.LoadFromSdSuccess): handler.LoadFromSdSuccess(); break;
            case nameof(ILoadDbFromSdCard.LoadFromSdFailed): handler.LoadFromSdFailed(); break;
            case nameof(ILoadDbFromSdCard.DeleteSdFile): handler.DeleteSdFile(); break;
            case nameof(ILoadDbFromSdCard.NoSdDb): handler.NoSdDb(); break;
            default: handler.NoPermission(); break;
        }
    }

    [Theory]
    // The game start: every way on loads the device's state, the dead ends quit.
    [InlineData("start", "LoadFromSdSuccess", false, true, "load", true)]
    [InlineData("start", "LoadFromSdFailed", false, true, "quit", true)]
    [InlineData("start", "DeleteSdFile", true, true, "delete load", true)]
    [InlineData("start", "DeleteSdFile", false, true, "delete quit", true)]
    [InlineData("start", "NoSdDb", false, true, "load", true)]
    [InlineData("start", "NoPermission", false, true, "sdcard-failed", true)]
    // A migration before the game loaded.
    [InlineData("migrate", "LoadFromSdSuccess", false, true, "reconnect load", false)]
    [InlineData("migrate", "LoadFromSdFailed", false, true, "quit", true)]
    [InlineData("migrate", "DeleteSdFile", true, true, "delete load", false)]
    [InlineData("migrate", "DeleteSdFile", false, true, "delete load", true)]
    [InlineData("migrate", "NoSdDb", false, true, "no-db-dialog quit", true)]
    [InlineData("migrate", "NoPermission", false, true, "quit", true)]
    // A migration in play: the running game reloads from the restored store.
    [InlineData("migrate-in-game", "LoadFromSdSuccess", false, true, "reconnect load-store reload", false)]
    [InlineData("migrate-in-game", "LoadFromSdSuccess", false, false, "reconnect load-store no-db-dialog quit", true)]
    [InlineData("migrate-in-game", "DeleteSdFile", true, true, "delete", false)]
    [InlineData("migrate-in-game", "DeleteSdFile", false, true, "delete", true)]
    [InlineData("migrate-in-game", "NoPermission", false, true, "quit", true)]
    public void Each_answer_leads_to_its_next_step_and_the_flag_clears_only_on_a_load_or_a_deletion_that_worked(
        string kind, string operation, bool deleted, bool storeLoads, string calls, bool flagAfter)
    {
        AuthMgr.StartMigrate();
        var r = new Recorder { Deleted = deleted, StoreLoads = storeLoads };
        Run(Handler(kind, r), operation);
        Assert.Equal(calls, string.Join(" ", r.Calls));
        Assert.Equal(flagAfter, AuthMgr.InMigrate);
    }
}

/// <summary>What the player sees of each restore answer, and which handler operation each button leads to.</summary>
public sealed class SdCardRestoreDialogTests : BootedGameTestBase
{
    private sealed class Handler : ILoadDbFromSdCard
    {
        public readonly List<string> Calls = new();

        public void LoadFromSdSuccess() => Calls.Add(nameof(LoadFromSdSuccess));
        public void LoadFromSdFailed() => Calls.Add(nameof(LoadFromSdFailed));
        public void DeleteSdFile() => Calls.Add(nameof(DeleteSdFile));
        public void NoSdDb() => Calls.Add(nameof(NoSdDb));
        public void NoPermission() => Calls.Add(nameof(NoPermission));
    }

    /// <summary>The dialogs asked for since the boot, in order.</summary>
    private readonly List<ModalDialogDefinition> m_shown = new();

    private ModalDialogDefinition? Top => m_shown.LastOrDefault();

    private void BootAndWatch()
    {
        Boot();
        m_shown.Clear();
        PopupManager.Opened += (definition, _) => m_shown.Add(definition);
    }

    [Theory]
    [InlineData(0, Modal_Settings.k_restoreSuccessTerm, "close", "LoadFromSdSuccess")]
    [InlineData(1, Modal_Settings.k_restoreFailedTerm, "first", "LoadFromSdFailed")]
    [InlineData(1, Modal_Settings.k_restoreFailedTerm, "second", "DeleteSdFile")]
    [InlineData(2, null, null, "LoadFromSdSuccess")]
    [InlineData(3, Modal_Settings.k_noPermissionTerm, "close", "NoPermission")]
    [InlineData(7, Modal_Settings.k_restoreFailedTerm, "first", "LoadFromSdFailed")]
    public void Each_code_shows_its_dialog_and_its_button_runs_the_handler_once(int code, string? term, string? press, string expected)
    {
        BootAndWatch();
        var handler = new Handler();
        Modal_Settings.ShowRestoreResult(code, handler);
        Frame();
        if (term == null)
        {
            Assert.Null(Top);
            Assert.Equal([expected], handler.Calls);
            return;
        }
        ModalGeneric1ButtonDefinition shown = Assert.IsAssignableFrom<ModalGeneric1ButtonDefinition>(Top);
        Assert.Equal(ScriptLocalization.Get(term), shown.BodyText);
        Assert.Empty(handler.Calls);
        if (shown is ModalGeneric2ButtonDefinition two)
        {
            Assert.Equal((ScriptLocalization.Get(Modal_Settings.k_exitGameTerm), ScriptLocalization.Get(Modal_Settings.k_deleteSdDbTerm)),
                (two.ConfirmButtonLabel, two.DeclineButtonLabel));
            Assert.False(two.CloseWithExternalTap);
            (press == "first" ? two.ConfirmCallback : two.DeclineCallback)!();
        }
        else
        {
            shown.CloseCallback!();
        }
        Assert.Equal([expected], handler.Calls);
    }

    [Fact]
    public void A_migration_load_that_fails_in_play_says_there_is_no_save_and_quits_when_closed_keeping_the_flag()
    {
        BootAndWatch();
        AuthMgr.StartMigrate();
        int quits = 0;
        SdDbGame game = SdDbGame.OfGame() with { Quit = () => quits++, ReconnectStore = static () => { }, LoadStoreState = static answer => answer(false) };
        new MigrateLoadSdDb(true, game).LoadFromSdSuccess();
        Frame();
        var shown = Assert.IsType<ModalGeneric1ButtonDefinition>(Top);
        Assert.Equal((ScriptLocalization.Dialogs.Settings_OpenTipsButton, ScriptLocalization.Get(SdDbGame.k_noDbTerm), ScriptLocalization.Script.Button_Okay),
            (shown.HeaderText, shown.BodyText, shown.ConfirmButtonLabel));
        Assert.Equal(0, quits);
        shown.CloseCallback!();
        Assert.Equal(1, quits);
        Assert.True(AuthMgr.InMigrate);
    }
}
