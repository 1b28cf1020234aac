namespace Orrowin.objects;

// The script hooks that object sheet rows name by method name ("On Created: Custom Function" and the other
// hook columns). Each takes the board object; the intercept-tap hooks answer whether they handled the tap.
// The few hooks that do nothing (a home's creation, an added construction) are named by sheet rows and kept so that those rows bind.
public static partial class CustomCalls
{
    public static void NeighborHealerActivate_Tapped(DrawnObject drawnObject) => components.Component_NeighborHealer.Hook(drawnObject, true);
    public static void NeighborHealerActivate(DrawnObject drawnObject) => components.Component_NeighborHealer.Hook(drawnObject, false);
    public static void Destroyed_MonsterHome(DrawnObject drawnObject) => components.Component_MonsterHome.Destroyed(drawnObject);
    public static void Created_ProgressionDupe_Case(DrawnObject drawnObject) => economy.offers.QoProgressionDupeController.OnProgressionDupeCaseCreation(drawnObject);
    public static void Created_ProgressionDupe_Case_Purchased(DrawnObject drawnObject) => economy.offers.QoProgressionDupeController.OnProgressionDupeCasePurchasedCreation(drawnObject);
    public static void AddDailyChestView(DrawnObject drawnObject) => economy.loot.QoDailyChestView.AddTo(drawnObject);
    public static void Created_Home(DrawnObject drawnObject) { }
    public static void AddTimerService(DrawnObject drawnObject) => components.LifeTimer.AddTo(drawnObject);
    public static void AddXMasEntranceComponent(DrawnObject drawnObject) => liveops.events.Component_XMasEntrance.AddTo(drawnObject);
    public static void AddDailyQuestShipComponent(DrawnObject drawnObject) => liveops.Component_DailyQuest_Ship.AddTo(drawnObject);
    public static void AddTomeTipObjComponent(DrawnObject drawnObject) => ui.tips.Component_TomeTipObj.AddTo(drawnObject);
    public static void AddGiftPackComponent(DrawnObject drawnObject)
    {
        components.Component_GiftPackTimer.AddTo(drawnObject);
        Orrowin.economy.offers.Component_GiftPack.AddTo(drawnObject);
    }
    /// <summary>In a home area, with orb information on, an object whose loot wants a look shows it in the detail dialog first.</summary>
    public static bool CustomCall_ShowBundleDetail(DrawnObject drawnObject)
    {
        if (!ObjectPlay.IsInHomeArea() || !shell.Game.ShowOrbInfo || !drawnObject.HasCustomLoot || !drawnObject.CustomLootBundle.NeedConfirm())
        {
            return false;
        }
        foundation.presentation.PopupManager.Show(new ui.LootDetailDefinition(drawnObject), foundation.presentation.PopupAdditionMode.STACK);
        return true;
    }
    public static void BecomeTrashcan(DrawnObject drawnObject) => components.Component_TrashCan.Become(drawnObject);
    /// <summary>
    /// The dead land under the object comes fully back to life, with the healer's sound; the object's work
    /// constructible leaves it a frame later.
    /// </summary>
    public static void CustomCall_ReLifeCell(DrawnObject drawnObject)
    {
        if (drawnObject.m_metaCell?.Anchor is { Dead: true, DeathComponent: { } death })
        {
            death.HitByInfiniteHeal();
            if (shell.audio.AudioManager.Instance is { } audio)
            {
                audio.PlayAt(audio.SFX_ActivateNeighborHealer, new System.Numerics.Vector3(drawnObject.Position2D, 0f));
            }
        }
        if (drawnObject.Constructible is { IsBuilding: false } work)
        {
            work.DestroySelfDelay();
        }
    }
    public static void CustomCall_AddConstruction(DrawnObject drawnObject) { }
}
