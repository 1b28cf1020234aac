using System.Globalization;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui.tips;

namespace Orrowin.ui.hud;

/// <summary>
/// The strip at the bottom of a level or the camp that describes the selected board object and offers what can be
/// done with it: its name in its rarity's colours with its level, a short description, the action button, the sell
/// or trash button with the price, the chain info, the dragon-power badge and the magnet. Besides the full bar the
/// player may choose a short bar or a third bar (when the extra bar is switched on), and fold the bar away with the
/// arrow. Selection fills it (<see cref="ShowFor"/>) and clears it (<see cref="ObjectDeselected"/>).
/// </summary>
public sealed partial class Component_ObjectInfoBar : Component
{
    public const string k_rootName = "ObjectInfoBar";
    public const string k_containerName = "ObjectInfoBarContainer";
    public const string k_panelName = "ObjectInfoPanel";
    public const string k_actionButtonName = "InfoBar_ActionButton";
    public const string k_sellButtonName = "InfoBar_SellButton";
    public const string k_magnetButtonName = "InfoBar_MagnetButton";
    public const string k_chainDragonsName = "InfoBar_ChainInfo_Dragons";
    public const string k_chainOthersName = "InfoBar_ChainInfo";
    public const string k_dragonPowerName = "InfoBar_DragonPower";
    public const string k_leftArrowName = "InfoBar_HideArrow";
    public const string k_rightArrowName = "InfoBar_ShowArrow";
    public const string k_switchButtonName = "InfoBar_SwitchBar";
    public const string k_switchContainerName = "InfoBar_SwitchBarContainer";
    public const string k_switchLongName = "InfoBar_SwitchToLong";
    public const string k_switchShortName = "InfoBar_SwitchToShort";
    public const string k_switchThirdName = "InfoBar_SwitchToThird";

    public const string k_noChainReport = "Object Chain Info button was pressed for an active object that has no chain: ";
    public const string k_missingBarRecord = "没有设置 物品详情条 的状态.Game.oInfoBarData";
    public const string k_actionSuffix = "  ";

    /// <summary>The headline colour while nothing is selected.</summary>
    public static readonly Color Color_NothingSelected = Color.FromFloats(1f, 1f, 1f, 0.4f);

    // ---- references (set by the builder) ----
    public SceneObject? Container;
    public SceneObject? ObjectInfoPanel;
    public UiLabel? ObjectName;
    public UiLabel? ObjectDesc;
    public UiButton[] Button_Actions = [];
    public UiLabel[] Button_Action_Texts = [];
    public UiButton? Button_Sell;
    public SceneObject? SellIcon;
    public SceneObject? TrashIcon;
    public UiLabel? Button_Sell_Amount;
    public UiLabel? Label_SellText;
    public SceneObject? DragonPowerContainer;
    public UiLabel? Label_DragonPower;
    public UiButton? ShowHideButton_LeftArrow;
    public UiButton? ShowHideButton_RightArrow;
    public UiButton? ChainInfoButton_ForDragons;
    public UiButton? ChainInfoButton_ForNonDragons;
    public UiButton? MagnetBtn;
    public UiButton? SwitchBarButton;
    public SceneObject[] functionBar = [];
    public SceneObject? SwitchBarContainer;

    // ---- run time ----
    private DrawnObject? m_activeInfoObject;
    public Component_FunctionalBar[] _componentFunctionalBar = [];
    private Component_WUI_UITransition? m_UITransition;
    private Component_WUI_UITransition? m_UITransition_func;
    private Component_WUI_UITransition? m_UITransition_switch;
    private bool m_started;

    /// <summary>The object the bar shows, or none.</summary>
    public DrawnObject? ActiveInfoObject => m_activeInfoObject;

    public Component_WUI_UITransition? FullBarTransition => m_UITransition;

    /// <summary>The function bar in use (the short one until the player prefers the third).</summary>
    public Component_WUI_UITransition? FunctionBarTransition => m_UITransition_func;

    public Component_WUI_UITransition? ChooserTransition => m_UITransition_switch;

