using System.Globalization;
using System.Numerics;
using Orrowin.creatures.dragons;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.creatures.workers;

/// <summary>The work dialog's record: the work object, its bar's work and bar, and the elf proposed for it.</summary>
public sealed class SetFarmDefinition : ModalDialogDefinition
{
    public DrawnObject Target;
    public WorkDefinition? Work;
    public Component_ElfWorkerBar WorkerBar;
    public MonsterInfo? Selected;

    public SetFarmDefinition(Component_ElfWorkerBar bar, DrawnObject target) : base(ElfWorkDialogs.k_workDialog)
    {
        Target = target;
        WorkerBar = bar;
        Work = bar.Work;
        Selected = ElfWorkManager.GetWorkMonsterByElfName(Work?.ElfId ?? "");
    }
}

/// <summary>The order dialog's record.</summary>
public sealed class ShowOrderDefinition : ModalDialogDefinition
{
    public string OrderId;
    public DrawnObject Target;

    public ShowOrderDefinition(string orderId, DrawnObject target) : base(ElfWorkDialogs.k_orderDialog)
    {
        OrderId = orderId;
        Target = target;
    }
}

/// <summary>
/// The elf work dialogs: the work dialog (send an elf, or while the work runs: pay resource or gems, watch a
/// video, hand in the order) and the order dialog. Their texts are localization terms.
/// </summary>
public static class ElfWorkDialogs
{
    public const string k_workDialog = "work/ModalWorkDragon";
    public const string k_orderDialog = "work/ModalWorkOrder";
    public const string k_videoTagWork = "ElfWorkerOrder";
    public const string k_videoTagOrder = "SubmitOrder";
    public static readonly Vector2 k_size = new(600f, 440f);

    private static bool s_registered;

    /// <summary>Shows a player text: the toast channel, which tests replace.</summary>
    public static Action<string> Toast = DefaultToast;

    private static void DefaultToast(string text)
    {
        if (ToastMgr.Instance is { } toasts)
        {
            toasts.Toast(text);
        }
        else
        {
            Globals.LogEngineMessage(text);
        }
    }

    public static void Register()
    {
        if (s_registered)
        {
            return;
        }
        s_registered = true;
        PrefabDB.RegisterResource(k_workDialog, static (host, parent) => Build<Component_ElfWorkerPanel>(host, parent, k_workDialog));
        PrefabDB.RegisterResource(k_orderDialog, static (host, parent) => Build<Component_ShowOrder>(host, parent, k_orderDialog));
    }

    public static void ShowWorkDialog(Component_ElfWorkerBar bar)
    {
        if (bar.WorkObject is not { } target)
        {
            return;
        }
        Register();
        PopupManager.Show(new SetFarmDefinition(bar, target), PopupAdditionMode.STACK);
    }

    public static void ShowOrderDialog(string orderId, DrawnObject target)
    {
        Register();
        PopupManager.Show(new ShowOrderDefinition(orderId, target), PopupAdditionMode.STACK);
    }

    private static SceneObject Build<T>(GameHost host, SceneObject? parent, string name) where T : ElfDialogBase, new()
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, name, k_size);
        T controller = dialog.AddComponent(new T());
        controller.m_header = DialogTemplates.Header(host, dialog, 28f, k_size.X);
        controller.m_body = DialogTemplates.ParchmentBody(host, dialog, "Body", 28f, 76f, k_size.X - 56f, 200f, 19f);
        const float w = 170f, h = 48f;
        float y1 = k_size.Y - 2 * h - 44f, y2 = k_size.Y - h - 26f;
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button1", DialogTemplates.k_greenButtonColor, 28f, y1, w, h));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button2", DialogTemplates.k_blueButtonColor, (k_size.X - w) / 2f, y1, w, h));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button3", DialogTemplates.k_orangeButtonColor, k_size.X - 28f - w, y1, w, h));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button4", DialogTemplates.k_greenButtonColor, 28f, y2, w, h));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Close", DialogTemplates.k_neutralButtonColor, k_size.X - 28f - w, y2, w, h));
        return dialog;
    }

    internal static string Seconds(double seconds) => Orrowin.foundation.time.Timer.GetDisplayString((float)Math.Max(0, seconds), false, 3);

    public static void ResetStatics()
    {
        s_registered = false;
        Toast = DefaultToast;
    }
}

