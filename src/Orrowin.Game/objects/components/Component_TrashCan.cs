using System.Collections;
using System.Globalization;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.services.ads;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

public enum TrashStatus { None = 0, Prepare = 1, Trashing = 2 }

/// <summary>
/// A trash can: it takes an object the player drops on it and, once the player confirms, digests it over
/// the can's destruction time; then the object is gone for good. Until then the object can be taken back,
/// and a rewarded video cuts the time left. The object inside exists only as its record, so a trash can
/// that leaves the board while holding one gives it back first.
/// </summary>
public sealed class Component_TrashCan : Component
{
    public const string k_meterTemplate = Component_WUI_InWorld_Adapter.k_destructionItemTemplate;
    public const string k_takeBackButtonName = "TakeBackButton";
    public const string k_videoTag = "TrashcanSpeedUp";
    public const float k_defaultSpeedUpShare = 0.05f;
    private static readonly Func<long, string> s_countdown = Component_ProgressMeter.Countdown;

    public DrawnObject? m_drawnObject;
    public TrashStatus rubbishState;
    public SaveData_DrawnObject? rubbish;
    public long completeUnix;
    public bool waitUserOperate;
    private LifeTimer? m_timer;

    public bool CanTrash => rubbishState == TrashStatus.None;
    public bool IsDigesting => rubbishState == TrashStatus.Trashing;
    /// <summary>The shared digestion meter while it shows over this can.</summary>
    public Component_ProgressMeter? Meter => m_drawnObject is { IsDestroyed: false } obj && Component_WUI_InWorld_Adapter.IsShownFor(k_meterTemplate, obj.SceneObject)
        ? Component_WUI_InWorld_Adapter.Shown(k_meterTemplate)?.Meter : null;

    public WorldButton? TakeBackButton => Meter?.SceneObject.FindChild(k_takeBackButtonName)?.GetComponent<WorldButton>();

    /// <summary>Seconds since 1970 on the server-adjusted clock.</summary>
    public static Func<long> NowUnix { get => s_nowUnixHook.Value; set => s_nowUnixHook.Value = value; }
    private static readonly Hook<Func<long>> s_nowUnixHook = new("Component_TrashCan.NowUnix");

    private int DestructionTime => Math.Max(1, m_drawnObject?.MatchDefinition?.destructionTime ?? 120);

    public static Component_TrashCan? Of(DrawnObject? obj) => obj == null || obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_TrashCan>();

    /// <summary>The object becomes a trash can: its life timer and this behaviour, restored from its saved part.</summary>
    public static Component_TrashCan? Become(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        Component_TrashCan? can = Of(obj);
        if (can != null)
        {
            return can;
        }
        can = obj.SceneObject.AddComponent(new Component_TrashCan { m_drawnObject = obj });
        can.m_timer = LifeTimer.AddTo(obj);
        if (can.m_timer != null)
        {
            can.m_timer.OnTimeExpired += _ => can.DigestionComplete();
        }
        obj.OnDrawnObjDestroyed += can.OwnerDestroyed;
        if (obj.LoadedFromSave && obj.m_heldSaveParts?.m_TrashcanInfo is { } saved)
        {
            can.rubbish = DrawnObject.Copy(saved.rubbish);
            can.rubbishState = (TrashStatus)saved.status;
            can.completeUnix = saved.completeUnix;
            can.CheckAndContinue();
        }
        return can;
    }

    /// <summary>
    /// The drag let go of an object over a cell block: when a trash can there takes it, the object goes in as
    /// its record and the confirmation opens. Dragons, enemies and objects that may not be destroyed stay out.
    /// </summary>
    public static bool TryTakeDropped(DrawnObject dropped, MetaCell target)
    {
        if (!target.CanBeCustomerOccupiedBy(dropped) || dropped is creatures.Being || dropped.MatchDefinition is not { } def || def.CanNotDestruction)
        {
            return false;
        }
        Component_TrashCan? can = null;
        foreach (Cell c in target.Cells ?? new Cell[0, 0])
        {
            if (c != null && c.Occupant is { Dead: false } o && Of(o) is { } found)
            {
                can = found;
                break;
            }
        }
        if (can == null || !can.CanTrash)
        {
            return false;
        }
        // The object is destroyed only once its record is safely the can's.
        if (DrawnObject.Copy(dropped.GetSaveDataObject()) is not { } record)
        {
            return false;
        }
        dropped.DestroyDrawnObject(DeathReasonID.ToBubble);
        return TrashManager.PrepareTrashDrawnObject(can, record);
    }

    public void CheckAndContinue()
    {
        if (rubbishState != TrashStatus.Trashing)
        {
            return;
        }
        long left = completeUnix - NowUnix();
        if (left > 0)
        {
            m_timer?.Clear();
            m_timer?.StartCoolDown(left, true);
        }
        else
        {
            DigestionComplete();
        }
    }

