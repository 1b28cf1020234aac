namespace Orrowin.objects;

// The script hooks that object sheet rows name by method name ("On Created: Custom Function" and the other
// hook columns). Each takes the board object; the intercept-tap hooks answer whether they handled the tap.
// A hook whose owning system is not built yet (currency storage, dragon portals, fog unlocks, work, ...) is a
// no-op, so rows that name it load and play; the owning system fills its body in.
public static partial class CustomCalls
{
    public static void NeighborHealerActivate_Tapped(DrawnObject drawnObject) => components.Component_NeighborHealer.Hook(drawnObject, true);
    public static void NeighborHealerActivate(DrawnObject drawnObject) => components.Component_NeighborHealer.Hook(drawnObject, false);
    public static void Destroyed_MonsterHome(DrawnObject drawnObject) => components.Component_MonsterHome.Destroyed(drawnObject);
    public static void Created_DragonPortal_Random(DrawnObject drawnObject) { }
    public static void SummonDragonFromPortal(DrawnObject drawnObject) { }
    public static void Created_DragonPortal_Harvester(DrawnObject drawnObject) { }
    public static void Created_DragonPortal_Builder(DrawnObject drawnObject) { }
    public static void Created_DragonPortal_Defender(DrawnObject drawnObject) { }
    public static void Created_DragonPortal_Zoomer(DrawnObject drawnObject) { }
    public static void Created_PlayFireworks_1(DrawnObject drawnObject) { }
    public static void Created_GoldChest_SetCustomLootContents(DrawnObject drawnObject) { }
    public static void Created_TimeBundleChest(DrawnObject drawnObject) { }
    public static void CreatedTimedBundle(DrawnObject drawnObject) { }
    public static void Created_GoldVault_SetCustomLootContents(DrawnObject drawnObject) { }
    public static void AttachProgressMeterTimer(DrawnObject drawnObject) { }
    public static void Created_DragonGrass_1_Root(DrawnObject drawnObject) { }
    public static void Created_ProgressionDupe_Case(DrawnObject drawnObject) { }
    public static void Created_ProgressionDupe_Case_Purchased(DrawnObject drawnObject) { }
    public static void Created_Home(DrawnObject drawnObject) { }
    public static void AddTimerService(DrawnObject drawnObject) => components.LifeTimer.AddTo(drawnObject);
    public static void AddXMasEntranceComponent(DrawnObject drawnObject) => components.LifeTimer.AddTo(drawnObject);
    public static void AddGiftPackComponent(DrawnObject drawnObject) => components.Component_GiftPackTimer.AddTo(drawnObject);
    public static void CustomCall_ShowBundleDetail(DrawnObject drawnObject) =>
        foundation.presentation.PopupManager.Show(new ui.LootDetailDefinition(drawnObject), foundation.presentation.PopupAdditionMode.STACK);
    public static void BecomeTrashcan(DrawnObject drawnObject) => components.Component_TrashCan.Become(drawnObject);
    public static void CustomCall_ReLifeCell(DrawnObject drawnObject) { }
    public static void CustomCall_AddConstruction(DrawnObject drawnObject) { }
}
