using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.audio;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

/// <summary>
/// A build site: it stands as a foundation until builder dragons have worked on it for its build time, then
/// becomes the building it stands for. Progress comes from the builders (<see cref="AddProgress"/>); the site
/// does not count by itself. The meter shows only while builders work; the player may finish the site at
/// once for gems. The state travels in the object's save record.
/// </summary>
public sealed class Component_Constructible : Component
{
    public const string k_meterTemplate = "WUI_InWorld_ProgressMeter_Build";
    public const int k_defaultSpeedUpCost = 99;
    public const int k_framesWithoutProgressBeforeMeterGoes = 2;
    private static readonly Color s_buildFill = new(255, 190, 80);

    public DrawnObject? m_foundation;
    public MatchObjectDefinition? m_targetDefinition;
    public Timer m_timeLeft = new(1f, false);
    public bool Done;
    public Component_ProgressMeter? m_progressMeter;
    public int m_updatesSinceLastProgress;
    public bool m_spedUp;
    public int m_speedUpCost = k_defaultSpeedUpCost;

    /// <summary>The elf and the order of a work object.</summary>
    public string? ElfID, QuestID;
    private string? m_fogId, m_workId;

    /// <summary>The fog area a work object works (none: 0).</summary>
    public board.FogGroupID fogGroupID;

    /// <summary>The work of a work object.</summary>
    public creatures.workers.WorkDefinition? _workDefinition;

    /// <summary>Build-site behaviour; the work objects of the elf work come with that feature and keep this on.</summary>
    public bool IsBuilding = true;

    public event Action<Component_Constructible>? OnBuildingFinish;

    /// <summary>The dragon that has reserved the site.</summary>
    public creatures.Monster? Builder;

    /// <summary>The building that replaced the site once it finished.</summary>
    public DrawnObject? Built { get; private set; }

    public static Component_Constructible? GetOrAdd(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        Component_Constructible? c = obj.SceneObject.GetComponent<Component_Constructible>();
        if (c == null)
        {
            c = obj.SceneObject.AddComponent(new Component_Constructible { m_foundation = obj });
            DrawnObject.Buildables.Add(obj);
        }
        return c;
    }

    protected override void OnDestroy()
    {
        if (m_foundation != null)
        {
            DrawnObject.Buildables.Remove(m_foundation);
        }
    }

    public static Component_Constructible? Of(DrawnObject? obj) => obj == null || obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_Constructible>();

    /// <summary>A site for the target, with its build time and gem price (the build menu's item).</summary>
    public void Init(MatchObjectDefinition target, float hours, float minutes, float seconds, int speedUpCost)
    {
        m_targetDefinition = target;
        m_speedUpCost = speedUpCost;
        m_timeLeft = new Timer(hours, minutes, seconds);
        Done = false;
    }

    /// <summary>A work object's work: no building, the given gem price and the work's time, in real time when asked.</summary>
    public void Init(creatures.workers.WorkDefinition work, int speedUpCost, bool realTime)
    {
        _workDefinition = work;
        m_workId = work.Id;
        m_targetDefinition = null;
        m_speedUpCost = speedUpCost;
        m_timeLeft = new Timer(work.WorkTime, realTime);
        Done = false;
    }

    /// <summary>
    /// Shortens a work object's timer: by the value in seconds (type 1) or as a share of the full time, a watched
    /// video taking half the full time more; answers the whole seconds removed.
    /// </summary>
    public int Event_SpeedUpWork(int type, float value, bool watchedAd)
    {
        float full = m_timeLeft.OriginalTime;
        float cut = type == 1 ? value : value * full;
        if (watchedAd)
        {
            cut += full * 0.5f;
        }
        m_timeLeft.TimeTravelTo(m_timeLeft.TimeLeft - cut);
        return (int)cut;
    }

    /// <summary>A work object's constructible: work behaviour, and off the builders' list.</summary>
    public void BecomeWork()
    {
        IsBuilding = false;
        if (m_foundation != null)
        {
            DrawnObject.Buildables.Remove(m_foundation);
        }
    }

    /// <summary>The work count of the work object's fog area; with no area the others do nothing and it can always work.</summary>
    public bool CanFarm() => fogGroupID == board.FogGroupID.NONE || creatures.workers.FarmAreaMgr.Instance.CanFarm(fogGroupID);

    public void StartFarm()
    {
        if (fogGroupID != board.FogGroupID.NONE)
        {
            creatures.workers.FarmAreaMgr.Instance.StartFarm(fogGroupID);
        }
    }

    public void StopFarm()
    {
        if (fogGroupID != board.FogGroupID.NONE)
        {
            creatures.workers.FarmAreaMgr.Instance.StopFarm(fogGroupID);
        }
    }

