using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.accounts;

/// <summary>
/// What the login dialog does with its buttons: one action per platform, each handed the dialog's own hide
/// action. An action left empty makes its button do nothing.
/// </summary>
public sealed class LoginDialogDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalDialogLogin";

    public Action<Action>? googleLoginAction;
    public Action<Action>? appleLoginAction;
    public Action<Action>? qqLoginAction;
    public Action<Action>? wechatLoginAction;

    public LoginDialogDefinition() : base(k_template)
    {
    }
}

/// <summary>
/// Raises <see cref="OnClick"/> when a press on its object's button begins (the press-down, not the release),
/// so a sign-in starts as soon as the finger lands.
/// </summary>
public sealed class LoginButton : Component
{
    private UiButton? m_button;
    private bool m_wasPressed;

    public event Action? OnClick;

    protected override void Awake() => m_button = SceneObject.GetComponent<UiButton>();

    protected override void Update()
    {
        bool pressed = m_button is { IsPressed: true, Interactable: true };
        if (pressed && !m_wasPressed)
        {
            OnClick?.Invoke();
        }
        m_wasPressed = pressed;
    }

    /// <summary>Drops every listener (the dialog is handed a new definition).</summary>
    public void ClearListeners() => OnClick = null;
}

/// <summary>
/// The login dialog: a button per sign-in platform the backend offers (of Google, Apple, QQ and WeChat), laid
/// out in a grid. The buttons run the actions of the <see cref="LoginDialogDefinition"/> it was opened with.
/// </summary>
public sealed class Component_WUI_ModalLoginDialog : Component, IModalDialog
{
    public UiButton? m_GoogleLoginBtn;
    public UiButton? m_AppleLoginBtn;
    public UiButton? m_QQLoginBtn;
    public UiButton? m_WechatBtn;
    public UiGridLayout? m_UIGrid;
    public UiButton? m_CloseBtn;

    /// <summary>The platforms whose buttons show, in the grid's order.</summary>
    public IReadOnlyList<AuthMgr.LoginPlatformId> ShownPlatforms { get; private set; } = [];

    protected override void Start()
    {
        foreach (UiButton? button in Buttons())
        {
            button?.SceneObject.SetActive(false);
        }
        var shown = new List<AuthMgr.LoginPlatformId>();
        foreach (AuthMgr.LoginPlatformId platform in AuthMgr.Instance.SupportPlatform())
        {
            if (ButtonOf(platform) is { } button && !shown.Contains(platform))
            {
                button.SceneObject.SetActive(true);
                shown.Add(platform);
            }
        }
        ShownPlatforms = shown;
        Reposition(shown.Count);
    }

    /// <summary>Centres the grid on the buttons that show.</summary>
    private void Reposition(int count)
    {
        if (m_UIGrid == null || m_UIGrid.SceneObject.GetComponent<UiWidget>() is not { } area)
        {
            return;
        }
        int columns = Math.Max(1, Math.Min(count, m_UIGrid.Columns));
        int rows = Math.Max(1, (count + m_UIGrid.Columns - 1) / m_UIGrid.Columns);
        float width = columns * m_UIGrid.CellSize.X + (columns - 1) * m_UIGrid.Spacing.X;
        float height = rows * m_UIGrid.CellSize.Y + (rows - 1) * m_UIGrid.Spacing.Y;
        area.SetRect((LoginDialogTemplates.k_size.X - width) / 2f, LoginDialogTemplates.k_gridTop + Math.Max(0f, (LoginDialogTemplates.k_gridHeight - height) / 2f), width, height);
    }

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not LoginDialogDefinition login)
        {
            return;
        }
        Bind(m_GoogleLoginBtn, login.googleLoginAction);
        Bind(m_AppleLoginBtn, login.appleLoginAction);
        Bind(m_QQLoginBtn, login.qqLoginAction);
        Bind(m_WechatBtn, login.wechatLoginAction);
    }

    private void Bind(UiButton? button, Action<Action>? action)
    {
        if (button?.SceneObject.GetComponent<LoginButton>() is not { } press)
        {
            return;
        }
        press.ClearListeners();
        press.OnClick += () => action?.Invoke(Hide);
    }

    /// <summary>Closes the dialog through its transition (nothing once the dialog is gone).</summary>
    public void Hide()
    {
        if (!IsDestroyed && SceneObject.GetComponent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
    }

    private UiButton? ButtonOf(AuthMgr.LoginPlatformId platform) => platform switch
    {
        AuthMgr.LoginPlatformId.Google => m_GoogleLoginBtn,
        AuthMgr.LoginPlatformId.Apple => m_AppleLoginBtn,
        AuthMgr.LoginPlatformId.QQ => m_QQLoginBtn,
        AuthMgr.LoginPlatformId.Wechat => m_WechatBtn,
        _ => null,
    };

    private IEnumerable<UiButton?> Buttons() => [m_GoogleLoginBtn, m_AppleLoginBtn, m_QQLoginBtn, m_WechatBtn];

    /// <summary>Opens the dialog over whatever shows, with the actions given.</summary>
    public static LoginDialogDefinition Show(LoginDialogDefinition definition)
    {
        PopupManager.Show(definition, PopupAdditionMode.STACK);
        return definition;
    }
}

