using System.Numerics;
using Orrowin.board;
using Orrowin.creatures.enemies;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.objects;

// The hooks of the currency storages, the spawn portals, the work objects and the fog unlockers.
public static partial class CustomCalls
{
    /// <summary>
    /// A storage joined the board: its cap rises by its strength. One loaded from a save was already counted (unless
    /// it came out of saved loot); one made by a merge or a build shows what it added.
    /// </summary>
    public static void Created_CurrencyStorage(DrawnObject drawnObject)
    {
        MatchObjectDefinition? def = drawnObject.MatchDefinition;
        if (def == null || def.Strength == 0f || drawnObject.IsIcon || drawnObject.LoadedFromSave)
        {
            return;
        }
        CurrencyID currency = CurrencyPickup.StoredCurrencyOf(def);
        if (currency == CurrencyID.NONE)
        {
            return;
        }
        if (drawnObject.CreatedWith is CreateReason.Merge or CreateReason.MergeChance || drawnObject.m_justBuilt)
        {
            FloatingText.CreateCurrencyFloatingText(def.Text2, currency, drawnObject.DrawnObjectPosition, def.ItemLevel);
        }
        Currencies.UpdateCurrencyCap(currency, (long)def.Strength, false);
    }

    /// <summary>A storage left the board: the cap falls by its strength; only a real loss also cuts what is held down to the new cap.</summary>
    public static void Destroyed_CurrencyStorage(DrawnObject drawnObject)
    {
        MatchObjectDefinition? def = drawnObject.MatchDefinition;
        if (def == null || drawnObject.IsIcon)
        {
            return;
        }
        CurrencyID currency = CurrencyPickup.StoredCurrencyOf(def);
        if (currency == CurrencyID.NONE)
        {
            return;
        }
        DeathReasonID reason = drawnObject.DeathReason;
        int strength = (int)def.Strength;
        Currencies.UpdateCurrencyCap(currency, -strength, ScriptHookRules.IsRealLoss(reason));
        if (reason is DeathReasonID.SoldOrTrashed or DeathReasonID.Sold or DeathReasonID.NoHPLeft)
        {
            string what = currency == CurrencyID.Emblems ? ScriptLocalization.Get("Script/CoinStorage") : ScriptLocalization.Get("Script/StoneStorage");
            FloatingText.CreateCurrencyFloatingText("- " + strength + " " + what, currency, drawnObject.DrawnObjectPosition, def.ItemLevel);
        }
    }

    public static void Created_EnemyNexus_Vadodad1(DrawnObject drawnObject) => ScriptHookRules.InitEnemyNexus(drawnObject, "Vadodad_1_Root");

    public static void Created_EnemyNexus_Vadodad2(DrawnObject drawnObject) => ScriptHookRules.InitEnemyNexus(drawnObject, "Vadodad_2_Root");

    public static void Created_EnemyNexus_Vadodad3(DrawnObject drawnObject) => ScriptHookRules.InitEnemyNexus(drawnObject, "Vadodad_3_Root");

    public static void Created_EnemyNexus_Vadodad4(DrawnObject drawnObject) => ScriptHookRules.InitEnemyNexus(drawnObject, "Vadodad_4_Root");

    /// <summary>A portal named in the sheet without its enemy: the enemy of the portal's own level.</summary>
    public static void InitEnemyNexus(DrawnObject drawnObject) =>
        ScriptHookRules.InitEnemyNexus(drawnObject, "Vadodad_" + Math.Clamp(drawnObject.MatchDefinition?.ItemLevel ?? 1, 1, 4) + "_Root");
}

/// <summary>The helpers of the script hooks (the hook class itself holds only methods the sheet may name).</summary>
public static class ScriptHookRules
{
    /// <summary>Death reasons that are a real loss of a storage; any other one (a merge, a sale, an orb, a repair, a replacement, a debug removal) changes only the cap.</summary>
    public static bool IsRealLoss(DeathReasonID reason) =>
        reason is DeathReasonID.NoHPLeft or DeathReasonID.SoldOrTrashed or DeathReasonID.LifeTimedOut or DeathReasonID.HarvestedAway or DeathReasonID.Tapped;

    /// <summary>The portal's behaviour is told which enemy to let out.</summary>
    public static void InitEnemyNexus(DrawnObject drawnObject, string enemyPrefabName)
    {
        EnemySpawnNexus? nexus = EnemySpawnNexus.For(drawnObject);
        if (nexus == null)
        {
            GuiManager.ErrorMessage("Enemy Spawn Nexus is null on an object that should have one: " + drawnObject + " -- a nexus for " + enemyPrefabName);
            return;
        }
        nexus.InitVadodadType_NoPositionChange(enemyPrefabName);
    }

    /// <summary>The fog group and additive map a fog unlocker names in its register texts; none (reported) when they are missing.</summary>
    public static (FogGroupID Group, string Map)? FogUnlockTarget(DrawnObject drawnObject)
    {
        List<string>? texts = drawnObject.MatchDefinition?.RegisterStrings;
        if (texts is not { Count: >= 2 } || !Enum.TryParse(texts[0], out FogGroupID group))
        {
            EngineLog.Error("解锁云层的配置错误");
            return null;
        }
        return (group, texts[1]);
    }

