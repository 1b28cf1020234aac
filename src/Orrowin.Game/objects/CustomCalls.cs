namespace Orrowin.objects;

// The script hooks that object sheet rows name by method name. Until the board objects exist each hook
// is a no-op that takes the board object; the board-objects issue fills them in.
public static class CustomCalls
{
    public static void NeighborHealerActivate_Tapped(object drawnObject) { }
    public static void NeighborHealerActivate(object drawnObject) { }
    public static void Created_CurrencyStorage(object drawnObject) { }
    public static void Destroyed_CurrencyStorage(object drawnObject) { }
    public static void Destroyed_MonsterHome(object drawnObject) { }
    public static void Created_EnemyNexus_Vadodad1(object drawnObject) { }
    public static void InitEnemyNexus(object drawnObject) { }
    public static void Created_EnemyNexus_Vadodad2(object drawnObject) { }
    public static void Created_EnemyNexus_Vadodad3(object drawnObject) { }
    public static void Created_EnemyNexus_Vadodad4(object drawnObject) { }
    public static void Created_DragonPortal_Random(object drawnObject) { }
    public static void SummonDragonFromPortal(object drawnObject) { }
    public static void Created_DragonPortal_Harvester(object drawnObject) { }
    public static void Created_DragonPortal_Builder(object drawnObject) { }
    public static void Created_DragonPortal_Defender(object drawnObject) { }
    public static void Created_DragonPortal_Zoomer(object drawnObject) { }
    public static void Created_PlayFireworks_1(object drawnObject) { }
    public static void Created_GoldChest_SetCustomLootContents(object drawnObject) { }
    public static void Created_TimeBundleChest(object drawnObject) { }
    public static void CreatedTimedBundle(object drawnObject) { }
    public static void Created_GoldVault_SetCustomLootContents(object drawnObject) { }
    public static void AttachProgressMeterTimer(object drawnObject) { }
    public static void Created_DragonGrass_1_Root(object drawnObject) { }
    public static void Created_ProgressionDupe_Case(object drawnObject) { }
    public static void Created_ProgressionDupe_Case_Purchased(object drawnObject) { }
    public static void Created_Home(object drawnObject) { }
    public static void AddTimerService(object drawnObject) { }
    public static void AddXMasEntranceComponent(object drawnObject) { }
    public static void AddGiftPackComponent(object drawnObject) { }
    public static void CustomCall_ShowBundleDetail(object drawnObject) { }
    public static void BecomeTrashcan(object drawnObject) { }
    public static void CustomCall_CheckUnlockWorkFog(object drawnObject) { }
    public static void CustomCall_TapForFarm(object drawnObject) { }
    public static bool CustomCall_TriggerTap(object drawnObject) => false;
    public static void CustomCall_SetToDie(object drawnObject) { }
    public static void CustomCall_ReLifeCell(object drawnObject) { }
    public static void CustomCall_AddConstruction(object drawnObject) { }
    public static bool TryUnlockArea(object drawnObject) => false;
    public static void UnlockFogArea(object drawnObject) { }
    public static bool CustomCall_TapUnlockFog(object drawnObject) => false;
}
