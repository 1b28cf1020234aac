using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The world map's rating dialog: five stars, then yes (three stars or more open the game's store page, one or
/// two thank the player instead), no, remind me later, or the close box. Rating gives no reward.
/// </summary>
public sealed class Component_WUI_ModalRateApp : Component
{
    public const string k_template = "Modal_RateApp";
    public const string k_starFull = "Icon - Star - Full";
    public const string k_starEmpty = "Icon - Star - Empty";
    public const string k_titleTerm = "Script/Dialog_RateApp_Title";
    public const string k_bodyTerm = "Script/Dialog_RateApp_Body";
    public const string k_noneTerm = "Script/Rate_none";
    public const int k_RATE_REWARD = 55;
    public const int k_starCount = 5;
    public static readonly Vector2 k_size = new(600f, 380f);

    public Component_WUI_UITransition? m_uiTransitioner;
    public UiPanel? m_screenBackdrop;
    public readonly UiButton[] stars = new UiButton[k_starCount];
    public int nowStar = -1;
    public Component_WUI_DrawnObjectIcon? m_dragonIcon;
    public Component_WUI_DrawnObjectIcon? m_premiumIcon;
    public UiLabel? m_rewardAmountLabel;

    public bool Showing => SceneObject.ActiveSelf && (m_uiTransitioner?.IsShowing ?? true);

    protected override void Start()
    {
        if (m_screenBackdrop != null)
        {
            GuiManager.StretchBackdropSpriteAcrossScreen(m_screenBackdrop, SceneObject);
        }
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        m_uiTransitioner?.Show();
    }

    public void Hide()
    {
        if (m_uiTransitioner != null)
        {
            m_uiTransitioner.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public void OnClickStar0() => OnClickStar(0);

    public void OnClickStar1() => OnClickStar(1);

    public void OnClickStar2() => OnClickStar(2);

    public void OnClickStar3() => OnClickStar(3);

    public void OnClickStar4() => OnClickStar(4);

    /// <summary>Selects the star of that index: it and every star before it are full, the rest empty.</summary>
    public void OnClickStar(int index)
    {
        nowStar = index;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] != null)
            {
                stars[i].Sprite = i <= nowStar ? k_starFull : k_starEmpty;
            }
        }
    }

    public void Event_Button_Yes()
    {
        if (nowStar < 0)
        {
            // No star chosen: ask for one and keep the dialog open.
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_Rate_Success_Title,
                ScriptLocalization.Get(k_noneTerm)), PopupAdditionMode.STACK);
            return;
        }
        Hide();
        if (nowStar > 1)
        {
            // This game's store page (the platform's, through the game's hook).
            Game.OpenStorePage();
            return;
        }
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_Rate_Success_Title,
            ScriptLocalization.Script.Dialog_Rate_Success_Body), PopupAdditionMode.STACK);
    }

    public void Event_Button_No() => Hide();

    public void Event_Button_RemindMe() => Hide();

    public void Event_CloseBoxPressed() => Hide();

    /// <summary>The world map hides its rate button; pressed anywhere else, the press is an error and changes nothing.</summary>
    public void HideRateButton()
    {
        if (Game.GameState == GameStateID.WorldMap && levels.worldmap.WorldMap_UIEventHandler.Current is { } map)
        {
            map.HideRateButton();
            return;
        }
        GuiManager.ErrorMessage("The rate button was pressed outside the world map (" + Game.GameState + ").");
    }

    /// <summary>Opens the store page of the app id (the go-to-shop flag is not used).</summary>
    public static void openAPPinMarket(string appId, bool goToShop) => QoUtils.OpenAppStorePage(appId);

    /// <summary>The dialog, hidden, under <paramref name="parent"/>.</summary>
    public static Component_WUI_ModalRateApp Create(GameHost host, SceneObject parent)
    {
        Vector2 size = k_size;
        var holder = new SceneObject(host, k_template, parent);
        holder.AddComponent<UiRect>().SetStretch();
        // The backdrop first, so that the dialog draws over it; it catches every press outside the dialog.
        UiPanel backdrop = new SceneObject(host, "ScreenBackdrop", holder).AddComponent(new UiPanel { Color = DialogTemplates.k_backdropColor });
        SceneObject dialog = DialogTemplates.DialogPanel(host, holder, "RateAppPanel", size);
        var modal = new Component_WUI_ModalRateApp { m_screenBackdrop = backdrop };
        // The holder's transition fades the backdrop and the panel together.
        Component_WUI_UITransition transition = holder.AddComponent<Component_WUI_UITransition>();
        transition.m_transInSeconds = DialogTemplates.k_fadeSeconds;
        transition.m_transOutSeconds = DialogTemplates.k_fadeSeconds;
        holder.AddComponent<Component_WUI_Widget>();
        holder.AddComponent(new Component_WUI_IsModal());
        modal.m_uiTransitioner = transition;
        DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X).Text = ScriptLocalization.Get(k_titleTerm);
        SmallDialogLayout.Body(host, dialog, new Vector2(size.X, 150f)).Text = ScriptLocalization.Get(k_bodyTerm);
        const float starSize = 64f, gap = 16f;
        float left = (size.X - (k_starCount * starSize + (k_starCount - 1) * gap)) / 2f;
        for (int i = 0; i < k_starCount; i++)
        {
            int index = i;
            UiButton star = new SceneObject(host, "Star" + i, dialog).AddComponent(new UiButton { Sprite = k_starEmpty, Color = Color.White });
            star.SetRect(left + i * (starSize + gap), 150f, starSize, starSize);
            star.Clicked += _ => modal.OnClickStar(index);
            modal.stars[i] = star;
        }
        const float buttonW = 160f, buttonH = 52f;
        float y = size.Y - buttonH - 26f, spacing = (size.X - 3 * buttonW) / 4f;
        UiButton no = DialogTemplates.Button(host, dialog, "RateNoButton", DialogTemplates.k_redButtonColor, spacing, y, buttonW, buttonH);
        no.Text = ScriptLocalization.Get("Script/Button_NoThanks");
        no.Clicked += _ => modal.Event_Button_No();
        UiButton later = DialogTemplates.Button(host, dialog, "RateRemindMeButton", DialogTemplates.k_neutralButtonColor, 2 * spacing + buttonW, y, buttonW, buttonH);
        later.Text = ScriptLocalization.Get("Script/Button_RemindMeLater");
        later.Clicked += _ => modal.Event_Button_RemindMe();
        UiButton yes = DialogTemplates.Button(host, dialog, "RateYesButton", DialogTemplates.k_greenButtonColor, 3 * spacing + 2 * buttonW, y, buttonW, buttonH);
        yes.Text = ScriptLocalization.Get("Script/Button_Rate");
        yes.Clicked += _ => modal.Event_Button_Yes();
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.Clicked += _ => modal.Event_CloseBoxPressed();
        holder.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = modal.Hide });
        holder.AddComponent(modal);
        holder.SetActive(false);
        return modal;
    }
}