    protected override void Update()
    {
        // Saved while the player was still asked: the object comes back out.
        if (rubbishState == TrashStatus.Prepare && !waitUserOperate)
        {
            ReleaseRubbish();
        }
    }

    public void ConfirmTrash()
    {
        waitUserOperate = false;
        rubbishState = TrashStatus.Trashing;
        completeUnix = NowUnix() + DestructionTime;
        m_timer?.Clear();
        m_timer?.StartCoolDown(DestructionTime, true);
    }

    /// <summary>The object comes back on the board beside the can (in a loot orb when there is no room).</summary>
    public DrawnObject? ReleaseRubbish()
    {
        rubbishState = TrashStatus.None;
        DrawnObject? back = null;
        if (rubbish != null)
        {
            SaveData_DrawnObject record = rubbish;
            rubbish = null;
            if (m_drawnObject != null)
            {
                record.m_exists_position = true;
                record.m_position = new System.Numerics.Vector3(m_drawnObject.Position2D, m_drawnObject.Z);
            }
            back = DrawnObject.LoadFromSave_Entity(record, placeOnCells: false);
            if (back != null)
            {
                back.VacateMetaCell();
                back = Globals.MoveDropToFreeMetaCell_OrShoveIntoOrb(back, false, ObjectPlacementMoveTypeID.Swoop);
            }
            else
            {
                GuiManager.ErrorMessage("The trash can could not give back " + record.m_prefabName);
            }
        }
        completeUnix = 0;
        m_timer?.Clear();
        HideMeter();
        return back;
    }

    public void DigestionComplete()
    {
        rubbish = null;
        rubbishState = TrashStatus.None;
        completeUnix = 0;
        HideMeter();
    }

    public string GetRubbishPrefabName() => rubbish?.m_prefabName ?? "";

    /// <summary>
    /// The share of the time left a video removes: the first item id of a roll of the can's loot-ads group,
    /// read in the invariant culture and kept within (0, 1]; 0.05 when there is no such group or number.
    /// </summary>
    public float GetSpeedUpTime()
    {
        string name = m_drawnObject?.MatchDefinition?.destructionAdsLoot ?? "";
        if (name.Length == 0 || !LootAdsDefinition.Definitions.TryGetValue(name, out LootAdsDefinition? group))
        {
            EngineLog.Error("没有该掉落组信息:" + name);
            return k_defaultSpeedUpShare;
        }
        var result = group.Prob();
        if (result is not { Count: > 0 } || result[0].Count == 0)
        {
            return k_defaultSpeedUpShare;
        }
        return ParseShare(result[0].GetAt(0).Key);
    }