/// <summary>The login dialog's template: its panel, title, platform buttons with their badges, and a close box.</summary>
public static class LoginDialogTemplates
{
    /// <summary>The dialog's size: the size its panel picture is drawn at.</summary>
    public static readonly Vector2 k_size = new(600f, 290f);
    public const float k_gridTop = 110f;

    /// <summary>The height the grid may take (two rows); fewer rows sit in its middle.</summary>
    public const float k_gridHeight = 144f;
    public const string k_panelSprite = "LoginDialog_Panel";
    public const string k_titleTerm = "Script/Login_DialogTitle";
    public const string k_hintTerm = "Script/Login_DialogHint";

    /// <summary>Each platform's button: its object name, label term and badge sprite.</summary>
    public static readonly IReadOnlyList<(AuthMgr.LoginPlatformId Platform, string Name, string Term, string Badge)> k_platforms =
    [
        (AuthMgr.LoginPlatformId.Google, "GoogleLoginBtn", "Script/Login_Google", "LoginBadge_Google"),
        (AuthMgr.LoginPlatformId.Apple, "AppleLoginBtn", "Script/Login_Apple", "LoginBadge_Apple"),
        (AuthMgr.LoginPlatformId.QQ, "QQLoginBtn", "Script/Login_QQ", "LoginBadge_QQ"),
        (AuthMgr.LoginPlatformId.Wechat, "WechatLoginBtn", "Script/Login_Wechat", "LoginBadge_Wechat"),
    ];

    private static readonly Color s_buttonColor = new(246, 246, 250);
    private static readonly Color s_buttonText = new(52, 56, 72);

    public static void Register(bool replace = false)
    {
        if (replace || !PrefabDB.PrefabExists(LoginDialogDefinition.k_template))
        {
            PrefabDB.RegisterResource(LoginDialogDefinition.k_template, Build);
        }
    }

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, LoginDialogDefinition.k_template, size);
        if (dialog.GetComponent<UiPanel>() is { } panel)
        {
            panel.Sprite = k_panelSprite;
            panel.Color = Color.White;
        }
        var c = new Component_WUI_ModalLoginDialog();
        UiLabel title = DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X);
        title.Text = ScriptLocalization.Get(k_titleTerm);
        var hint = new SceneObject(host, "Hint", dialog).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_bodyColor, Wrap = true });
        hint.SetRect(40f, 62f, size.X - 80f, 40f);
        hint.Text = ScriptLocalization.Get(k_hintTerm);
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.Clicked += _ => c.Hide();
        c.m_CloseBtn = close;

        var gridObject = new SceneObject(host, "Grid", dialog);
        gridObject.AddComponent(new UiRect()).SetRect(0f, k_gridTop, size.X, k_gridHeight);
        c.m_UIGrid = gridObject.AddComponent(new UiGridLayout { CellSize = new Vector2(250f, 64f), Spacing = new Vector2(20f, 16f), Columns = 2 });
        foreach ((AuthMgr.LoginPlatformId platform, string name, string term, string badge) in k_platforms)
        {
            var obj = new SceneObject(host, name, gridObject);
            UiButton button = obj.AddComponent(new UiButton { Color = s_buttonColor, CornerRadius = 12f });
            button.SetRect(0f, 0f, 250f, 64f);
            obj.AddComponent<LoginButton>();
            new SceneObject(host, "Badge", obj).AddComponent(new UiImage { Sprite = badge, RaycastTarget = false }).SetRect(10f, 8f, 48f, 48f);
            var label = new SceneObject(host, "Label", obj).AddComponent(new UiLabel { FontSize = 22f, Color = s_buttonText, HorizontalAlign = UiTextAlign.Start, RaycastTarget = false });
            label.SetRect(70f, 8f, 170f, 48f);
            label.Text = ScriptLocalization.Get(term);
            switch (platform)
            {
                case AuthMgr.LoginPlatformId.Google: c.m_GoogleLoginBtn = button; break;
                case AuthMgr.LoginPlatformId.Apple: c.m_AppleLoginBtn = button; break;
                case AuthMgr.LoginPlatformId.QQ: c.m_QQLoginBtn = button; break;
                default: c.m_WechatBtn = button; break;
            }
        }
        dialog.AddComponent(c);
        return dialog;
    }
}