/// <summary>What the two work dialogs share: a header, a body card and a row of buttons set up per page.</summary>
public abstract class ElfDialogBase : Component, IModalDialog
{
    public UiLabel? m_header;
    public UiLabel? m_body;
    public readonly List<UiButton> m_buttons = new();
    private readonly Action?[] m_actions = new Action?[5];
    private bool m_bound;

    public abstract void InitFromDefinition(ModalDialogDefinition definition);

    protected void SetButton(int index, string? text, Action? action)
    {
        Bind();
        if (index >= m_buttons.Count)
        {
            return;
        }
        m_actions[index] = action;
        m_buttons[index].Text = text ?? "";
        m_buttons[index].SceneObject.SetActive(text != null);
    }

    private void Bind()
    {
        if (m_bound)
        {
            return;
        }
        m_bound = true;
        for (int i = 0; i < m_buttons.Count; i++)
        {
            int slot = i;
            m_buttons[i].Clicked += _ => m_actions[slot]?.Invoke();
        }
    }

    public void Close() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);
}

/// <summary>
/// The work dialog: for an idle work, the elf to send and the start button; for running work, the time left,
/// the resource and gem prices, the video and the order. Payments and hand-ins are guarded for 2 s.
/// </summary>
public sealed class Component_ElfWorkerPanel : ElfDialogBase
{
    public const float k_submitGuardSeconds = 2f;