    protected override void Start() => StartUp();

    /// <summary>Takes the transitions, hides the chooser, gathers the function bars and starts the long-press indicator.</summary>
    public void StartUp()
    {
        if (m_started)
        {
            return;
        }
        m_started = true;
        m_UITransition = ObjectInfoPanel?.GetComponent<Component_WUI_UITransition>();
        if (m_UITransition == null)
        {
            GuiManager.ErrorMessage("Component_ObjectInfoBar 期望有 Component_WUI_UITransition组件,但是没找到.");
        }
        m_UITransition_func = functionBar.Length > 0 ? functionBar[0].GetComponent<Component_WUI_UITransition>() : null;
        if (m_UITransition_func == null)
        {
            GuiManager.ErrorMessage("Component_ObjectInfoBarFunc 期望有 Component_WUI_UITransition组件,但是没找到.");
        }
        m_UITransition_switch = SwitchBarContainer?.GetComponent<Component_WUI_UITransition>();
        if (m_UITransition_switch == null)
        {
            GuiManager.ErrorMessage("SwitchBarContainer 期望有 Component_WUI_UITransition组件,但是没找到.");
        }
        HideChooser();
        var bars = new List<Component_FunctionalBar>(functionBar.Length);
        foreach (SceneObject bar in functionBar)
        {
            if (bar.GetComponent<Component_FunctionalBar>() is { } functional)
            {
                bars.Add(functional);
            }
        }
        _componentFunctionalBar = bars.ToArray();
        Button_Action_Texts = new UiLabel[Button_Actions.Length];
        for (int i = 0; i < Button_Actions.Length; i++)
        {
            Button_Action_Texts[i] = Button_Actions[i].SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!;
        }
        if (Game.LongTouchIndicatorEnabled)
        {
            StartRoutine(LongPressIndicator());
        }
    }

    private void HideChooser()
    {
        m_UITransition_switch?.HideWithParamsEx(m_UITransition_switch.PlayPageSounds == YesNoUnsetID.Yes, true);
    }

    // ---- showing an object ----

    /// <summary>Fills the bar for the selected object; nothing when it shows that object already.</summary>
    public void ShowFor(DrawnObject obj)
    {
        if (ReferenceEquals(obj, m_activeInfoObject))
        {
            return;
        }
        m_activeInfoObject = obj;
        foreach (Component_FunctionalBar bar in _componentFunctionalBar)
        {
            bar.ShowFor(obj);
        }
        MatchObjectDefinition? def = obj.MatchDefinition;
        if (def == null)
        {
            return;
        }
        SetHeadline(ObjectName, def);
        SetText(ObjectDesc, DescriptionFor(obj));
        UpdateActionButtonState();
        UpdateSellInfo(def, obj.SellValue, Button_Sell, SellIcon, TrashIcon, Button_Sell_Amount, Label_SellText);
        bool dragon = obj is Monster;
        if (dragon)
        {
            SetText(Label_DragonPower, def.DragonPower.ToString(CultureInfo.InvariantCulture));
        }
        SetActive(DragonPowerContainer, dragon);
        SetActive(MagnetBtn, def.CanDisplayMagNet && !obj.IsInactivation);
        SetActive(ChainInfoButton_ForDragons, def.HasChain && dragon);
        SetActive(ChainInfoButton_ForNonDragons, def.HasChain && !dragon);
    }

    /// <summary>A bare definition without a board object (the remembered object stays).</summary>
    public void ShowForDefinition(MatchObjectDefinition def)
    {
        SetHeadline(ObjectName, def);
        SetText(ObjectDesc, def.DescriptionShort_Base);
        UpdateActionButtonState();
        SetActive(TrashIcon, false);
        SetActive(SellIcon, true);
        SetActive(Button_Sell, false);
        SetActive(DragonPowerContainer, false);
        SetActive(ChainInfoButton_ForDragons, false);
        SetActive(ChainInfoButton_ForNonDragons, false);
        SetActive(MagnetBtn, def.CanDisplayMagNet);
    }

