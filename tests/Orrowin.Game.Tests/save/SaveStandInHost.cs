using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;

namespace Orrowin.Game.Tests.save;

/// <summary>The local stand-in server in process (save server, tool server, documents), and the dialog steps of the save tests.</summary>
public sealed class SaveStandInHost : IDisposable
{
    public const string k_address = "http://127.0.0.1:5080/";

    public WebApplication App { get; }
    public HttpMessageHandler Handler { get; }
    public SaveServerStandIn Saves => App.Services.GetRequiredService<SaveServerStandIn>();
    public DocumentStoreStandIn Docs => App.Services.GetRequiredService<DocumentStoreStandIn>();

    public SaveStandInHost(Dictionary<string, string?>? config = null)
    {
        App = DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config ?? new()), h => h.UseTestServer());
        App.StartAsync().GetAwaiter().GetResult();
        Handler = App.GetTestServer().CreateHandler();
    }

    public GameDriverOptions Options(string? enter = "Level_Home") => new() { Server = k_address, Http = Handler, EnterLevelFromWorldMap = enter };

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
        return Body()!;
    }
}