    public static void UnlockFogArea(DrawnObject drawnObject, FogGroupID group, string map)
    {
        drawnObject.TrySetToSetToDying(DeathReasonID.Tapped);
        if (!Board.Exists || Board.Instance!.m_fogMap is not { } fogMap)
        {
            return;
        }
        fogMap.UnlockMap(group, map);
        if (fogMap.FogAreas.TryGetValue(group, out Component_FogArea? area))
        {
            TryUnlockArea(area, map);
        }
    }

    /// <summary>The camera goes to the area, the fog action is raised, and half a second later the area clears.</summary>
    public static void TryUnlockArea(Component_FogArea area, string map)
    {
        if (CameraManager.Instance is { } camera)
        {
            camera.SwoopTo(area.IndicatorPosition.X, area.IndicatorPosition.Y);
        }
        levels.GameActionHandler.RegisterFogAction(levels.GameFogActionTypeID.Appear, area.m_fogGroup, map);
        FarmAreaMgr.Delay(0.5f, area.Unfog);
    }
}

public static partial class CustomCalls
{

    /// <summary>
    /// A tap on a work object, by its work: the network toast while its timer waits for server time, the work's
    /// end when it is complete, the bar shown or hidden while it runs, the work dialog when it is idle.
    /// </summary>
    public static bool CustomCall_TapForFarm(DrawnObject drawnObject)
    {
        if (drawnObject.SceneObject.GetComponent<Component_ElfWorkerBar>() is not { } bar)
        {
            return false;
        }
        if (bar.NeedNetwork)
        {
            ElfWorkDialogs.Toast(ScriptLocalization.Get(bar.IsStarted ? "Script/HomeExplore_19" : "Script/HomeExplore_18"));
            return true;
        }
        switch (bar.Status)
        {
            case ElfWorkManager.WorkStatus.Complete:
                bar.TryCompleteWork();
                break;
            case ElfWorkManager.WorkStatus.Working:
                bar.ToggleBar();
                break;
            case ElfWorkManager.WorkStatus.None when !drawnObject.HasUsers:
                ElfWorkDialogs.ShowWorkDialog(bar);
                break;
        }
        return true;
    }

    /// <summary>Work done on a tapped kind of object: the object taps once (its loot drops) and draws its next order.</summary>
    public static void CustomCall_TriggerTap(DrawnObject drawnObject)
    {
        if (drawnObject == null)
        {
            return;
        }
        drawnObject.MatchDefinition?.TapBehavior?.ActivateTapBehavior(drawnObject);
        drawnObject.SceneObject.GetComponent<Component_ElfWorkerBar>()?.ResetOrderId();
    }

    public static void CustomCall_SetToDie(DrawnObject drawnObject) => drawnObject.TrySetToSetToDying(DeathReasonID.Tapped);

    /// <summary>A work fog keyed to the object's cell is unlocked and cleared.</summary>
    public static void CustomCall_CheckUnlockWorkFog(DrawnObject drawnObject) => drawnObject.CheckUnlockFog();

    /// <summary>
    /// A fog unlocker: its register texts name the fog group and the additive map. The player confirms, the
    /// unlocker goes and the area clears.
    /// </summary>
    public static bool CustomCall_TapUnlockFog(DrawnObject drawnObject)
    {
        if (ScriptHookRules.FogUnlockTarget(drawnObject) is not { } target)
        {
            return false;
        }
        var ask = new ModalGeneric2ButtonDefinition(PrefabDB.kPrefabName_Modal_2Button)
        {
            HeaderText = ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"),
            BodyText = ScriptLocalization.Get("Script/HomeExplore_17"),
            ConfirmButtonLabel = ScriptLocalization.Script.Button_Okay,
            DeclineButtonLabel = ScriptLocalization.Script.Button_Cancel,
        };
        ask.SetObscureScreen(true);
        ask.SetCallbacks(() => ScriptHookRules.UnlockFogArea(drawnObject, target.Group, target.Map));
        PopupManager.Show(ask, PopupAdditionMode.STACK);
        return true;
    }

    /// <summary>The unlocker's fog area opens at once, without asking.</summary>
    public static void UnlockFogArea(DrawnObject drawnObject)
    {
        if (ScriptHookRules.FogUnlockTarget(drawnObject) is { } target)
        {
            ScriptHookRules.UnlockFogArea(drawnObject, target.Group, target.Map);
        }
    }

    /// <summary>The camera goes to the unlocker's fog area and it clears; false when the unlocker names none that the board has.</summary>
    public static bool TryUnlockArea(DrawnObject drawnObject)
    {
        if (ScriptHookRules.FogUnlockTarget(drawnObject) is not { } target || !Board.Exists
            || Board.Instance!.m_fogMap?.FogAreas.TryGetValue(target.Group, out Component_FogArea? area) != true || area == null)
        {
            return false;
        }
        ScriptHookRules.TryUnlockArea(area, target.Map);
        return true;
    }
}