    public static float ParseShare(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float share) || float.IsNaN(share) || share <= 0f)
        {
            return k_defaultSpeedUpShare;
        }
        return Math.Min(share, 1f);
    }

    /// <summary>Moves the end of the digestion the given seconds earlier.</summary>
    public void SpeedUp(int seconds) => completeUnix -= seconds;

    public long EndTime => completeUnix;

    public void SetEndTime(long unix) => completeUnix = unix;

    public SaveData_Trashcan GetSaveDataObject() => new()
    {
        status = (int)rubbishState,
        completeUnix = completeUnix,
        rubbish = DrawnObject.Copy(rubbish)?.SetPrevention(true),
    };

    // ---- Tap: meter with the video speed-up and the take-back ----

    /// <summary>
    /// A tapped digesting can shows the shared digestion meter with the speed-up and take-back buttons; a second
    /// tap hides it again, a tap on another can moves it there.
    /// </summary>
    public void OnClicked()
    {
        if (!IsDigesting || m_drawnObject is not { IsDestroyed: false } obj)
        {
            return;
        }
        Component_WUI_InWorld_Adapter? shown = Component_WUI_InWorld_Adapter.Toggle(k_meterTemplate, obj, (meter, _) => UpdateMeter(meter), Event_SpeedUpClicked);
        if (shown?.Meter is { } m && m.SceneObject.FindChild(k_takeBackButtonName) == null)
        {
            // The shared widget's take-back button asks whichever can the widget stands over.
            WorldButton.Create(m.SceneObject, k_takeBackButtonName, new System.Numerics.Vector2(-(Component_ProgressMeter.k_objectMeterWidth * 0.5f + 0.2f), 0f),
                new System.Numerics.Vector2(0.3f, 0.22f), "↩", () => Of(Component_WUI_InWorld_Adapter.Shown(k_meterTemplate)?.Target)?.Event_TakeBackClicked());
        }
    }

    private void UpdateMeter(Component_ProgressMeter meter)
    {
        if (!IsDigesting)
        {
            HideMeter();
            return;
        }
        long left = Math.Max(0, completeUnix - NowUnix());
        meter.SetValue(1f - left / (float)DestructionTime);
        meter.SetTexts(rubbish?.Definition?.Name ?? GetRubbishPrefabName(), null);
        meter.SetTimeSeconds(left, s_countdown);
    }

    private void HideMeter()
    {
        if (m_drawnObject is { IsDestroyed: false } obj)
        {
            Component_WUI_InWorld_Adapter.HideFor(k_meterTemplate, obj.SceneObject);
        }
    }

    public void Event_SpeedUpClicked()
    {
        if (!IsDigesting)
        {
            return;
        }
        if (!QoAds.CanShowRewardedVideo)
        {
            // The meter's button is always there: without a video the player is told.
            ui.dialogs.Component_WUI_VideoFailed.ShowNotice();
            return;
        }
        QoAds.ShowRewardedVideo(k_videoTag, this, static (tag, data) =>
        {
            if (tag == k_videoTag)
            {
                SpeedUpByVideo(data as Component_TrashCan);
            }
        });
    }

    /// <summary>The paid speed-up video's effect; a can that is gone or no longer digesting is reported and left.</summary>
    public static bool SpeedUpByVideo(Component_TrashCan? can)
    {
        if (can is not { IsDestroyed: false, IsDigesting: true, m_timer: { } timer })
        {
            GuiManager.ErrorMessage("视频加速的垃圾桶已经不在消化了: " + (can?.m_drawnObject?.ToString() ?? "null"));
            return false;
        }
        can.SpeedUp(timer.SpeedUp(can.GetSpeedUpTime()));
        can.m_drawnObject?.TriggerProgress();
        return true;
    }

    public void Event_TakeBackClicked()
    {
        if (!IsDigesting)
        {
            return;
        }
        if (Board.Exists && Board.Instance!.BoardTooFullForCount(2))
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/DestructionItemInfo_8"));
            return;
        }
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Script/DestructionItemInfo_6"),
            ScriptLocalization.Get("Script/Trash_TakeBack_Body"), ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel,
            () => { if (IsDigesting) { ReleaseRubbish(); } }, null, null, false, true), PopupAdditionMode.STACK);
    }

    // ---- Leaving the board ----

    // A can sold, merged or broken while it holds an object gives the object back rather than losing it.
    private void OwnerDestroyed(DrawnObject obj)
    {
        obj.OnDrawnObjDestroyed -= OwnerDestroyed;
        if (rubbish == null || obj.DeathReason == DeathReasonID.ToHouse)
        {
            return;
        }
        SaveData_DrawnObject record = rubbish;
        rubbish = null;
        rubbishState = TrashStatus.None;
        record.m_exists_position = true;
        record.m_position = new System.Numerics.Vector3(obj.Position2D, obj.Z);
        DrawnObject? back = DrawnObject.LoadFromSave_Entity(record, placeOnCells: false);
        if (back == null)
        {
            GuiManager.ErrorMessage("The trash can could not give back " + record.m_prefabName + " as it left the board");
            return;
        }
        back.VacateMetaCell();
        Globals.MoveDropToFreeMetaCell_OrShoveIntoOrb(back, false, ObjectPlacementMoveTypeID.Swoop);
    }
}

/// <summary>Runs the trash confirmation: the question, waited for across frames, then digest or give back.</summary>
public sealed class TrashManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public TrashManager? s_ins;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static TrashManager? s_ins { get => F.s_ins; set => F.s_ins = value; }

    public static TrashManager Ins => s_ins ??= new TrashManager();

    public static bool PrepareTrashDrawnObject(Component_TrashCan can, SaveData_DrawnObject record)
    {
        if (can.rubbishState != TrashStatus.None)
        {
            return false;
        }
        can.rubbishState = TrashStatus.Prepare;
        can.waitUserOperate = true;
        can.rubbish = record;
        SceneAttachment.AttachRoutine(Ins.ConfirmTrash(can, record));
        return true;
    }

    public IEnumerator ConfirmTrash(Component_TrashCan can, SaveData_DrawnObject record)
    {
        int answer = 0;
        MatchObjectDefinition.Definitions.TryGetValue(record.m_prefabName ?? "", out MatchObjectDefinition? item);
        PopupManager.Show(new ui.TrashConfirmDefinition(yes => answer = yes ? 1 : -1, item, can.m_drawnObject?.GUID.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "")
            .SetExternalTapClose(false), PopupAdditionMode.STACK);
        while (answer == 0)
        {
            yield return null;
        }
        if (can.IsDestroyed)
        {
            yield break;
        }
        if (answer > 0)
        {
            can.ConfirmTrash();
        }
        else
        {
            can.waitUserOperate = false;
            can.ReleaseRubbish();
        }
    }
}