    public void OnOrderComplete() => RestOrderId();

    /// <summary>The work's order: its own, or the first item of one roll of its order loot group.</summary>
    public void RestOrderId()
    {
        if (_workDefinition is not { } work)
        {
            return;
        }
        if (string.IsNullOrEmpty(work.QuestIdLoot))
        {
            QuestID = work.QuestId;
            return;
        }
        if (LootAdsDefinition.Definitions.TryGetValue(work.QuestIdLoot, out LootAdsDefinition? loot) && loot.Prob() is { Count: > 0 } roll
            && roll[0].Count > 0)
        {
            QuestID = roll[0].GetAt(0).Key;
        }
    }

    /// <summary>After one frame the work object is ready for its next work.</summary>
    public void ResetWorkDelay()
    {
        Host.Routines.Start(AfterAFrame(() =>
        {
            Done = false;
            m_timeLeft.Reset();
        }), owner: this, name: "work reset");
    }

    /// <summary>After one frame the component leaves its object (a work object come back to life).</summary>
    public void DestroySelfDelay() => Host.Routines.Start(AfterAFrame(Destroy), owner: this, name: "constructible removal");

    private static System.Collections.IEnumerator AfterAFrame(Action then)
    {
        yield return null;
        then();
    }

    /// <summary>A site for a build-menu row: its building, its gem price and its build time.</summary>
    public void Init(BuildMenu_ItemDefinition item)
    {
        if (item.ObjectDef != null)
        {
            Init(item.ObjectDef, item.BuildTime_Hours, item.BuildTime_Mins, item.BuildTime_Seconds, item.SpeedUpCost);
        }
    }

    /// <summary>Places a new build site standing for the target in the cell block (a build-menu purchase).</summary>
    public static Component_Constructible? PlaceBuildSite(MatchObjectDefinition site, MatchObjectDefinition target, board.MetaCell place, float buildSeconds, int speedUpCost)
    {
        DrawnObject obj = DrawnObject.Create(site, CreateReason.Default);
        obj.MainInitialization();
        if (!place.CanBeOccupiedBy(obj))
        {
            GuiManager.ErrorMessage("A build site cannot stand at " + place + ": the cells are taken");
            obj.DestroyDrawnObject_Immediate();
            return null;
        }
        obj.SetRootPosition(place.Center);
        obj.OccupyMetaCell(place);
        Component_Constructible? c = GetOrAdd(obj);
        c?.Init(target, 0f, 0f, buildSeconds, speedUpCost);
        // The best free builder sets to work on it at once.
        creatures.Monster.TrySendBestBuilderTo(obj);
        return c;
    }

    /// <summary>Builder work: counts the build time down by the seconds; the site finishes when it is done.</summary>
    public void AddProgress(float seconds)
    {
        if (Done)
        {
            return;
        }
        m_updatesSinceLastProgress = 0;
        if (m_progressMeter == null && m_foundation != null)
        {
            m_progressMeter = Component_ProgressMeter.AttachOver(m_foundation, k_meterTemplate, s_buildFill);
            if (IsBuilding)
            {
                m_progressMeter.AddSpeedUpButton(Event_SpeedUpClicked);
            }
            else
            {
                m_progressMeter.ActivateSpeedUp(false);
                m_timeLeft.SyncTimeFromEndTime();
            }
        }
        m_timeLeft.Update(seconds);
        if (m_timeLeft.Done)
        {
            FinishBuilding();
            return;
        }
        UpdateBar();
    }

    private void UpdateBar()
    {
        if (m_progressMeter == null)
        {
            return;
        }
        float share = m_timeLeft.PercentElapsed;
        if (MathF.Abs(m_progressMeter.Value - share) > 1e-6f * Math.Max(MathF.Abs(share), 1e-6f))
        {
            m_progressMeter.SetValue(share);
        }
        m_progressMeter.SetTexts(ScriptLocalization.Get("Script/Building"), Timer.GetDisplayString(m_timeLeft.TimeLeft, false));
    }

    protected override void Update()
    {
        m_updatesSinceLastProgress++;
        if (m_progressMeter != null && m_updatesSinceLastProgress > k_framesWithoutProgressBeforeMeterGoes)
        {
            RemoveMeter();
        }
    }

    private void RemoveMeter()
    {
        m_progressMeter?.DetachProgressBar();
        m_progressMeter = null;
    }