    private SetFarmDefinition? _definition;
    private OrderDefinition? order;
    private IReadOnlyDictionary<string, int> goods = new Dictionary<string, int>();
    public ElfWorkManager.WorkStatus status;
    private bool hasSubmit;
    private bool canSubmit;
    private float m_guardLeft;

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        _definition = definition as SetFarmDefinition;
        if (_definition == null)
        {
            return;
        }
        status = _definition.WorkerBar.Status;
        Refresh();
    }

    private void Refresh()
    {
        SetFarmDefinition def = _definition!;
        WorkDefinition? work = def.Work;
        string orderId = def.WorkerBar.QuestID;
        order = null;
        goods = new Dictionary<string, int>();
        if (work != null && orderId.Length == 0)
        {
            EngineLog.Error("工作 " + work.Id + "没有设置订单id");
        }
        else if (work != null && !OrderDefinition.OrderDefinitions.TryGetValue(orderId, out order))
        {
            EngineLog.Error("工作 " + work.Id + "没有找到订单id的掉落组 " + orderId);
        }
        if (order != null)
        {
            goods = order.DrawGoods();
        }
        canSubmit = FarmAreaMgr.OrderComplete(goods);
        if (m_header != null)
        {
            m_header.Text = def.Target.MatchDefinition?.Name ?? def.Target.PrefabName;
        }
        if (status == ElfWorkManager.WorkStatus.None)
        {
            string elf = def.Selected is { } s ? (s.Name.Length > 0 ? s.Name : s.Definition?.Name ?? "") : "";
            SetBody(string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/WorkDialog_Start"), elf, ElfWorkDialogs.Seconds(work?.WorkTime ?? 0)));
            SetButton(0, ScriptLocalization.Get("Script/WorkDialog_Send"), StartWork);
            SetButton(1, null, null);
            SetButton(2, null, null);
            SetButton(3, null, null);
        }
        else
        {
            var lines = new List<string>
            {
                string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/WorkDialog_TimeLeft"), ElfWorkDialogs.Seconds(def.WorkerBar.timeRemaining)),
            };
            foreach ((string prefab, int count) in goods)
            {
                int owned = FarmAreaMgr.GetCountOfRequestedItemAvailableInLevel(FarmAreaMgr.GetItemDefinition(prefab))?.Count ?? 0;
                string name = FarmAreaMgr.GetItemDefinition(prefab)?.Name ?? prefab;
                lines.Add(name + "  " + owned.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture));
            }
            SetBody(string.Join("\n", lines));
            SetButton(0, (work?.ResourceCost ?? 0).ToString(CultureInfo.InvariantCulture) + " " + CurrencyName(work?.ResourceCurrency ?? CurrencyID.Stone), CompleteWithGem);
            SetButton(1, (work?.GemsCost ?? 0).ToString(CultureInfo.InvariantCulture) + " " + CurrencyName(CurrencyID.Premium), CompleteWithGolden);
            SetButton(2, ScriptLocalization.Get("Script/WorkDialog_Video"), WatchVideo);
            SetButton(3, goods.Count > 0 ? ScriptLocalization.Get("Script/WorkDialog_HandIn") : null, CompleteWithOrder);
        }
        SetButton(4, ScriptLocalization.Script.Button_Cancel, Close);
    }

    private static string CurrencyName(CurrencyID currency) => ScriptLocalization.Get("Script/CurrencyName_" + currency);

    private void SetBody(string text)
    {
        if (m_body != null)
        {
            m_body.Text = text;
        }
    }

    protected override void Update()
    {
        if (m_guardLeft > 0f)
        {
            m_guardLeft -= Host.Time.UnscaledDeltaTime;
            if (m_guardLeft <= 0f)
            {
                hasSubmit = false;
            }
        }
        if (_definition != null && status != ElfWorkManager.WorkStatus.None && _definition.WorkerBar.Status != ElfWorkManager.WorkStatus.Working)
        {
            _definition = null;
            Close();
        }
    }

    private void Guard()
    {
        hasSubmit = true;
        m_guardLeft = k_submitGuardSeconds;
    }

    public void StartWork()
    {
        SetFarmDefinition def = _definition!;
        if (def.Selected == null)
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/HomeExplore_10"));
            return;
        }
        if (!FarmAreaMgr.Instance.CanFarm(def.WorkerBar.fogGroupID))
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/WorkDialog_OneElfPerArea"));
            return;
        }
        ElfWorkManager.StartWork(def.Target, def.Selected);
        Close();
    }

    public void CompleteWithGem() => Pay(_definition?.Work?.ResourceCurrency ?? CurrencyID.Stone, _definition?.Work?.ResourceCost ?? 0);

    public void CompleteWithGolden() => Pay(CurrencyID.Premium, _definition?.Work?.GemsCost ?? 0);

    private void Pay(CurrencyID currency, int cost)
    {
        if (hasSubmit || _definition == null)
        {
            return;
        }
        if (ElfWorkManager.CompleteWorkWithResources(_definition.Target, currency, cost, order))
        {
            Guard();
            Refresh();
            return;
        }
        if (currency == CurrencyID.Premium)
        {
            Close();
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
        }
        else
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
        }
    }

    public void CompleteWithOrder()
    {
        if (hasSubmit || _definition == null)
        {
            return;
        }
        if (!canSubmit)
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/HomeExplore_11"));
            return;
        }
        Guard();
        ElfWorkManager.CompleteWorkWithOrder(_definition.Target, goods, order);
        Close();
    }

    /// <summary>A watched video takes the ad-time group's seconds off (3600 when the group has none).</summary>
    public void WatchVideo()
    {
        Component_ElfWorkerBar bar = _definition!.WorkerBar;
        QoAds.ShowRewardedVideo(ElfWorkDialogs.k_videoTagWork, tag =>
        {
            if (tag != ElfWorkDialogs.k_videoTagWork || bar.IsDestroyed || bar.Work == null)
            {
                return;
            }
            bar.Event_SpeedUpWork(1, bar.Work.VideoReductionSeconds(bar.timeRemaining), true);
            if (_definition != null && !IsDestroyed)
            {
                Refresh();
            }
        });
    }
}

