using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.ui;

namespace Orrowin.liveops.server;

/// <summary>
/// The texts of the announcement popup, written per language in code, and its preference keys: how often it
/// showed, and how often it may show (nothing in the game sets the cap, so it stays 0 until a live-ops tool does).
/// </summary>
public static class HypeConstants
{
    public const string HYPE_SEGMENT = "VIPER_USER";
    public const string HYPE_POPUP_SHOWN = "hypePopupShown";
    public const string HYPE_POPUP_MAX_SHOW_COUNT = "hypePopupMaxShowCount";
    public const string k_confirmTerm = "Script/Button_OkayExclaim";

    public static readonly IReadOnlyDictionary<string, string> titles = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["en"] = "You\u2019ve been chosen!",
        ["fr"] = "Vous faites partie des heureux élus\u00a0!",
        ["de"] = "Du wurdest auserwählt!",
        ["es"] = "¡Te han elegido!",
        ["ja"] = "君は選ばれし者となった！",
        ["ko"] = "특별한 자격이 주어졌습니다!",
        ["pt-BR"] = "Você foi escolhido!",
        ["ru"] = "Поздравляем!",
        ["it"] = "Ti abbiamo scelto!",
        ["zh-CN"] = "您已被选中！",
        ["nl"] = "Je bent uitgekozen!",
        ["tr"] = "Seçildin!",
    };

    public static readonly IReadOnlyDictionary<string, string> descs = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["en"] = "You\u2019ve been chosen! Within a few weeks, you\u2019ll have a special feature only available to a few Rididaretes. Stay tuned!",
        ["fr"] = "Vous faites partie des heureux élus\u00a0! Dans quelques semaines, vous bénéficierez d'une fonction spéciale réservée à quelques Rovadezovov. Revenez vite\u00a0!",
        ["de"] = "Du wurdest auserwählt! In nur wenigen Wochen erhältst du etwas Besonderes, das nur wenigen Auserwählten zuteil wird. Bleib dran!",
        ["es"] = "¡Te han elegido! Dentro de unas semanas, tendrás una característica especial disponible solo para unos pocos rididarenos. ¡Permanece alerta!",
        ["ja"] = "君は選ばれし者となった！数週間のうちに、限られたドラゴン使いにしか許されない特別な能力を君に授けよう。期待して待て！",
        ["ko"] = "특별한 자격이 주어졌습니다! 몇 주 후에 소수의 플레이어들에게만 제공되는 특별한 기능을 이용할 수 있게 됩니다. 기대해주세요!",
        ["pt-BR"] = "Você foi escolhido! Em algumas semanas, você terá um recurso especial disponível apenas para alguns jogadores! Fique ligado!",
        ["ru"] = "Поздравляем! Через несколько недель вы сможете воспользоваться особой функцией, доступной лишь избранным драконианцам.",
        ["it"] = "Ti abbiamo scelto! Tra poche settimane avrai una funzionalità speciale, disponibile solo per pochi Dragoniesi selezionati! Rimani in ascolto!",
        ["zh-CN"] = "您已被选中！在几周内，您将拥有仅少数龙族人才具备的特殊功能。敬请关注！",
        ["nl"] = "Je bent uitgekozen! Binnen een paar weken krijg je iets bijzonders dat alleen beschikbaar is voor Dragoniërs. Wordt vervolgd!",
        ["tr"] = "Seçildin! Birkaç hafta içinde, yalnızca çok az Rididarete'ın kullanabileceği özel bir özelliğe sahip olacaksın. Beklemede kal!",
    };

    /// <summary>The title in that language; empty for a language without one.</summary>
    public static string GetTitle(string code) => titles.TryGetValue(code ?? "", out string? text) ? text : "";

    /// <summary>The description in that language; empty for a language without one.</summary>
    public static string GetDesc(string code) => descs.TryGetValue(code ?? "", out string? text) ? text : "";

    /// <summary>The confirm button's term in the player's language, whatever the code.</summary>
    public static string GetConfirm(string code) => ScriptLocalization.Get(k_confirmTerm);
}

/// <summary>
/// The popup that tells players of one server segment that a special feature is coming. It shows only for a
/// player in the segment and only while it has shown fewer times than the stored cap allows; each showing is
/// counted in the preferences at once.
/// </summary>
public sealed class Modal_Hype : Component
{
    public const string k_template = "Modal_Hype";
    public static readonly Vector2 k_size = new(560f, 340f);

    public Component_WUI_UITransition? transition;
    public UiLabel? titleLabel;
    public UiLabel? descLabel;
    public UiLabel? confirmLabel;

    public bool Showing => SceneObject.ActiveSelf && (transition?.IsShowing ?? true);

    /// <summary>Shows the popup when the segments hold <see cref="HypeConstants.HYPE_SEGMENT"/> and the cap allows; true when it showed.</summary>
    public bool Show(IReadOnlyCollection<string> segments)
    {
        IPersistencyService db = QoServices.GetDB();
        int shown = db.GetInt(HypeConstants.HYPE_POPUP_SHOWN, 0);
        int max = db.GetInt(HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT, 0);
        if (shown >= max || !segments.Contains(HypeConstants.HYPE_SEGMENT))
        {
            EngineLog.Log("[hype] not shown (" + shown + " of " + max + ", segment " + (segments.Contains(HypeConstants.HYPE_SEGMENT) ? "in" : "out") + ")");
            return false;
        }
        string code = LanguageManager.CurrentLangaugeCode;
        SetTitle(HypeConstants.GetTitle(code));
        SetDesc(HypeConstants.GetDesc(code));
        SetConfirm(HypeConstants.GetConfirm(code));
        SceneObject.SetActive(true);
        transition?.Show();
        db.SetInt(HypeConstants.HYPE_POPUP_SHOWN, shown + 1, true);
        QoAnalyticsHelper.SendHypeEvent("hype", "visible");
        return true;
    }

    public void Hide()
    {
        if (transition != null)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
        QoAnalyticsHelper.SendHypeEvent("hype", "close");
    }

    public void SetTitle(string text) => SetText(titleLabel, text);

    public void SetDesc(string text) => SetText(descLabel, text);

    public void SetConfirm(string text) => SetText(confirmLabel, text);

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The popup, hidden, under <paramref name="parent"/>: title, description and the confirm button that hides it.</summary>
    public static Modal_Hype Create(GameHost host, SceneObject parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        dialog.AddComponent(new Component_WUI_IsModal());
        var modal = new Modal_Hype { transition = dialog.GetComponent<Component_WUI_UITransition>() };
        modal.titleLabel = DialogTemplates.Header(host, dialog, 28f, size.X);
        modal.descLabel = new SceneObject(host, "Desc", dialog).AddComponent(new UiLabel
        {
            FontSize = 20f,
            Color = DialogTemplates.k_bodyColor,
            Wrap = true,
            VerticalAlign = UiTextAlign.Start,
        });
        modal.descLabel.SetRect(28f, 78f, size.X - 56f, size.Y - 78f - 90f);
        UiButton confirm = DialogTemplates.Button(host, dialog, "HypeConfirm", DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        confirm.Clicked += _ => modal.Hide();
        modal.confirmLabel = new SceneObject(host, "Label", confirm.SceneObject).AddComponent(new UiLabel { FontSize = 22f, Color = Color.White, RaycastTarget = false });
        modal.confirmLabel.SetStretch();
        dialog.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = modal.Hide });
        dialog.AddComponent(modal);
        dialog.SetActive(false);
        return modal;
    }
}
