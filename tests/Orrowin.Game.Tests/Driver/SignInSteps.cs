using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The steps of a player at the login screen's sign-in, on real time where the sign-in starts on workers.</summary>
public static class SignInSteps
{
    /// <summary>The login screen up with its sign-in started (the companion file and the cloud services answer on workers).</summary>
    public static LoginPanel UntilSignInReady(GameDriver game)
    {
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<InitializeServices>()) is { ServicesReady: true, LoginPanelShowing: true, LoginContainer.SignInReady: true },
            "the login screen with its sign-in started", 30);
        return game.Read(() => game.Host.FindFirst<InitializeServices>()!.LoginContainer!);
    }

    /// <summary>Waits for the sign-in dialog to show fully.</summary>
    public static void UntilDialog(GameDriver game) =>
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition?.PrefabName == LoginDialogDefinition.k_template
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the sign-in dialog", 30);

    /// <summary>Closes the dialog a first start offers by itself, as a newcomer who plays first.</summary>
    public static void CloseFirstStartDialog(GameDriver game)
    {
        UntilDialog(game);
        game.Click("CloseBox");
        game.Until(() => PopupManager.CurrentDefinition == null, "the sign-in dialog closed");
    }

    /// <summary>Whether a toast of the term shows.</summary>
    public static bool Toasted(GameDriver game, string term) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == ScriptLocalization.Get(term)));
}
