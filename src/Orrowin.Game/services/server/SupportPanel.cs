using System.Collections;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;

namespace Orrowin.services.server;

/// <summary>
/// The support panel: the player's user id (on its label and the clipboard) and the button that sends a
/// support report — the save database, a marker exception and the recent log lines — to the publisher's
/// file server. The button stays off until the report has answered.
/// </summary>
public sealed class SupportPanel : Component
{
    public const int k_canvasSortOrder = 40;
    public const float k_width = 480f;
    public const float k_height = 250f;
    public const string k_uidPrefix = "uid:";
    public const string k_reportName = "UserUpload";
    public const string k_markerMessage = "userUpload";
    public const string k_uploadSuccess = "upload success";
    public const string k_errorPrefix = "error:";
    public const string k_titleTerm = "Script/Support_Title";
    public const string k_sendTerm = "Script/Support_Send";
    public const string k_noServerTerm = "Script/Support_NoServer";
    public const string k_sendFailedTerm = "Script/Support_SendFailed";

    /// <summary>The user id's label.</summary>
    public UiLabel? uid { get; private set; }

    /// <summary>The support button's object (shown by <see cref="Init"/>).</summary>
    public SceneObject? supportBtn { get; set; }

    /// <summary>The panel's object.</summary>
    public SceneObject? supportPanel { get; private set; }

    /// <summary>Sends the report.</summary>
    public UiButton? uploadBtn { get; private set; }

    /// <summary>Seconds <see cref="Init"/> waits before it shows the support button.</summary>
    public int seconds { get; set; } = 3;

    /// <summary>Whether a report is on its way.</summary>
    public bool Sending { get; private set; }

    /// <summary>The game's support panel over the current screen, made on first use.</summary>
    public static SupportPanel Show(GameHost host)
    {
        SupportPanel panel = host.FindFirst<SupportPanel>() is { IsDestroyed: false } live ? live : Create(host);
        panel.showPanel();
        return panel;
    }

    private static SupportPanel Create(GameHost host)
    {
        var root = new SceneObject(host, "SupportPanel");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        SupportPanel panel = root.AddComponent<SupportPanel>();
        root.AddComponent(new EmailConfig { email = EmailConfig.k_defaultAddress });
        var shade = new SceneObject(host, "SupportShade", root);
        shade.AddComponent(new UiPanel { Color = new Color(0, 0, 0, 150) }).SetCentered(4000f, 4000f);
        var box = new SceneObject(host, "SupportBox", shade);
        box.AddComponent(new UiPanel { Color = new Color(28, 34, 52, 250), CornerRadius = 16f }).SetCentered(k_width, k_height);
        const float pad = 24f;
        new SceneObject(host, "SupportTitle", box).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(k_titleTerm),
            FontSize = 24f,
            Color = new Color(255, 226, 150),
            HorizontalAlign = UiTextAlign.Start,
        }).SetRect(pad, 18f, k_width - 2 * pad, 32f);
        panel.uid = new SceneObject(host, "SupportUid", box).AddComponent(new UiLabel { FontSize = 20f, Color = new Color(226, 232, 244), HorizontalAlign = UiTextAlign.Start });
        panel.uid.SetRect(pad, 70f, k_width - 2 * pad, 56f);
        panel.uid.Wrap = true;
        panel.uploadBtn = new SceneObject(host, "SupportUpload", box).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get(k_sendTerm),
            FontSize = 18f,
            Color = new Color(70, 160, 90),
            CornerRadius = 10f,
        });
        panel.uploadBtn.SetRect(pad, k_height - 68f, 220f, 44f);
        panel.uploadBtn.Clicked += _ => panel.SendLogMessage();
        UiButton close = new SceneObject(host, "SupportClose", box).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get("Script/Button_Cancel"),
            FontSize = 18f,
            Color = new Color(90, 100, 126),
            CornerRadius = 10f,
        });
        close.SetRect(k_width - pad - 160f, k_height - 68f, 160f, 44f);
        close.Clicked += _ => panel.ClosePanel();
        panel.supportPanel = shade;
        // The social link stays hidden in this edition.
        var twitter = new SceneObject(host, "TwitterContainer", box);
        UiButton twitterButton = new SceneObject(host, "Twitter_Button", twitter).AddComponent(new UiButton { Text = "Twitter", FontSize = 16f, CornerRadius = 8f });
        twitterButton.SetRect(k_width - pad - 100f, 18f, 100f, 32f);
        Twitter_Button social = box.AddComponent(new Twitter_Button { ButtonContainerObj = twitter });
        twitterButton.Clicked += _ => social.Event_Pressed();
        return panel;
    }

    public void showPanel()
    {
        if (uid != null)
        {
            uid.Text = k_uidPrefix + AuthMgr.Instance.GetUserId();
        }
        supportPanel?.SetActive(true);
    }

    public void ClosePanel() => supportPanel?.SetActive(false);

    /// <summary>The support report: the user id shown and copied, the button off until the upload answers, then its toast.</summary>
    public void SendLogMessage()
    {
        if (Sending)
        {
            return;
        }
        string user = AuthMgr.Instance.GetUserId();
        if (uid != null)
        {
            uid.Text = k_uidPrefix + user;
        }
        Orrowin.shell.GameWiring.CopyToClipboard(user);
        Sending = true;
        if (uploadBtn != null)
        {
            uploadBtn.Interactable = false;
        }
        Logger.UploadException(k_reportName, new InvalidOperationException(k_markerMessage), true, (string? error) =>
        {
            if (IsDestroyed)
            {
                return;
            }
            Sending = false;
            if (uploadBtn != null)
            {
                uploadBtn.Interactable = true;
            }
            if (!string.IsNullOrEmpty(error))
            {
                EngineLog.Log("[Support] The report was not sent: " + error);
            }
            NativeMgr.Toast(string.IsNullOrEmpty(error) ? k_uploadSuccess : k_errorPrefix + " " + FailureText(error));
        });
    }

    /// <summary>What the player reads after "error:": no server to send to, or a send that failed (its cause goes to the log).</summary>
    public static string FailureText(string error) =>
        ScriptLocalization.Get(error == Logger.k_noReportServer ? k_noServerTerm : k_sendFailedTerm);

    /// <summary>Waits <see cref="seconds"/>, then shows the support button and the user id (nothing starts it).</summary>
    public IEnumerator Init()
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        supportBtn?.SetActive(true);
        uid?.SceneObject.SetActive(true);
    }
}

/// <summary>The support mail address, a scene value; nothing reads it.</summary>
public sealed class EmailConfig : Component
{
    public const string k_defaultAddress = "support@orrowin.invalid";

    public string email { get; set; } = "";
}