    /// <summary>
    /// What the bar says of an object: a dragon its actions and description, an inactive object the inactive
    /// description, anything else its short description.
    /// </summary>
    public static string DescriptionFor(DrawnObject obj)
    {
        if (obj is Monster monster)
        {
            return monster.GetDescriptionForInfoBar();
        }
        if (obj.IsInactivation)
        {
            return MatchObjectDefinition.InactivationMatchObjectDefinition?.DescriptionShort_Base ?? "";
        }
        return obj.MatchDefinition?.DescriptionShort_Base ?? "";
    }

    /// <summary>The headline in the rarity's colours (text and outline).</summary>
    internal static void SetHeadline(UiLabel? label, MatchObjectDefinition def)
    {
        if (label == null)
        {
            return;
        }
        SetText(label, def.InfoPanelHeadlineText);
        Rarity? rarity = def.Rarity;
        if (rarity != null)
        {
            SetColor(label, ToColor(rarity.TextColor), ToColor(rarity.TextShadowColor));
        }
    }

    internal static void SetNothingSelected(UiLabel? label)
    {
        if (label == null)
        {
            return;
        }
        SetText(label, ScriptLocalization.Get("Script/Selection_Nothing"));
        SetColor(label, Color_NothingSelected, ToColor(Rarity.Color_RareBlackBG));
    }

    private static Color ToColor(System.Numerics.Vector4 c) => Color.FromFloats(c.X, c.Y, c.Z, c.W);

    private static void SetColor(UiLabel label, Color text, Color outline)
    {
        label.Color = text;
        label.Effect = UiLabelEffect.Outline;
        label.EffectColor = outline;
    }

    /// <summary>
    /// The sell part of a bar: sellable here shows the button with the value, a value below 1 as a trash button
    /// (none at all when the object may not be trashed in events); not sellable hides the button.
    /// </summary>
    internal static void UpdateSellInfo(MatchObjectDefinition def, int sellValue, UiButton? sell, SceneObject? sellIcon, SceneObject? trashIcon, UiLabel? amount, UiLabel? sellText)
    {
        if (def.GetIsSellable(Game.InAnEventArea))
        {
            SetText(amount, sellValue.ToString(CultureInfo.InvariantCulture));
            SetActive(sell, true);
            if (sellValue < 1)
            {
                SetActive(trashIcon, true);
                SetActive(sellIcon, false);
                SetActive(sellText, false);
                SetActive(amount, false);
                if (def.m_preventTrashInEvent)
                {
                    SetActive(sell, false);
                }
            }
            else
            {
                SetActive(sellIcon, true);
                SetActive(sellText, true);
                SetActive(amount, true);
                SetActive(trashIcon, false);
            }
        }
        else
        {
            SetActive(trashIcon, false);
            SetActive(sellIcon, true);
            SetActive(sell, false);
        }
    }

    /// <summary>Shows the action buttons for an object with an action that is not inactive, enabled while it has taps.</summary>
    public void UpdateActionButtonState()
    {
        DrawnObject? obj = m_activeInfoObject;
        if (obj == null)
        {
            return;
        }
        string action = obj.MatchDefinition?.ActionText ?? "";
        bool show = action.Length > 0 && !obj.IsInactivation;
        for (int i = 0; i < Button_Actions.Length; i++)
        {
            UiButton button = Button_Actions[i];
            if (show)
            {
                SetActive(button, true);
                button.Interactable = obj.HasTapsAvailable;
                if (i < Button_Action_Texts.Length)
                {
                    SetActionText(Button_Action_Texts[i], action);
                }
            }
            else
            {
                SetActive(button, false);
            }
        }
    }

    private static void SetActionText(UiLabel? label, string action)
    {
        if (label == null)
        {
            return;
        }
        // The label keeps its text between objects of one kind: only a new action is written (and allocated).
        string current = label.Text;
        if (current.Length == action.Length + k_actionSuffix.Length && current.StartsWith(action, StringComparison.Ordinal) && current.EndsWith(k_actionSuffix, StringComparison.Ordinal))
        {
            return;
        }
        label.Text = action + k_actionSuffix;
    }

