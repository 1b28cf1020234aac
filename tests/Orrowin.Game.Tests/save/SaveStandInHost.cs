using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.save;

/// <summary>The local stand-in server in process (save server, tool server, documents), and the dialog steps of the save tests.</summary>
public sealed class SaveStandInHost : IDisposable
{
    public const string k_address = "http://127.0.0.1:5080/";

    public WebApplication App { get; }
    public HttpMessageHandler Handler { get; }
    public SaveServerStandIn Saves => App.Services.GetRequiredService<SaveServerStandIn>();
    public DocumentStoreStandIn Docs => App.Services.GetRequiredService<DocumentStoreStandIn>();
    public IdentityStandIn Identity => App.Services.GetRequiredService<IdentityStandIn>();

    public SaveStandInHost(Dictionary<string, string?>? config = null)
    {
        App = DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config ?? new()), h =>
        {
            h.UseTestServer();
            Orrowin.Game.Tests.accounts.TestIdTokens.AddTo(h);
        });
        App.StartAsync().GetAwaiter().GetResult();
        Handler = App.GetTestServer().CreateHandler();
    }

    /// <summary>The sign-in service of the games of these options: signed out; the settings' sign-in signs in as "player-1".</summary>
    public Orrowin.Game.Tests.accounts.TestSignInBackend Accounts { get; } = new() { NextUser = "player-1" };

    /// <summary>Options of a game on these stand-ins; with <paramref name="signedIn"/> the player is signed in as that user from the start.</summary>
    public GameDriverOptions Options(string? enter = "Level_Home", string? signedIn = null, Action<GameDriver>? beforeBoot = null)
    {
        Accounts.UserId = signedIn;
        return new() { Server = k_address, Http = Handler, EnterLevelFromWorldMap = enter, SignInBackend = () => Accounts, BeforeBoot = beforeBoot };
    }

    public void Dispose() => App.DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>The body of the dialog on top.</summary>
    public static string? Body() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText;

    /// <summary>Waits for a dialog of the template to show fully, then presses its widget.</summary>
    public static void Press(GameDriver game, string widget, string? template = null)
    {
        game.UntilWithThreads(() => (template == null || PopupManager.CurrentDefinition?.PrefabName == template)
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }
            && game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == widget && w.SceneObject.ActiveInHierarchy), "the widget " + widget);
        game.Click(widget);
        game.Frames(2);
    }

    /// <summary>Waits until a dialog whose body passes the test is on top.</summary>
    public static string UntilBody(GameDriver game, Func<string, bool> test, string what)
    {
        game.UntilWithThreads(() => Body() is { } b && test(b) && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, what);
        return game.Read(Body)!;
    }

    public static void SignIn(GameDriver game)
    {
        game.Click("SettingsButton");
        Press(game, "Login", Modal_Settings.k_templateName);
        Assert.Equal(ScriptLocalization.Get("Script/LoginSuccess"), UntilBody(game, _ => true, "the sign-in answer"));
        Press(game, "BlueButton");
        Assert.True(AuthMgr.Instance.IsLogin());
    }

    /// <summary>The settings dialog on top, opened again from the board's button when an answer replaced it.</summary>
    public static void Settings(GameDriver game)
    {
        game.Frames(20);
        if (PopupManager.CurrentDefinition?.PrefabName != Modal_Settings.k_templateName)
        {
            game.Until(() => PopupManager.CurrentDefinition == null, "no dialog (" + PopupManager.CurrentDefinition?.PrefabName + " is up: " + Body() + ")");
            game.Click("SettingsButton");
        }
    }

    public static string CloudSave(GameDriver game)
    {
        Settings(game);
        Press(game, "CloudSave", Modal_Settings.k_templateName);
        Assert.Equal(ScriptLocalization.Get("Script/DBCSaveConfirm"), UntilBody(game, _ => true, "the confirmation"));
        Press(game, "BlueButton");
        return UntilBody(game, b => b != ScriptLocalization.Get("Script/DBCSaveConfirm"), "the cloud save's answer");
    }

    public static string CloudLoad(GameDriver game)
    {
        Settings(game);
        Press(game, "CloudLoad", Modal_Settings.k_templateName);
        Press(game, "BlueButton");
        return UntilBody(game, b => b != ScriptLocalization.Get("Script/DBCLoadConfirm"), "the cloud read's answer");
    }
}