    public void FinishBuilding()
    {
        if (Done)
        {
            return;
        }
        Done = true;
        RemoveMeter();
        if (m_foundation != null)
        {
            DrawnObject.Buildables.Remove(m_foundation);
        }
        if (m_targetDefinition != null && m_foundation != null)
        {
            Built = m_foundation.DestroyAndReplaceWith(m_targetDefinition, true);
        }
        if (!IsBuilding)
        {
            StopFarm();
        }
        OnBuildingFinish?.Invoke(this);
        if (AudioManager.Instance is { } audio && m_foundation != null)
        {
            audio.PlayAt(audio.SFX_BuildingFinished, new Vector3(m_foundation.Position2D, 0f));
        }
        if (m_spedUp)
        {
            Tween.ShakeCamera(0.1f, 0.4f);
        }
    }

    // ---- Gem speed-up ----

    public void Event_SpeedUpClicked()
    {
        if (Done || !IsBuilding)
        {
            // The work objects' own speed-up comes with the elf work; it is not offered here.
            return;
        }
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_SpeedUpConstruction_Title"),
            ScriptLocalization.Get("Script/Dialog_SpeedUpConstruction_Body"), CurrencyID.Premium, m_speedUpCost, true, m_targetDefinition, false,
            Event_SpeedUpConfirmed, null), PopupAdditionMode.STACK);
    }

    /// <summary>Paid: the site is charged and becomes its building at once, with or without builders.</summary>
    public void Event_SpeedUpConfirmed()
    {
        if (Done)
        {
            return;
        }
        if (!Currencies.CanAfford(CurrencyID.Premium, m_speedUpCost))
        {
            GuiManager.ErrorMessage("Somehow confirmed a speed up when the player can't afford it. Cost: " + m_speedUpCost + " " + CurrencyID.Premium);
            return;
        }
        if (!Currencies.Charge(CurrencyID.Premium, m_speedUpCost, EnumEconSpendType.SPEEDUP, m_foundation?.MatchDefinition))
        {
            GuiManager.ErrorMessage("The build speed-up could not be charged: " + m_speedUpCost + " " + CurrencyID.Premium);
            return;
        }
        m_spedUp = true;
        m_progressMeter?.ActivateSpeedUp(false);
        if (m_foundation != null)
        {
            FeatureEffects.Play("ParticleRoot_SpeedUp", m_foundation.DrawnPosition2D, new Color(255, 236, 140));
            if (AudioManager.Instance is { } audio)
            {
                audio.PlayAt(audio.SFX_SpeedUpBuild, new Vector3(m_foundation.Position2D, 0f));
            }
        }
        m_timeLeft.TimeTravelTo(0f);
        FinishBuilding();
    }

    // ---- Save ----

    public SaveData_Constructible GetSaveDataObject() => new()
    {
        m_targetPrefabName = m_targetDefinition?.PrefabName ?? m_unresolvedTargetName,
        m_timeLeft = m_timeLeft.GetSaveDataObject(),
        m_speedUpCost = m_speedUpCost,
        m_elfId = ElfID,
        m_questId = QuestID,
        m_fogId = fogGroupID != board.FogGroupID.NONE ? fogGroupID.ToString() : m_fogId,
        m_workId = m_workId,
    };

    /// <summary>A saved target the sheets no longer know: kept so the next save does not lose it.</summary>
    private string m_unresolvedTargetName = "";

    public void InitFromSaveData(SaveData_Constructible record)
    {
        m_targetDefinition = null;
        m_unresolvedTargetName = "";
        if (!string.IsNullOrEmpty(record.m_targetPrefabName))
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(record.m_targetPrefabName, out MatchObjectDefinition? target))
            {
                m_targetDefinition = target;
            }
            else
            {
                m_unresolvedTargetName = record.m_targetPrefabName;
                GuiManager.ErrorMessage("A saved build site stands for a template that no longer exists: " + record.m_targetPrefabName);
            }
        }
        if (record.m_timeLeft != null)
        {
            m_timeLeft = new Timer(record.m_timeLeft);
        }
        m_speedUpCost = record.m_speedUpCost;
        ElfID = record.m_elfId;
        QuestID = record.m_questId;
        m_fogId = record.m_fogId;
        m_workId = record.m_workId;
        fogGroupID = board.FogGroupIDs.TryParse(record.m_fogId, out board.FogGroupID fog) ? fog : board.FogGroupID.NONE;
        _workDefinition = record.m_workId is { Length: > 0 } workId ? creatures.workers.WorkDefinition.WorkDefinitions.GetValueOrDefault(workId) : null;
        Done = false;
        if (m_targetDefinition == null && m_unresolvedTargetName.Length == 0 && !string.IsNullOrEmpty(record.m_workId))
        {
            BecomeWork();
        }
    }
}