    // ---- actions ----

    /// <summary>Runs the shown object's action, as a tap would, when it is selectable and stands on living cells of the board.</summary>
    public void TryTriggerObjectAction()
    {
        DrawnObject? obj = m_activeInfoObject;
        if (obj == null || obj.IsDestroyed || obj.Root is not { IsDestroyed: false })
        {
            return;
        }
        if (!obj.IsInASelectableState || !IsPositionValid(obj))
        {
            return;
        }
        MatchObjectDefinition? def = obj.MatchDefinition;
        if (def?.InterceptTapFunc is { } intercept)
        {
            bool handled;
            try
            {
                handled = intercept(obj);
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage("InterceptTap hook failed for " + obj + ": " + e.Message);
                handled = true;
            }
            if (handled)
            {
                return;
            }
        }
        obj.TriggerTapBehavior();
    }

    /// <summary>
    /// An object placed on cells must stand inside the board, over a cell, and the block of its size centred
    /// there must hold no dead cell; an object off the grid is always where it may be.
    /// </summary>
    public static bool IsPositionValid(DrawnObject obj)
    {
        if (!obj.RequiresCellPlacement)
        {
            return true;
        }
        Board? board = Board.Exists ? Board.Instance : null;
        if (board == null)
        {
            return false;
        }
        System.Numerics.Vector2 at = obj.Position2D;
        if (board.GetCell(at.X, at.Y, false, false) == null)
        {
            return false;
        }
        int w = Math.Max(1, obj.Definition.WidthInTiles), h = Math.Max(1, obj.Definition.HeightInTiles);
        System.Numerics.Vector2 g = Board.MapWorldToGrid(at.X, at.Y);
        int x0 = (int)MathF.Floor(g.X - w * 0.5f + 0.5f), y0 = (int)MathF.Floor(g.Y - h * 0.5f + 0.5f);
        for (int x = x0; x < x0 + w; x++)
        {
            for (int y = y0; y < y0 + h; y++)
            {
                Cell? cell = board.CellAt(x, y);
                if (cell == null || cell.Dead)
                {
                    return false;
                }
            }
        }
        return true;
    }

    public void TrashSellButtonClicked()
    {
        if (m_activeInfoObject is { IsDestroyed: false } obj && obj.IsInASellableState(false))
        {
            obj.TrySell(false, false);
        }
    }

    public void ObjectChainInfoButtonClicked()
    {
        DrawnObject? obj = m_activeInfoObject;
        if (obj?.MatchDefinition is not { } def)
        {
            return;
        }
        if (!def.HasChain)
        {
            GuiManager.ErrorMessage(k_noChainReport + obj);
            return;
        }
        Menu_ItemsDiscovered.OpenFor(def, DiscoveryMenuTypeID.ChainInfo);
    }

    public void DragonPowerClicked()
    {
        if (m_activeInfoObject is not Monster dragon || dragon.MatchDefinition is not { } def)
        {
            return;
        }
        MatchObjectDefinition.Definitions.TryGetValue(PrefabDB.kPrefabName_FogPurple, out MatchObjectDefinition? fog);
        ModalDialogDefinition dialog = ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/DragonPower"), def.DragonPower.ToString(CultureInfo.InvariantCulture)),
            ScriptLocalization.Get("Script/Dialog_DragonPowerInfo_Body"), ScriptLocalization.Get("Script/Button_GotIt"), false, fog, false, null);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    public void TriggerMagnet()
    {
        if (m_activeInfoObject is { IsDestroyed: false } obj)
        {
            Component_FunctionalBar.QueueMagnet(obj);
        }
    }

    // ---- visibility ----

