using System.Numerics;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.debug;

/// <summary>
/// The debug options of the category "登录": sign in with Facebook, Twitter (with the PIN its page shows) and
/// GitHub, and sign out of the cloud sign-in. Testers reach them from the login screen's debug button in the
/// debug mode; one set of options per game.
/// </summary>
public sealed class DebugSignInOptions
{
    public const string k_category = "登录";
    public const string k_panelTemplate = "ModalDialogDebugSignIn";

    /// <summary>What an option is: a text field the tester edits, or a button the tester presses.</summary>
    public enum Kind
    {
        TextField = 0,
        Button = 1,
    }

    /// <summary>One option: its member, kind, label and sort priority (lower first within the category).</summary>
    public sealed record Option(string Member, Kind Kind, string Label, int Sort);

    /// <summary>The options in their declaration order (the panel orders them by their priority, then by this).</summary>
    public static readonly IReadOnlyList<Option> k_options =
    [
        new(nameof(TwitterPin), Kind.TextField, "twitterPin", 11),
        new(nameof(LoginWithFacebook), Kind.Button, "facebook登录", 0),
        new(nameof(LoginWithTwitter), Kind.Button, "twitter登录", 10),
        new(nameof(LoginWithTwitterPin), Kind.Button, "twitter登录(Pin)", 12),
        new(nameof(LoginWithGithub), Kind.Button, "Github登录", 0),
        new(nameof(LogoutFirebase), Kind.Button, "登出firebase", 0),
    ];

    /// <summary>The options as the panel lists them: by sort priority, ties in declaration order.</summary>
    public static IReadOnlyList<Option> Sorted { get; } = k_options.Select((o, i) => (o, i)).OrderBy(p => p.o.Sort).ThenBy(p => p.i).Select(p => p.o).ToArray();

    /// <summary>
    /// Hands a PIN to the running Twitter web sign-in; its flow joins here. Without one the PIN goes nowhere
    /// and the log says so.
    /// </summary>
    public static Action<string> GivePin { get => Hook.Installed(field, "DebugSignInOptions.GivePin"); set; }

    public static DebugSignInOptions Instance => GameContext.Current.Get<DebugSignInOptions>();

    /// <summary>The PIN shown by the Twitter sign-in page.</summary>
    public string TwitterPin { get; set; } = "";

    public void LoginWithFacebook() => AuthMgr.Instance.Login(static (_, _) => { }, AuthMgr.LoginPlatformId.Facebook);

    public void LoginWithTwitter() => AuthMgr.Instance.Login(static (_, _) => { }, AuthMgr.LoginPlatformId.Twitter);

    public void LoginWithTwitterPin() => GivePin(TwitterPin ?? "");

    public void LoginWithGithub() => AuthMgr.Instance.Login(static (_, _) => { }, AuthMgr.LoginPlatformId.Github);

    public void LogoutFirebase() => AuthMgr.Instance.Logout();

    /// <summary>Runs the button option named by its member.</summary>
    public void Press(string member)
    {
        switch (member)
        {
            case nameof(LoginWithFacebook): LoginWithFacebook(); break;
            case nameof(LoginWithTwitter): LoginWithTwitter(); break;
            case nameof(LoginWithTwitterPin): LoginWithTwitterPin(); break;
            case nameof(LoginWithGithub): LoginWithGithub(); break;
            case nameof(LogoutFirebase): LogoutFirebase(); break;
            default: throw new ArgumentException("no sign-in option " + member, nameof(member));
        }
    }

    /// <summary>Opens the panel of these options over whatever shows.</summary>
    public static void ShowPanel()
    {
        Register();
        PopupManager.Show(ModalDialogDefinition.Create(k_panelTemplate), PopupAdditionMode.STACK);
    }

    public static void Register(bool replace = false)
    {
        if (replace || !PrefabDB.PrefabExists(k_panelTemplate))
        {
            PrefabDB.RegisterResource(k_panelTemplate, BuildPanel);
        }
    }

    private const float k_rowHeight = 48f;
    private const float k_rowGap = 10f;
    private static readonly Vector2 k_panelSize = new(520f, 80f + 6 * (k_rowHeight + k_rowGap) + 22f);

    private static SceneObject BuildPanel(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_panelSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_panelTemplate, size);
        var panel = dialog.AddComponent<DebugSignInPanel>();
        DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X).Text = k_category;
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        float y = 80f;
        foreach (Option option in Sorted)
        {
            if (option.Kind == Kind.TextField)
            {
                var caption = new SceneObject(host, option.Member + "Label", dialog).AddComponent(new UiLabel
                {
                    Text = option.Label,
                    FontSize = 18f,
                    Color = DialogTemplates.k_bodyColor,
                    HorizontalAlign = UiTextAlign.Start,
                });
                caption.SetRect(36f, y, 130f, k_rowHeight);
                UiTextInput input = new SceneObject(host, option.Member, dialog).AddComponent(new UiTextInput { FontSize = 20f, MaxLength = 32 });
                input.SetRect(170f, y + 4f, size.X - 206f, k_rowHeight - 8f);
                input.TextChanged += text => Instance.TwitterPin = text;
                panel.PinField = input;
            }
            else
            {
                string member = option.Member;
                UiButton button = DialogTemplates.Button(host, dialog, member, DialogTemplates.k_blueButtonColor, 36f, y, size.X - 72f, k_rowHeight);
                button.Text = option.Label;
                button.FontSize = 20f;
                button.Clicked += _ => Instance.Press(member);
            }
            y += k_rowHeight + k_rowGap;
        }
        return dialog;
    }
}

/// <summary>The debug sign-in panel: its PIN field shows the PIN kept in the options when it opens.</summary>
public sealed class DebugSignInPanel : Component, IModalDialog
{
    public UiTextInput? PinField;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (PinField != null)
        {
            PinField.Text = DebugSignInOptions.Instance.TwitterPin;
        }
    }
}
