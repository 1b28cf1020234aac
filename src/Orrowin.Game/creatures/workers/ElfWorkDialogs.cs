/*
 * Builds and runs the dialogs for dragon work: sending a dragon, choosing another, shortening or
 * paying off running work, and handing in its order. The static class registers a builder per
 * dialog and opens a dialog by giving PopupManager a definition record; the built controller takes
 * that record in InitFromDefinition and draws itself from it. The work dialog's record is shared
 * with the choice dialog, which writes the chosen dragon into it. Builders must be registered
 * before a dialog is shown, so the Show methods call Register first. Starting, paying and handing
 * in are left to ElfWorkManager and FarmAreaMgr.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.creatures.dragons;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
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
        // Taken once when the record is made, while the status and the remaining time are read
        // from the bar later on.
        Work = bar.Work;
        // May be null; the send page then shows the no-dragon text and refuses to send.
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

/// <summary>The elf-choice dialog's record: the dragons free for the work and the work dialog's record it edits.</summary>
public sealed class WorkElfSelectDefinition : ModalDialogDefinition
{
    public List<MonsterInfo> Monsters;
    public SetFarmDefinition WorkDefinition;

    public WorkElfSelectDefinition(SetFarmDefinition workDefinition) : base(ElfWorkDialogs.k_selectDialog)
    {
        WorkDefinition = workDefinition;
        Monsters = ElfWorkManager.GetWorkMonstersByElfName(workDefinition.Work?.ElfId ?? "");
        // Puts the proposed dragon first when the list of free ones lacks it, so that the choice
        // has an entry to mark. Dragons are matched by Guid, not by reference. With B and C free,
        // a proposed A gives A, B, C, while a proposed B leaves B, C unchanged.
        if (workDefinition.Selected is { } selected && !Monsters.Exists(m => m.Guid == selected.Guid))
        {
            Monsters.Insert(0, selected);
        }
    }

    /// <summary>
    /// Writes into the work dialog's own record, not a copy, so that dialog finds the new dragon
    /// the next time it is filled from it. Null clears the choice.
    /// </summary>
    public void ChangeMonster(MonsterInfo? info) => WorkDefinition.Selected = info;
}

/// <summary>
/// The elf work dialogs: the work dialog (for idle work the send page with the proposed dragon, which can be
/// changed in the elf-choice dialog; for running work pay resource or gems, watch a video, hand in the order),
/// the elf-choice dialog and the order dialog. Their texts are localization terms.
/// </summary>
public static class ElfWorkDialogs
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool s_registered;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_workDialog = "work/ModalWorkDragon";
    public const string k_orderDialog = "work/ModalWorkOrder";
    public const string k_selectDialog = "work/ModalWorkSelect";
    /// <summary>
    /// The two tags go out with a video request and come back with its reward, where the callbacks
    /// compare them and ignore a reward for something else.
    /// </summary>
    public const string k_videoTagWork = "ElfWorkerOrder";
    public const string k_videoTagOrder = "SubmitOrder";
    public static readonly Vector2 k_size = new(600f, 500f);
    public static readonly Vector2 k_selectSize = new(600f, 470f);
    private const float k_buttonW = 170f, k_buttonH = 48f;

    /// <summary>
    /// Reads through to the current game's context, so one game's registration does not count for
    /// another.
    /// </summary>
    private static bool s_registered { get => F.s_registered; set => F.s_registered = value; }

    /// <summary>Shows a player text: the toast channel, which tests replace.</summary>
    public static Action<string> Toast { get => s_toastHook.Value; set => s_toastHook.Value = value; }
    private static readonly Hook<Action<string>> s_toastHook = new("ElfWorkDialogs.Toast");

    /// <summary>
    /// Without a toast manager the text goes to the engine log instead of being lost.
    /// </summary>
    internal static void DefaultToast(string text)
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
        // The Show methods call this each time; the flag lets the builders be registered once per
        // game.
        if (s_registered)
        {
            return;
        }
        s_registered = true;
        PrefabDB.RegisterResource(k_workDialog, BuildWorkDialog);
        PrefabDB.RegisterResource(k_orderDialog, static (host, parent) => Build<Component_ShowOrder>(host, parent, k_orderDialog, k_size));
        PrefabDB.RegisterResource(k_selectDialog, BuildSelectDialog);
    }

    /// <summary>
    /// A paid work video: the running work on the object loses its ad-time group's seconds. False when the object or
    /// its work is gone, which is reported.
    /// </summary>
    public static bool SpeedUpByVideo(DrawnObject? target)
    {
        if (WorkingBar(target, k_videoTagWork) is not { } bar)
        {
            return false;
        }
        // WorkingBar hands back a bar only with its Work set, which is what permits the
        // null-forgiving access. The reduction is worked out from the time left when the reward
        // arrives, not when the video was started.
        bar.Event_SpeedUpWork(1, bar.Work!.VideoReductionSeconds(bar.timeRemaining), true);
        return true;
    }

    /// <summary>A paid order video: the running work on the object loses half its remaining time.</summary>
    public static bool HalveByVideo(DrawnObject? target)
    {
        if (WorkingBar(target, k_videoTagOrder) is not { } bar)
        {
            return false;
        }
        // Rounded up to whole seconds: with 101 s left 51 come off and 50 remain.
        bar.Event_SpeedUpWork(1, (float)Math.Ceiling(bar.timeRemaining / 2), true);
        return true;
    }

    /// <summary>
    /// Finds the bar a video reward goes to. A video takes time, so the object, its bar or the
    /// bar's work may be gone when it ends; each is checked, and a miss is reported with the tag
    /// and the object and answered with null.
    /// </summary>
    private static Component_ElfWorkerBar? WorkingBar(DrawnObject? target, string tag)
    {
        Component_ElfWorkerBar? bar = target is { IsDestroyed: false } ? target.SceneObject.GetComponent<Component_ElfWorkerBar>() : null;
        if (bar is not { IsDestroyed: false, Work: not null })
        {
            GuiManager.ErrorMessage("视频奖励的工作已经不在了: " + tag + " " + (target?.ToString() ?? "null"));
            return null;
        }
        return bar;
    }

    public static void ShowWorkDialog(Component_ElfWorkerBar bar)
    {
        // A bar without a work object opens nothing and reports nothing.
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

    /// <summary>Stacks the elf-choice dialog over the work dialog; the work dialog opens again with the choice.</summary>
    public static void ShowSelectDialog(SetFarmDefinition workDefinition)
    {
        Register();
        PopupManager.Show(new WorkElfSelectDefinition(workDefinition), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Makes the frame both the work and the order dialog stand on and returns its controller, with
    /// the dialog node as out value. The order in which the buttons are added is a contract:
    /// SetButton addresses them by index, 0 to 2 in the upper row, 3 and 4 in the lower, with 4 for
    /// closing. A button put in between would shift what the pages set.
    /// </summary>
    private static T Build<T>(GameHost host, SceneObject? parent, string name, Vector2 size, out SceneObject dialog) where T : ElfDialogBase, new()
    {
        dialog = DialogTemplates.DialogPanel(host, parent, name, size);
        T controller = dialog.AddComponent(new T());
        controller.m_header = DialogTemplates.Header(host, dialog, 28f, size.X);
        controller.m_body = DialogTemplates.ParchmentBody(host, dialog, "Body", 28f, 76f, size.X - 56f, 170f, 19f);
        controller.m_body.VerticalAlign = UiTextAlign.Start;
        // The lines lie on the body card, which spans 76 to 246: the first starts at 122, leaving
        // room for the card's text above, the second at 180 and ends at 230.
        for (int i = 0; i < 2; i++)
        {
            controller.orders.Add(Component_OrderItem.Build(host, dialog, "Order_" + i.ToString(CultureInfo.InvariantCulture), 40f,
                76f + 46f + i * (Component_OrderItem.k_height + 8f), size.X - 80f));
        }
        // For the height of 500 the upper row starts at 500 - 96 - 44 = 360 and the lower at 500 -
        // 48 - 26 = 426, which leaves 18 between them.
        float y1 = size.Y - 2 * k_buttonH - 44f, y2 = size.Y - k_buttonH - 26f;
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button1", DialogTemplates.k_greenButtonColor, 28f, y1, k_buttonW, k_buttonH));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button2", DialogTemplates.k_blueButtonColor, (size.X - k_buttonW) / 2f, y1, k_buttonW, k_buttonH));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button3", DialogTemplates.k_orangeButtonColor, size.X - 28f - k_buttonW, y1, k_buttonW, k_buttonH));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Button4", DialogTemplates.k_greenButtonColor, 28f, y2, k_buttonW, k_buttonH));
        controller.m_buttons.Add(DialogTemplates.Button(host, dialog, "Close", DialogTemplates.k_neutralButtonColor, size.X - 28f - k_buttonW, y2, k_buttonW, k_buttonH));
        return controller;
    }

    private static SceneObject Build<T>(GameHost host, SceneObject? parent, string name, Vector2 size) where T : ElfDialogBase, new()
    {
        Build<T>(host, parent, name, size, out SceneObject dialog);
        return dialog;
    }

    /// <summary>
    /// The work dialog: the speed-up page is the body card with the buttons; the send page lies over the card with
    /// the proposed dragon's entry and what the work asks for; below both the cool-down slider; at the foot the
    /// camera-follow switch.
    /// </summary>
    private static SceneObject BuildWorkDialog(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        Component_ElfWorkerPanel panel = Build<Component_ElfWorkerPanel>(host, parent, k_workDialog, size, out SceneObject dialog);
        // Switching off the label's parent hides the page's text. The order lines and the buttons
        // are children of the dialog instead, so Refresh has to clear them separately.
        panel.SpeedUp_Panel = panel.m_body!.SceneObject.Parent;
        // The same formulas as in Build; they have to change together, or the send button and the
        // camera switch no longer line up with the shared buttons.
        float y1 = size.Y - 2 * k_buttonH - 44f, y2 = size.Y - k_buttonH - 26f;

        var start = new SceneObject(host, "Start_Panel", dialog);
        start.AddComponent(new UiPanel { Color = DialogTemplates.k_parchmentColor, CornerRadius = 10f, RaycastTarget = false }).SetRect(28f, 76f, size.X - 56f, 170f);
        panel.Start_Panel = start;
        var send = start.AddComponent<ModalSetFarm>();
        send.item = ElfItemView(host, start, "ElfItem", 0f, 0f, size.X - 56f, false);
        // The send button stands with the dialog's buttons but belongs to the send page.
        send.item.btn_work = DialogTemplates.Button(host, start, "btn_work", DialogTemplates.k_greenButtonColor, 0f, y1 - 76f, k_buttonW, k_buttonH);
        send.item.btn_work.Text = ScriptLocalization.Get("Script/WorkDialog_Send");
        send.item.btn_work.Clicked += _ => send.OnWork();
        send.item.btn_change!.Clicked += _ => send.OnChange();
        // The picture and the question mark share one place; ShowWantedElf shows the picture for a
        // named kind of dragon and the mark when any dragon will do.
        panel.elfHeader = new SceneObject(host, "elfHeader", start).AddComponent(new UiImage { RaycastTarget = false });
        panel.elfHeader.SetRect(12f, 106f, 52f, 52f);
        panel.unknownElf = new SceneObject(host, "unknownElf", start);
        panel.unknownElf.AddComponent(new UiPanel { Color = DialogTemplates.k_neutralButtonColor, CornerRadius = 26f, RaycastTarget = false }).SetRect(12f, 106f, 52f, 52f);
        new SceneObject(host, "Mark", panel.unknownElf).AddComponent(new UiLabel { Text = "?", FontSize = 34f, Color = DialogTemplates.k_bodyColor }).SetStretch();
        panel.elfCategory = ParchmentLabel(host, start, "elfCategory", 74f, 104f, 300f, 26f, 19f);
        panel.elfLv = ParchmentLabel(host, start, "elfLv", 380f, 104f, 150f, 26f, 17f);
        panel.WorkTime = ParchmentLabel(host, start, "WorkTime", 74f, 132f, 440f, 26f, 19f);

        // Hangs on the dialog and not on either page, so it stays visible for idle work too, where
        // it shows the full duration.
        panel.Cooldown = new SceneObject(host, "Cooldown", dialog);
        panel.Cooldown_Slider = new SceneObject(host, "Cooldown_Slider", panel.Cooldown).AddComponent(new UiSlider
        {
            Interactable = false,
            RaycastTarget = false,
            FillColor = DialogTemplates.k_greenButtonColor,
        });
        panel.Cooldown_Slider.SetRect(28f, 256f, 400f, 26f);
        panel.Cooldown_label = new SceneObject(host, "Cooldown_label", panel.Cooldown).AddComponent(new UiLabel { FontSize = 19f, Color = DialogTemplates.k_bodyColor });
        panel.Cooldown_label.SetRect(440f, 254f, size.X - 28f - 440f, 30f);

        UiButton effect = DialogTemplates.Button(host, dialog, "EffectToggle", DialogTemplates.k_neutralButtonColor, (size.X - k_buttonW) / 2f, y2, k_buttonW, k_buttonH);
        effect.Text = "   " + ScriptLocalization.Get("Script/WorkDialog_CameraFollow");
        effect.FontSize = 18f;
        effect.Clicked += _ => panel.OnEffectToggle();
        // Both marks lie on the same spot of the button, x 12 to 32, which the leading spaces of
        // its text leave free; UpdateEffectSprites shows one of them at a time.
        panel.EffectOnSprite = SwitchMark(host, effect.SceneObject, "EffectOnSprite", DialogTemplates.k_greenButtonColor);
        panel.EffectOffSprite = SwitchMark(host, effect.SceneObject, "EffectOffSprite", DialogTemplates.k_redButtonColor);
        return dialog;
    }

    private static UiLabel ParchmentLabel(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float fontSize)
    {
        var label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = fontSize, Color = DialogTemplates.k_parchmentTextColor, HorizontalAlign = UiTextAlign.Start });
        label.SetRect(x, y, w, h);
        return label;
    }

    private static SceneObject SwitchMark(GameHost host, SceneObject button, string name, Color color)
    {
        var mark = new SceneObject(host, name, button);
        mark.AddComponent(new UiPanel { Color = color, CornerRadius = 5f, RaycastTarget = false }).SetRect(12f, 14f, 20f, 20f);
        return mark;
    }

    /// <summary>
    /// One dragon entry: its picture, name and level. Outside the choice it carries the change button (the send
    /// button sits with the dialog's buttons); in the choice the whole entry is its select button.
    /// </summary>
    internal static SetFarmElf_Item ElfItemView(GameHost host, SceneObject parent, string name, float x, float y, float w, bool selectMode)
    {
        // The choice grid steps its rows by this same 96 plus its gap, so the two numbers must
        // stay equal.
        const float h = 96f;
        var node = new SceneObject(host, name, parent);
        node.AddComponent<UiRect>().SetRect(x, y, w, h);
        var item = node.AddComponent<SetFarmElf_Item>();
        // One of btn_select and btn_change is made and the other stays null, which SetElf allows
        // for. btn_work is not made here at all; the work dialog's builder adds it to its own
        // entry.
        if (selectMode)
        {
            item.btn_select = new SceneObject(host, "btn_select", node).AddComponent(new UiButton { Color = DialogTemplates.k_parchmentColor, CornerRadius = 10f });
            item.btn_select.SetStretch();
            item.btn_select.Clicked += _ => item.OnSelect();
        }
        else
        {
            item.btn_change = DialogTemplates.Button(host, node, "btn_change", DialogTemplates.k_blueButtonColor, w - 12f - 150f, 24f, 150f, k_buttonH);
            item.btn_change.Text = ScriptLocalization.Get("Script/WorkDialog_Change");
        }
        item.icon = new SceneObject(host, "icon", node).AddComponent(new UiImage { RaycastTarget = false });
        item.icon.SetRect(10f, 8f, 80f, 80f);
        item.elf_name = new SceneObject(host, "elf_name", node).AddComponent(new UiLabel { FontSize = 22f, Color = DialogTemplates.k_parchmentTextColor, HorizontalAlign = UiTextAlign.Start });
        // On the send page, 544 wide, the name gets 544 - 110 - 170 = 264 and ends at 364, short
        // of the change button at 382. In the choice the smaller reserve of 30 keeps it clear of
        // the marker's corner.
        item.elf_name.SetRect(100f, 16f, w - 110f - (selectMode ? 30f : 170f), 30f);
        item.elf_lv = new SceneObject(host, "elf_lv", node).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_parchmentTextColor, HorizontalAlign = UiTextAlign.Start });
        item.elf_lv.SetRect(100f, 52f, 200f, 26f);
        // An empty holder in the upper right corner; SetIndicator hangs the shared marker into it.
        item.IndicatorTransform = new SceneObject(host, "IndicatorTransform", node);
        item.IndicatorTransform.AddComponent<UiRect>().SetRect(w - 30f, 6f, 24f, 24f);
        return item;
    }

    /// <summary>The elf-choice dialog: a grid of the free dragons, the marker on the chosen one, and the use button.</summary>
    private static SceneObject BuildSelectDialog(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_selectSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_selectDialog, size);
        var select = dialog.AddComponent<Component_WorkElfSelect>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/WorkDialog_ChooseHeader");
        select.grid = new SceneObject(host, "grid", dialog);
        // Three rows of 104, an entry's 96 and the gap of 8, end at 388, just above the buttons at
        // 396.
        select.grid.AddComponent<UiRect>().SetRect(28f, 76f, size.X - 56f, 3 * 104f);
        select.Indicator = new SceneObject(host, "Indicator", dialog);
        // The marker stretches to its parent, so it takes the size of whichever holder it is moved
        // into. It waits hidden on the dialog until an entry is marked.
        select.Indicator.AddComponent(new UiPanel { Color = DialogTemplates.k_greenButtonColor, CornerRadius = 12f, RaycastTarget = false }).SetStretch();
        select.Indicator.SetActive(false);
        float y = size.Y - k_buttonH - 26f;
        UiButton use = DialogTemplates.Button(host, dialog, "UseCurrentElf", DialogTemplates.k_greenButtonColor, size.X / 2f + 12f, y, k_buttonW, k_buttonH);
        use.Text = ScriptLocalization.Get("Script/WorkDialog_UseElf");
        use.Clicked += _ => select.UseCurrentElf();
        UiButton close = DialogTemplates.Button(host, dialog, "Close", DialogTemplates.k_neutralButtonColor, size.X / 2f - 12f - k_buttonW, y, k_buttonW, k_buttonH);
        close.Text = ScriptLocalization.Script.Button_Cancel;
        close.Clicked += _ => select.Close();
        return dialog;
    }

    /// <summary>
    /// Clamped at zero, so a remaining time that has slipped below it is not shown as negative.
    /// </summary>
    internal static string Seconds(double seconds) => Orrowin.foundation.time.Timer.GetDisplayString((float)Math.Max(0, seconds), false, 3);

    /// <summary>
    /// The dragon's own name comes first, then its kind's name; with neither the text is empty.
    /// </summary>
    internal static string DragonName(MonsterInfo info) => info.Name.Length > 0 ? info.Name : info.Definition?.Name ?? "";
}

/// <summary>What the two work dialogs share: a header, a body card and a row of buttons set up per page.</summary>
public abstract class ElfDialogBase : Component, IModalDialog
{
    public UiLabel? m_header;
    public UiLabel? m_body;
    /// <summary>The order's lines (two slots), over the body card under its first line.</summary>
    public readonly List<Component_OrderItem> orders = new();
    public readonly List<UiButton> m_buttons = new();
    /// <summary>
    /// One action per button, so the length has to match the five buttons made in Build. The click
    /// handlers read the slot at the moment of the click.
    /// </summary>
    private readonly Action?[] m_actions = new Action?[5];
    private bool m_bound;

    public abstract void InitFromDefinition(ModalDialogDefinition definition);

    /// <summary>
    /// Sets one button up for the current page. A null text hides it; the action is stored either
    /// way. Since the action is swapped in the array and the click handler stays, a page can be set
    /// up again and again without handlers piling up. An index beyond the existing buttons is
    /// ignored.
    /// </summary>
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

    /// <summary>
    /// Runs with the first SetButton, when the builder has already filled m_buttons; a button added
    /// to the list after that would get no handler.
    /// </summary>
    private void Bind()
    {
        if (m_bound)
        {
            return;
        }
        m_bound = true;
        for (int i = 0; i < m_buttons.Count; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. Without this copy each
            // handler would look up the value left after the loop, 5, which is outside the array.
            int slot = i;
            m_buttons[i].Clicked += _ => m_actions[slot]?.Invoke();
        }
    }

    public void Close() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    /// <summary>One slot per item of the order, in order; the slots left over are cleared. True when every line is complete.</summary>
    protected bool FillOrderSlots(IReadOnlyDictionary<string, int> goods)
    {
        int i = 0;
        // An order without goods never counts as complete.
        bool complete = goods.Count > 0;
        foreach ((string prefab, int count) in goods)
        {
            // Goods beyond the two lines are neither shown nor part of the answer, so both callers
            // also ask FarmAreaMgr.OrderComplete, which gets the whole order.
            if (i >= orders.Count)
            {
                break;
            }
            orders[i].Init(prefab, count);
            // Has to follow Init, which counts the owned ones. With 3 of 3 and then 1 of 2 on the
            // board the result goes from true to false and stays there.
            complete &= orders[i].CanSubmit();
            i++;
        }
        // Goes on from the first unused line: an order with one item clears the second line, which
        // may still show an earlier order.
        for (; i < orders.Count; i++)
        {
            orders[i].Reset();
        }
        return complete;
    }

    protected void ClearOrderSlots()
    {
        foreach (Component_OrderItem slot in orders)
        {
            slot.Reset();
        }
    }
}

/// <summary>
/// The work dialog: for an idle work the send page (the proposed dragon, what the work asks for and how long it
/// takes); for running work the time left on the cool-down slider, the resource and gem prices, the video and the
/// order. Payments and hand-ins are guarded for 2 s. The camera-follow switch is saved with the player data when
/// the dialog goes after a change.
/// </summary>
public sealed class Component_ElfWorkerPanel : ElfDialogBase
{
    public const float k_submitGuardSeconds = 2f;
    public const float k_cooldownStepSeconds = 1f;

    public UiLabel? WorkTime;
    public UiImage? elfHeader;
    public UiLabel? elfCategory;
    public SceneObject? unknownElf;
    /// <summary>The header picture of a work that takes any dragon (none: the unknown-dragon mark stands alone).</summary>
    public string? unknownElfImg;
    public UiLabel? elfLv;
    /// <summary>
    /// Copied from the bar in InitFromDefinition; a later Refresh keeps the page this value chose.
    /// </summary>
    public ElfWorkManager.WorkStatus status;
    public SceneObject? SpeedUp_Panel;
    public SceneObject? Start_Panel;
    public SceneObject? Cooldown;
    public UiSlider? Cooldown_Slider;
    public UiLabel? Cooldown_label;
    public SceneObject? EffectOnSprite;
    public SceneObject? EffectOffSprite;

    private SetFarmDefinition? _definition;
    private OrderDefinition? order;
    /// <summary>
    /// Empty rather than null when there is no order, so the checks and the hand-in button need no
    /// null case.
    /// </summary>
    private IReadOnlyDictionary<string, int> goods = new Dictionary<string, int>();
    private bool effectDirty;
    /// <summary>
    /// True for 2 s after a payment or a hand-in, during which further ones are ignored.
    /// </summary>
    private bool hasSubmit;
    /// <summary>
    /// As of the last Refresh: the board holds the whole order and, on the running page, the shown
    /// lines are complete.
    /// </summary>
    private bool canSubmit;
    /// <summary>
    /// True while the cool-down loop runs. Refresh comes again after a payment or a video and must
    /// not start a second loop beside the first.
    /// </summary>
    private bool started;
    private float m_guardLeft;
    private Routine? m_cooldown;

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        // A record of another type ends the call before anything is drawn.
        _definition = definition as SetFarmDefinition;
        if (_definition == null)
        {
            return;
        }
        status = _definition.WorkerBar.Status;
        Refresh();
    }

    /// <summary>
    /// Redraws the dialog from its record: on opening, after a successful payment and after a
    /// rewarded video. Needs _definition to be set, which its callers check.
    /// </summary>
    private void Refresh()
    {
        SetFarmDefinition def = _definition!;
        WorkDefinition? work = def.Work;
        UpdateEffectSprites();
        string orderId = def.WorkerBar.QuestID;
        order = null;
        goods = new Dictionary<string, int>();
        // A missing or unknown order id is only logged. The goods then stay empty, so the dialog
        // still opens with the paid ways and the video, but without the hand-in button.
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
        bool idle = status == ElfWorkManager.WorkStatus.None;
        Start_Panel?.SetActive(idle);
        SpeedUp_Panel?.SetActive(!idle);
        // A full slider with the work's whole duration is the picture for idle work; for running
        // work the cool-down routine overwrites both.
        if (Cooldown_Slider != null)
        {
            Cooldown_Slider.Value = Cooldown_Slider.Max;
        }
        if (Cooldown_label != null)
        {
            Cooldown_label.Text = ElfWorkDialogs.Seconds(work?.WorkTime ?? 0);
        }
        ShowWantedElf(work);
        if (idle)
        {
            // The send page is a component of its own and gets the same record, so a dragon picked
            // in the choice dialog shows up here.
            Start_Panel?.GetComponent<ModalSetFarm>()?.InitFromDefinition(def);
            ClearOrderSlots();
            SetButton(0, null, null);
            SetButton(1, null, null);
            SetButton(2, null, null);
            SetButton(3, null, null);
        }
        else
        {
            // The time in the body text is the one at this redraw; the routine moves just the
            // slider and its label from second to second.
            SetBody(string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/WorkDialog_TimeLeft"), ElfWorkDialogs.Seconds(def.WorkerBar.timeRemaining)));
            // The call stands left of && on purpose: the other way round a false canSubmit would
            // skip it and the lines would stay unfilled.
            canSubmit = FillOrderSlots(goods) && canSubmit;
            // Mind the method names: CompleteWithGem pays the work's resource price and
            // CompleteWithGolden the premium one.
            SetButton(0, (work?.ResourceCost ?? 0).ToString(CultureInfo.InvariantCulture) + " " + CurrencyName(work?.ResourceCurrency ?? CurrencyID.Stone), CompleteWithGem);
            SetButton(1, (work?.GemsCost ?? 0).ToString(CultureInfo.InvariantCulture) + " " + CurrencyName(CurrencyID.Premium), CompleteWithGolden);
            // A null text hides the button while no video is available. WatchVideo asks again at
            // the press, as that may have changed.
            SetButton(2, QoAds.CanShowRewardedVideo ? ScriptLocalization.Get("Script/WorkDialog_Video") : null, WatchVideo);
            SetButton(3, goods.Count > 0 ? ScriptLocalization.Get("Script/WorkDialog_HandIn") : null, CompleteWithOrder);
            if (!started)
            {
                m_cooldown = StartRoutine(CooldownRoutine());
            }
        }
        SetButton(4, ScriptLocalization.Script.Button_Cancel, Close);
    }

    /// <summary>What the work asks for: a named kind of dragon with its level and picture, or any dragon.</summary>
    private void ShowWantedElf(WorkDefinition? work)
    {
        string elfId = work?.ElfId ?? "";
        // Null both for work that names no kind of dragon and for an id without a definition;
        // either is shown as taking any dragon.
        MatchObjectDefinition? elf = elfId.Length > 0 ? FarmAreaMgr.GetItemDefinition(elfId) : null;
        string category = elfCategory != null ? ScriptLocalization.Get("Script/WorkDialog_Wants") : "{0}";
        if (elf == null)
        {
            elfLv?.SceneObject.SetActive(false);
            unknownElf?.SetActive(true);
            if (elfHeader != null)
            {
                elfHeader.Sprite = unknownElfImg;
                elfHeader.SceneObject.SetActive(unknownElfImg != null);
            }
            SetText(elfCategory, string.Format(CultureInfo.InvariantCulture, category, ScriptLocalization.Get("Script/HomeExplore_20")));
        }
        else
        {
            elfLv?.SceneObject.SetActive(true);
            SetText(elfLv, string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber"), elf.ItemLevel));
            unknownElf?.SetActive(false);
            if (elfHeader != null)
            {
                elfHeader.Sprite = elf.PrefabName;
                elfHeader.SceneObject.SetActive(true);
            }
            SetText(elfCategory, string.Format(CultureInfo.InvariantCulture, category, elf.Name));
        }
        SetText(WorkTime, string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/WorkDialog_Takes"), ElfWorkDialogs.Seconds(work?.WorkTime ?? 0)));
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>While the work runs the slider and the label follow the bar each second; when it stops the dialog goes.</summary>
    private IEnumerator CooldownRoutine()
    {
        started = true;
        // Ends when the record or the bar is gone or the work no longer runs. If the work is not
        // running at the first pass, the dialog closes without a single update.
        while (_definition is { } def && !def.WorkerBar.IsDestroyed && def.WorkerBar.Status == ElfWorkManager.WorkStatus.Working)
        {
            if (Cooldown_Slider != null)
            {
                // Maps the elapsed share onto the slider's own range: from 0 to 100 with a quarter
                // elapsed gives 25.
                Cooldown_Slider.Value = Cooldown_Slider.Min + (Cooldown_Slider.Max - Cooldown_Slider.Min) * def.WorkerBar.PercentElapsed;
            }
            SetText(Cooldown_label, ElfWorkDialogs.Seconds(def.WorkerBar.timeRemaining));
            yield return Wait.RealSeconds(k_cooldownStepSeconds);
        }
        // Cleared before the closing step, so a later filling of the dialog can start the loop
        // anew.
        started = false;
        yield return null;
        Close();
    }

    private static string CurrencyName(CurrencyID currency) => ScriptLocalization.Get("Script/CurrencyName_" + currency);

    private void SetBody(string text) => SetText(m_body, text);

    protected override void Update()
    {
        if (m_guardLeft > 0f)
        {
            // Unscaled time, so a slowed or paused game does not lengthen the lock.
            m_guardLeft -= Host.Time.UnscaledDeltaTime;
            if (m_guardLeft <= 0f)
            {
                hasSubmit = false;
            }
        }
    }

    protected override void OnDisable() => SaveEffectIfChanged();

    protected override void OnDestroy() => SaveEffectIfChanged();

    /// <summary>
    /// Reached from OnDisable as well as OnDestroy, since the dialog can go either way. The flag is
    /// cleared before saving, so the second of the two does not save again.
    /// </summary>
    private void SaveEffectIfChanged()
    {
        if (!effectDirty)
        {
            return;
        }
        effectDirty = false;
        ShopSaveManager.SavePlayerData();
    }

    private void Guard()
    {
        hasSubmit = true;
        m_guardLeft = k_submitGuardSeconds;
    }

    /// <summary>Sends the proposed dragon straight away (the send page's own button goes through the send dialog's checks).</summary>
    public void StartWork()
    {
        // Needs a record, so it may be called only after InitFromDefinition has accepted one.
        SetFarmDefinition def = _definition!;
        if (def.Selected == null)
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/HomeExplore_10"));
            return;
        }
        ElfWorkManager.StartWork(def.Target, def.Selected);
        Close();
    }

    /// <summary>The camera follows a dragon on its way to work, or not; saved with the player data.</summary>
    public void OnEffectToggle()
    {
        // The setting takes effect at once; just the saving waits for the dialog to go, so several
        // presses cost one save.
        Game.FarmEffect = !Game.FarmEffect;
        effectDirty = true;
        UpdateEffectSprites();
    }

    private void UpdateEffectSprites()
    {
        EffectOnSprite?.SetActive(Game.FarmEffect);
        EffectOffSprite?.SetActive(!Game.FarmEffect);
    }

    public void CompleteWithGem() => Pay(_definition?.Work?.ResourceCurrency ?? CurrencyID.Stone, _definition?.Work?.ResourceCost ?? 0);

    public void CompleteWithGolden() => Pay(CurrencyID.Premium, _definition?.Work?.GemsCost ?? 0);

    /// <summary>
    /// The shared path of both prices. On success the buttons are locked for 2 s and the dialog is
    /// redrawn but not closed here; the cool-down routine closes it once the bar stops working.
    /// When the payment is refused, a missing resource gives a toast and leaves the dialog open,
    /// while missing premium currency closes it before the shortage message comes up.
    /// </summary>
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
        // Checked against the last Refresh, not against the board as it is at the press.
        if (!canSubmit)
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/HomeExplore_11"));
            return;
        }
        // Set before the hand-in, so a second press while the dialog is going away does not submit
        // again.
        Guard();
        ElfWorkManager.CompleteWorkWithOrder(_definition.Target, goods, order);
        Close();
    }

    /// <summary>A watched video takes the ad-time group's seconds off (3600 when the group has none).</summary>
    public void WatchVideo()
    {
        if (_definition is not { } def || !QoAds.CanShowRewardedVideo)
        {
            return;
        }
        // The target travels with the request and comes back as data, so the reward reaches the
        // work even if this dialog has closed meanwhile. Just the redraw depends on the dialog
        // still being there. Data that is not a DrawnObject becomes null, which SpeedUpByVideo
        // reports and answers with false.
        QoAds.ShowRewardedVideo(ElfWorkDialogs.k_videoTagWork, def.Target, (tag, data) =>
        {
            if (tag != ElfWorkDialogs.k_videoTagWork || !ElfWorkDialogs.SpeedUpByVideo(data as DrawnObject))
            {
                return;
            }
            if (_definition != null && !IsDestroyed)
            {
                Refresh();
            }
        });
    }
}

/// <summary>
/// The send dialog: the dragon proposed for the work, sent with one button once a dragon is free and the work's
/// area has no dragon at work; the change button opens the elf choice.
/// </summary>
public sealed class ModalSetFarm : Component, IModalDialog
{
    public SetFarmElf_Item? item;
    private MonsterInfo? _info;
    private DrawnObject? _target;
    private SetFarmDefinition? _def;

    /// <summary>
    /// Component_ElfWorkerPanel.Refresh passes its record on to here. The dragon is copied out of
    /// it, so a change of Selected is seen with the next call and not before.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        _def = definition as SetFarmDefinition;
        _target = _def?.Target;
        _info = _def?.Selected;
        item?.SetElf(_info, false);
    }

    public void OnWork()
    {
        if (_def == null || _target == null)
        {
            return;
        }
        if (_info == null)
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/WorkDialog_NoElf"));
            return;
        }
        // Asked at the press and not when the page is filled, because another dragon may have
        // started in the same area since.
        if (!FarmAreaMgr.Instance.CanFarm(_def.WorkerBar.fogGroupID))
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get("Script/WorkDialog_OneElfPerArea"));
            return;
        }
        ElfWorkManager.StartWork(_target, _info);
        Close();
    }

    /// <summary>Opens the elf choice for this work; the work dialog comes back with the dragon chosen there.</summary>
    public void OnChange()
    {
        if (_def != null)
        {
            ElfWorkDialogs.ShowSelectDialog(_def);
        }
    }

    public void OnChosen() { }

    public void Close()
    {
        // This component sits on a panel inside the dialog, so the transition is searched for
        // among the parents: hiding it takes the whole dialog away. Without one just the panel is
        // switched off.
        if (SceneObject.GetComponentInParent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}

/// <summary>One dragon in the send dialog or the elf choice.</summary>
public sealed class SetFarmElf_Item : Component
{
    public UiLabel? elf_name;
    public UiLabel? elf_lv;
    public UiImage? icon;
    public UiButton? btn_work;
    public UiButton? btn_select;
    public UiButton? btn_change;
    public SceneObject? IndicatorTransform;
    private MonsterInfo? _monsterInfo;

    public MonsterInfo? MonsterInfo => _monsterInfo;

    /// <summary>
    /// Passes the entry along with the dragon: the listener needs the entry to place the marker and
    /// the dragon as the new choice.
    /// </summary>
    public event Action<SetFarmElf_Item, MonsterInfo?>? OnSelectMonster;

    /// <summary>Shows the dragon (none: the free-dragon text and no picture); the buttons by mode.</summary>
    public void SetElf(MonsterInfo? info, bool selectMode)
    {
        _monsterInfo = info;
        if (elf_name != null)
        {
            elf_name.Text = info != null ? ElfWorkDialogs.DragonName(info) : ScriptLocalization.Get("Script/WorkDialog_NoElf");
        }
        if (icon != null)
        {
            // A dragon without a definition keeps its name but has neither picture nor level text.
            icon.Sprite = info?.Definition?.PrefabName;
            icon.SceneObject.SetActive(info?.Definition != null);
        }
        if (elf_lv != null)
        {
            elf_lv.Text = info?.Definition is { } def
                ? string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber"), def.ItemLevel)
                : "";
        }
        btn_work?.SceneObject.SetActive(!selectMode);
        btn_change?.SceneObject.SetActive(!selectMode);
        btn_select?.SceneObject.SetActive(selectMode);
    }

    public void OnSelect() => OnSelectMonster?.Invoke(this, _monsterInfo);

    /// <summary>The selection marker moves under this entry.</summary>
    public void SetIndicator(SceneObject marker)
    {
        // An entry without a holder leaves the marker where it was.
        if (IndicatorTransform == null)
        {
            return;
        }
        // One marker is moved around instead of each entry having its own. Scale and position are
        // reset after the move so that nothing set under the former parent shifts it in the new
        // one.
        marker.SetParent(IndicatorTransform, keepWorldPosition: false);
        marker.Transform.LocalScale = Vector2.One;
        marker.Transform.LocalPosition = Vector3.Zero;
        marker.SetActive(true);
    }
}

/// <summary>The elf choice: every dragon free for the work in a grid; the chosen one goes back into the work dialog.</summary>
public sealed class Component_WorkElfSelect : Component, IModalDialog
{
    public const int k_columns = 2;
    public const float k_cellGap = 8f;

    public SceneObject? grid;
    public SceneObject? Indicator;
    public MonsterInfo? ActiveMonster;
    private WorkElfSelectDefinition? _definition;
    private readonly List<SetFarmElf_Item> m_entries = new();

    public IReadOnlyList<SetFarmElf_Item> Entries => m_entries;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        _definition = definition as WorkElfSelectDefinition;
        if (Indicator != null)
        {
            // After an earlier filling the marker may hang inside an entry. It is brought back to
            // the dialog before the entries are destroyed, which would otherwise take it along.
            Indicator.SetParent(SceneObject, keepWorldPosition: false);
            Indicator.SetActive(false);
        }
        foreach (SetFarmElf_Item old in m_entries)
        {
            old.SceneObject.Destroy();
        }
        m_entries.Clear();
        if (_definition == null || grid == null)
        {
            return;
        }
        // Starts from the current dragon, so pressing the use button without a new choice keeps
        // it.
        ActiveMonster = _definition.WorkDefinition.Selected;
        float width = grid.GetComponent<UiRect>()?.Size.X ?? 540f;
        // The grid's 544 less one gap of 8, halved, gives cells of 268.
        float cellW = (width - (k_columns - 1) * k_cellGap) / k_columns;
        foreach (MonsterInfo info in _definition.Monsters)
        {
            int i = m_entries.Count;
            // Fills row by row: the entry with i = 3 gets column 3 % 2 = 1 and row 3 / 2 = 1, so
            // it stands at x 276 and y 104.
            SetFarmElf_Item entry = ElfWorkDialogs.ElfItemView(Host, grid, "Elf_" + i.ToString(CultureInfo.InvariantCulture),
                i % k_columns * (cellW + k_cellGap), i / k_columns * (96f + k_cellGap), cellW, true);
            entry.SetElf(info, true);
            entry.OnSelectMonster += OnSelect;
            m_entries.Add(entry);
            // Compared by Guid. When no entry matches, the marker stays hidden.
            if (ActiveMonster != null && info.Guid == ActiveMonster.Guid && Indicator != null)
            {
                entry.SetIndicator(Indicator);
            }
        }
    }

    /// <summary>
    /// Only remembers and marks the dragon. The work dialog's record is written by UseCurrentElf,
    /// so closing with the cancel button leaves the earlier choice in place.
    /// </summary>
    private void OnSelect(SetFarmElf_Item entry, MonsterInfo? info)
    {
        ActiveMonster = info;
        if (Indicator != null)
        {
            entry.SetIndicator(Indicator);
        }
    }

    public void UseCurrentElf()
    {
        _definition?.ChangeMonster(ActiveMonster);
        Close();
    }

    public void Close() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);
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
        // An unknown order is reported and the dialog stays open with empty lines and no hand-in;
        // the cancel button is still set so that the player can leave.
        if (!OrderDefinition.OrderDefinitions.TryGetValue(_definition.OrderId, out order))
        {
            GuiManager.ErrorMessage("The order dialog was opened for the order " + _definition.OrderId + ", which the order sheet does not have.");
            ClearOrderSlots();
            SetButton(0, null, null);
            SetButton(4, ScriptLocalization.Script.Button_Cancel, Close);
            return;
        }
        goods = order.DrawGoods();
        if (m_header != null)
        {
            m_header.Text = ScriptLocalization.Get("Script/WorkDialog_OrderHeader");
        }
        if (m_body != null)
        {
            m_body.Text = ScriptLocalization.Get("Script/WorkDialog_OrderAsks");
        }
        // FillOrderSlots comes first so that the lines are filled whatever the board check says;
        // OrderComplete adds the goods for which there is no line.
        bool complete = FillOrderSlots(goods) && FarmAreaMgr.OrderComplete(goods);
        // The button is hidden while something is missing. This is decided when the dialog is
        // filled and does not follow the board afterwards.
        SetButton(0, complete ? ScriptLocalization.Get("Script/WorkDialog_HandIn") : null, OnCommit);
        SetButton(1, null, null);
        SetButton(2, null, null);
        SetButton(3, null, null);
        SetButton(4, ScriptLocalization.Script.Button_Cancel, Close);
    }

    public void OnCommit()
    {
        if (_definition == null)
        {
            return;
        }
        if (!QoAds.CanShowRewardedVideo)
        {
            // No video can be shown now: the order is handed in without the question.
            Submit(false);
            return;
        }
        var ask = new ModalGeneric2ButtonDefinition(PrefabDB.kPrefabName_Modal_2Button)
        {
            HeaderText = ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"),
            BodyText = ScriptLocalization.Get("Script/WorkDialog_VideoForHalf"),
            ConfirmButtonLabel = ScriptLocalization.Script.Button_Okay,
            DeclineButtonLabel = ScriptLocalization.Script.Button_Cancel,
        };
        // Kept in a local so that the video request names the object this question was asked for,
        // whatever the field holds by then.
        DrawnObject target = _definition.Target;
        ask.SetCallbacks(() => QoAds.ShowRewardedVideo(ElfWorkDialogs.k_videoTagOrder, target, (tag, data) =>
        {
            if (tag != ElfWorkDialogs.k_videoTagOrder)
            {
                return;
            }
            // Compared by reference: the order is handed in only if the dialog still holds the
            // very object the video was started for.
            if (ReferenceEquals(data, _definition?.Target))
            {
                Submit(true);
            }
            else
            {
                // The dialog has gone meanwhile: the paid half of the time still comes off the work.
                ElfWorkDialogs.HalveByVideo(data as DrawnObject);
            }
        }), null);
        // Declining refuses the video, not the hand-in: the order is submitted all the same, just
        // without the halving.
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
        // A destroyed object has no bar to speed up, but the hand-in below still goes to
        // FarmAreaMgr.
        Component_ElfWorkerBar? bar = target.IsDestroyed ? null : target.SceneObject.GetComponent<Component_ElfWorkerBar>();
        if (watchedVideo && bar != null)
        {
            // Halves the time left at this moment, before the order is submitted: with 61 s left
            // 31 come off.
            bar.Event_SpeedUpWork(1, (float)Math.Ceiling(bar.timeRemaining / 2), true);
        }
        FarmAreaMgr.Instance.SubmitOrder(target, goods, order, watchedVideo);
        // Takes the record out of PopupManager, whether it is the current one or still queued, and
        // then hides the panel.
        PopupManager.RemoveCurrentOrFromQueue(_definition);
        Close();
    }
}