    /// <summary>Shows the bar for a status: the full bar, the preferred function bar, or nothing, with the arrow's face.</summary>
    public void UpdateVisibilityOfInfoBarBasedOnCurrentState(ObjectInfoData.ObjectBarStatus status, bool playSound)
    {
        ushort prefer = PreferredBar();
        if (prefer == 0 && status is ObjectInfoData.ObjectBarStatus.Function or ObjectInfoData.ObjectBarStatus.Third)
        {
            status = ObjectInfoData.ObjectBarStatus.Full;
        }
        switch (status)
        {
            case ObjectInfoData.ObjectBarStatus.Full:
                m_UITransition?.Show(playSound);
                m_UITransition_func?.HideWithParamsEx(playSound, false);
                break;
            case ObjectInfoData.ObjectBarStatus.Function:
            case ObjectInfoData.ObjectBarStatus.Third:
                m_UITransition?.HideWithParamsEx(playSound, false);
                Component_WUI_UITransition? wanted = prefer - 1 < functionBar.Length ? functionBar[prefer - 1].GetComponent<Component_WUI_UITransition>() : null;
                if (!ReferenceEquals(wanted, m_UITransition_func))
                {
                    m_UITransition_func?.HideWithParamsEx(false, false);
                    m_UITransition_func = wanted;
                }
                m_UITransition_func?.Show(playSound);
                break;
            default:
                m_UITransition?.HideWithParamsEx(playSound, false);
                m_UITransition_func?.HideWithParamsEx(playSound, false);
                break;
        }
        bool hidden = status == ObjectInfoData.ObjectBarStatus.Hidden;
        SetActive(ShowHideButton_LeftArrow, !hidden);
        SetActive(ShowHideButton_RightArrow, hidden);
    }

    /// <summary>
    /// The preferred bar; a stored value past the two function bars (a damaged or newer settings file) is read as
    /// the full bar, once reported, so the bar never looks past its function bars.
    /// </summary>
    public static ushort PreferredBar()
    {
        ushort prefer = Game.PreferBarId;
        if (prefer > 2)
        {
            GuiManager.ErrorMessage("物品详情条的偏好 PreferBarId=" + prefer.ToString(CultureInfo.InvariantCulture) + " 超出范围, 按 0 处理.");
            Game.PreferBarId = 0;
            prefer = 0;
        }
        return prefer;
    }

    /// <summary>
    /// The saved status as the bar can show it; a value that is none of the four (a damaged or newer record) is
    /// read as the full bar and reported.
    /// </summary>
    public static ObjectInfoData.ObjectBarStatus SavedStatus(ObjectInfoData data)
    {
        if (!Enum.IsDefined(data.Status))
        {
            GuiManager.ErrorMessage("物品详情条的状态 " + ((int)data.Status).ToString(CultureInfo.InvariantCulture) + " 无效, 按 Full 处理.");
            data.Status = ObjectInfoData.ObjectBarStatus.Full;
        }
        return data.Status;
    }

    public void ShowHideButtonPressed()
    {
        if (m_UITransition_switch is { State: UIStateTransitionID.FullyVisible or UIStateTransitionID.TransitionIn })
        {
            HideChooser();
            return;
        }
        ObjectInfoData? data = Game.Instance?.oInfoBarData;
        if (data == null)
        {
            EngineLog.Error(k_missingBarRecord);
            return;
        }
        ObjectInfoData.ObjectBarStatus next = SavedStatus(data) != ObjectInfoData.ObjectBarStatus.Hidden
            ? ObjectInfoData.ObjectBarStatus.Hidden
            : PreferredBar() != 0 ? ObjectInfoData.ObjectBarStatus.Function : ObjectInfoData.ObjectBarStatus.Full;
        data.Status = next;
        UpdateVisibilityOfInfoBarBasedOnCurrentState(next, true);
        if (next == ObjectInfoData.ObjectBarStatus.Hidden)
        {
            TomeTip.ShowGameTip(GameTipTypeID.Tip_InfoBar);
        }
    }

    /// <summary>Opens the chooser of the long, short and third bar (only while the extra bar is switched on).</summary>
    public void SwitchBetweenShortOrLongBar()
    {
        if (!Game.EnableExtraBar)
        {
            return;
        }
        UpdateVisibilityOfInfoBarBasedOnCurrentState(ObjectInfoData.ObjectBarStatus.Hidden, false);
        m_UITransition_switch?.Show();
    }