/// <summary>
/// The order dialog: what to hand in and how much of it the board holds; handing in asks first whether to watch a
/// video for half the time left.
/// </summary>
public sealed class Component_ShowOrder : ElfDialogBase
{
    private ShowOrderDefinition? _definition;
    private OrderDefinition? order;
    private IReadOnlyDictionary<string, int> goods = new Dictionary<string, int>();

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        _definition = definition as ShowOrderDefinition;
        if (_definition == null)
        {
            return;
        }
        if (!OrderDefinition.OrderDefinitions.TryGetValue(_definition.OrderId, out order))
        {
            GuiManager.ErrorMessage("The order dialog was opened for the order " + _definition.OrderId + ", which the order sheet does not have.");
            SetButton(0, null, null);
            SetButton(4, ScriptLocalization.Script.Button_Cancel, Close);
            return;
        }
        goods = order.DrawGoods();
        var lines = new List<string>();
        foreach ((string prefab, int count) in goods)
        {
            int owned = FarmAreaMgr.GetCountOfRequestedItemAvailableInLevel(FarmAreaMgr.GetItemDefinition(prefab))?.Count ?? 0;
            string term = owned < count ? "Script/HomeExplore_23" : "Script/HomeExplore_22";
            lines.Add((FarmAreaMgr.GetItemDefinition(prefab)?.Name ?? prefab) + "  "
                + string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(term), count, owned));
        }
        if (m_header != null)
        {
            m_header.Text = ScriptLocalization.Get("Script/WorkDialog_OrderHeader");
        }
        if (m_body != null)
        {
            m_body.Text = string.Join("\n", lines);
        }
        SetButton(0, FarmAreaMgr.OrderComplete(goods) ? ScriptLocalization.Get("Script/WorkDialog_HandIn") : null, OnCommit);
        SetButton(1, null, null);
        SetButton(2, null, null);
        SetButton(3, null, null);
        SetButton(4, ScriptLocalization.Script.Button_Cancel, Close);
    }

    public void OnCommit()
    {
        var ask = new ModalGeneric2ButtonDefinition(PrefabDB.kPrefabName_Modal_2Button)
        {
            HeaderText = ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"),
            BodyText = ScriptLocalization.Get("Script/WorkDialog_VideoForHalf"),
            ConfirmButtonLabel = ScriptLocalization.Script.Button_Okay,
            DeclineButtonLabel = ScriptLocalization.Script.Button_Cancel,
        };
        ask.SetCallbacks(() => QoAds.ShowRewardedVideo(ElfWorkDialogs.k_videoTagOrder, tag =>
        {
            if (tag == ElfWorkDialogs.k_videoTagOrder)
            {
                Submit(true);
            }
        }), null);
        ask.DeclineCallback = () => Submit(false);
        PopupManager.Show(ask, PopupAdditionMode.STACK);
    }

    /// <summary>Hands the items in; with a watched video the work's remaining time is halved besides.</summary>
    public void Submit(bool watchedVideo)
    {
        if (_definition == null)
        {
            return;
        }
        DrawnObject target = _definition.Target;
        Component_ElfWorkerBar? bar = target.IsDestroyed ? null : target.SceneObject.GetComponent<Component_ElfWorkerBar>();
        if (watchedVideo && bar != null)
        {
            bar.Event_SpeedUpWork(1, (float)Math.Ceiling(bar.timeRemaining / 2), true);
        }
        FarmAreaMgr.Instance.SubmitOrder(target, goods, order, watchedVideo);
        PopupManager.RemoveCurrentOrFromQueue(_definition);
        Close();
    }
}
