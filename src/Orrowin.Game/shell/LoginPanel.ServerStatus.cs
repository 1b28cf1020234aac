/*
 * Puts the command server's connection status on the login box, as a label with a LoginController
 * on the same scene object to keep it current.
 */
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.shell;

public sealed partial class LoginPanel
{
    /// <summary>The command server's connection status, kept up to date by its controller.</summary>
    public UiLabel? ServerStatusLabel { get; private set; }

    private partial void AddServerStatus(GameHost host, SceneObject box)
    {
        var obj = new SceneObject(host, "ServerStatus", box);
        // TextOf supplies the NotLogin wording, so the line is not blank before the controller
        // first writes.
        ServerStatusLabel = obj.AddComponent(new UiLabel { FontSize = 18f, Color = k_textColor, HorizontalAlign = UiTextAlign.End, Text = Orrowin.accounts.LoginController.TextOf(Orrowin.services.server.ConnectStatus.NotLogin) });
        ServerStatusLabel.SetRect(k_serverStatusRect.X, k_serverStatusRect.Y, k_serverStatusRect.Width, k_serverStatusRect.Height);
        obj.AddComponent(new Orrowin.accounts.LoginController { Label = ServerStatusLabel });
    }
}
