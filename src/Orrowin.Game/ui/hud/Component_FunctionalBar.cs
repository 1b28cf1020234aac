using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.ui.hud;

/// <summary>
/// One of the compact bars the player may choose instead of the full info bar: the short bar (headline,
/// description, chain, magnet and sell) and the third bar, whose second button makes the selected object inactive
/// in the camp (after two questions and a rewarded video).
/// </summary>
public sealed class Component_FunctionalBar : Component
{
    public const string k_inactivationVideoTag = "setObject2Inactivation";

    public ObjectInfoData.ObjectBarStatus barType = ObjectInfoData.ObjectBarStatus.Third;
    public UiLabel? Label_Info;
    public UiLabel? Label_Info_short;
    public UiButton? Btn_Chain;
    public UiButton? Btn_Magnet;
    public UiButton? Button_Sell;
    public UiLabel? Button_Sell_Amount;
    public SceneObject? SellIcon;
    public UiLabel? Label_SellText;
    public SceneObject? TrashIcon;

    /// <summary>The object shown, or none.</summary>
    public DrawnObject? selectedObject;

    protected override void Awake()
    {
        if (Label_Info_short != null)
        {
            Label_Info_short.SceneObject.SetActive(true);
        }
    }

    public void ShowFor(DrawnObject obj)
    {
        selectedObject = obj;
        if (obj.MatchDefinition is not { } def)
        {
            return;
        }
        Component_ObjectInfoBar.SetHeadline(Label_Info, def);
        Component_ObjectInfoBar.SetText(Label_Info_short, Component_ObjectInfoBar.DescriptionFor(obj));
        Component_ObjectInfoBar.SetActive(Btn_Chain, def.HasChain);
        bool second = barType == ObjectInfoData.ObjectBarStatus.Function
            ? def.CanDisplayMagNet
            : Game.Instance?.CurrentLevel?.ID == Globals.k_homeLevelID && def.CanDisplayInactivation;
        Component_ObjectInfoBar.SetActive(Btn_Magnet, second && !obj.IsInactivation);
        UpdateSellInfo(def);
    }

    public void UpdateSellInfo(MatchObjectDefinition def) =>
        Component_ObjectInfoBar.UpdateSellInfo(def, selectedObject?.SellValue ?? 0, Button_Sell, SellIcon, TrashIcon, Button_Sell_Amount, Label_SellText);

    public void ObjectDeselected()
    {
        Component_ObjectInfoBar.SetNothingSelected(Label_Info);
        Component_ObjectInfoBar.SetActive(Button_Sell, false);
        Component_ObjectInfoBar.SetActive(Btn_Chain, false);
        Component_ObjectInfoBar.SetActive(Btn_Magnet, false);
        Component_ObjectInfoBar.SetText(Label_Info_short, "");
        selectedObject = null;
    }

    /// <summary>The second button: the magnet on the short bar, making the object inactive on the third.</summary>
    public void SecondButtonPressed()
    {
        if (barType == ObjectInfoData.ObjectBarStatus.Function)
        {
            TriggerMagnet();
        }
        else
        {
            SetObject2Inactivation();
        }
    }

    public void TriggerMagnet()
    {
        if (selectedObject is { IsDestroyed: false } obj)
        {
            QueueMagnet(obj);
        }
    }

    /// <summary>The magnet runs for the object on the main-thread dispatcher (its first use explains it in a dialog).</summary>
    internal static void QueueMagnet(DrawnObject obj) => EngineMainThreadDispatcher.Instance.Enqueue(MagnetController.Magnet(obj));

    // ---- making the object inactive ----

    /// <summary>First question: does the player want the object inactive?</summary>
    public void SetObject2Inactivation()
    {
        if (selectedObject is not { IsDestroyed: false } asked)
        {
            return;
        }
        // The object that asked is kept through the questions and the video: the bar may show another by then.
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2ButtonWithoutColor(ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"),
            ScriptLocalization.Get("Script/ChangeItemShow"), ScriptLocalization.Get("Script/Button_Okay"), true, () => SetObject2InactivationSecond(asked)),
            PopupAdditionMode.STACK);
    }

    /// <summary>Second question: the video that pays for it.</summary>
    public static void SetObject2InactivationSecond(DrawnObject asked)
    {
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"),
            ScriptLocalization.Get("Ads/Ads_ItemShow"), ScriptLocalization.Get("Script/Button_Okay"), ScriptLocalization.Get("Script/Button_Cancel"),
            () => SetObject2InactivationConfirm(asked), null, null, true, true), PopupAdditionMode.REPLACE);
    }

    /// <summary>The video; watched to the end under its tag, the object that asked turns inactive if it still lives.</summary>
    public static void SetObject2InactivationConfirm(DrawnObject asked)
    {
        if (!QoAds.CanShowRewardedVideo)
        {
            // No video now: the player is told, and the object stays as it was.
            dialogs.Component_WUI_VideoFailed.ShowNotice();
            return;
        }
        QoAds.ShowRewardedVideo(k_inactivationVideoTag, asked, static (tag, data) =>
        {
            if (tag == k_inactivationVideoTag)
            {
                InactivateByVideo(data as DrawnObject);
            }
        });
    }

    /// <summary>The paid video's effect: the object turns inactive; one that is gone or dying is reported and left.</summary>
    public static bool InactivateByVideo(DrawnObject? asked)
    {
        if (asked == null || asked.IsDestroyed || asked.Root is not { IsDestroyed: false } || asked.MatchState is MatchStateID.Dying or MatchStateID.Death)
        {
            GuiManager.ErrorMessage("要设为不活跃的物品已经不在了: " + asked);
            return false;
        }
        asked.SetInactivation();
        return true;
    }
}