    public void SwitchToLongBar() => SwitchTo(0, ObjectInfoData.ObjectBarStatus.Full);

    public void SwitchToShortBar() => SwitchTo(1, ObjectInfoData.ObjectBarStatus.Function);

    public void SwitchToThirdBar() => SwitchTo(2, ObjectInfoData.ObjectBarStatus.Third);

    private void SwitchTo(ushort prefer, ObjectInfoData.ObjectBarStatus status)
    {
        m_UITransition_switch?.HideWithParamsEx(false, false);
        Game.PreferBarId = prefer;
        if (Game.Instance?.oInfoBarData is { } data)
        {
            data.Status = status;
        }
        UpdateVisibilityOfInfoBarBasedOnCurrentState(status, true);
    }

    // ---- nothing selected ----

    public void ObjectDeselected(DrawnObject? obj, bool clearAll)
    {
        m_activeInfoObject = null;
        SetNothingSelected(ObjectName);
        SetText(ObjectDesc, "");
        foreach (UiButton button in Button_Actions)
        {
            SetActive(button, false);
        }
        SetActive(Button_Sell, false);
        SetActive(DragonPowerContainer, false);
        SetActive(ChainInfoButton_ForDragons, false);
        SetActive(ChainInfoButton_ForNonDragons, false);
        SetActive(MagnetBtn, false);
        foreach (Component_FunctionalBar bar in _componentFunctionalBar)
        {
            bar.ObjectDeselected();
        }
    }

    public void ClearInfo() => ObjectDeselected(null, false);

    /// <summary>The chooser's button shows only while the extra bar is switched on (the settings may change it at any time).</summary>
    protected override void LateUpdate()
    {
        // An object sold, merged or gone while shown leaves the bar at once (its deselection may come later).
        if (m_activeInfoObject is { } shown && (shown.IsDestroyed || shown.MatchState is MatchStateID.Dying or MatchStateID.Death or MatchStateID.Matching))
        {
            ClearInfo();
        }
        if (SwitchBarButton != null && SwitchBarButton.SceneObject.ActiveSelf != Game.EnableExtraBar)
        {
            SwitchBarButton.SceneObject.SetActive(Game.EnableExtraBar);
        }
    }

    // ---- objects of the selected kind ----

    /// <summary>The live objects of the shown object's kind, in registry order (none with nothing shown); dead and keyhole ones only when asked.</summary>
    public List<DrawnObject>? GM_GetAllSelectedTypeObjects(bool includeDead)
    {
        if (m_activeInfoObject == null)
        {
            return null;
        }
        var list = new List<DrawnObject>();
        if (m_activeInfoObject.OriginalDefinition is not { } kind || !DrawnObject.DrawnObjectLists.TryGetValue(kind, out DrawnObjectList? ofKind))
        {
            return list;
        }
        for (int i = 0; i < ofKind.Count; i++)
        {
            DrawnObject o = ofKind[i];
            if (!includeDead && (o.Dead || o.MatchState == MatchStateID.Keyhole))
            {
                continue;
            }
            list.Add(o);
        }
        return list;
    }

    /// <summary>Debug: every object of the shown object's kind shrinks away.</summary>
    public void RemoveAllSelectedTypeObject()
    {
        if (m_activeInfoObject?.OriginalDefinition is not { } kind || !DrawnObject.DrawnObjectLists.TryGetValue(kind, out DrawnObjectList? ofKind))
        {
            return;
        }
        foreach (DrawnObject o in ofKind.ToArray())
        {
            o.TrySetToSetToDying(DeathReasonID.Debug, false, 0.5f);
        }
    }

    // ---- small helpers ----

    internal static void SetText(UiLabel? label, string text)
    {
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    internal static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    internal static void SetActive(Component? widget, bool active)
    {
        if (widget != null)
        {
            SetActive(widget.SceneObject, active);
        }
    }
}
