using Orrowin.foundation.framework;

namespace Orrowin.debug;

/// <summary>
/// The developer's cheat commands: one scene component ("Commonds") whose public methods each change the running
/// game in one way. The developer console calls them by name, the debug panel directly.
/// </summary>
public sealed partial class ConsoleCommands : Singleton<ConsoleCommands>
{
    /// <summary>The scene object the debug panel makes for the commands; the console types it.</summary>
    public const string k_objectName = "Commonds";

    public void ClearHome() => throw new NotImplementedException();
    public void ClearHomeStatus() => throw new NotImplementedException();
    public void ClearPlayerStatus() => throw new NotImplementedException();
    public void ClearMonster() => throw new NotImplementedException();
    public void DeleteAllSaves() => throw new NotImplementedException();
    public void DeleteSavedVictoryChests() => throw new NotImplementedException();
    public void RemoveMatchObjectData(string name) => throw new NotImplementedException();
    public void ReAddMatchObjectData(string name) => throw new NotImplementedException();
    public void RemoveDreamflowerData() => throw new NotImplementedException();
    public void ReAddDreamflowerData() => throw new NotImplementedException();
    public void SpawnObjectType(string template) => throw new NotImplementedException();
    public void SpawnObjectType(string template, int count) => throw new NotImplementedException();
    public void SpawnMass(string fragment) => throw new NotImplementedException();
    public void SpawnMass(string fragment, int count) => throw new NotImplementedException();
    public void SpawnFromList(string ids, string counts) => throw new NotImplementedException();
    public void SpawnFlowers() => throw new NotImplementedException();
    public void SpawnAllObjects() => throw new NotImplementedException();
    public void SpawnAllDragons() => throw new NotImplementedException();
    public void DestroyAllObjects() => throw new NotImplementedException();
    public void DiscoverAll() => throw new NotImplementedException();
    public void SetCoins(int amount) => throw new NotImplementedException();
    public void SetStone(int amount) => throw new NotImplementedException();
    public void SetPremium(int amount) => throw new NotImplementedException();
    public void SetEnergy(int amount) => throw new NotImplementedException();
    public void SetCapCoins(int cap) => throw new NotImplementedException();
    public void SetCapStone(int cap) => throw new NotImplementedException();
    public void SetEnergySecsLeft(int seconds) => throw new NotImplementedException();
    public void SetLifeSecsLeft(int seconds) => throw new NotImplementedException();
    public void SetDragonPower(int power) => throw new NotImplementedException();
    public void TestPurchase() => throw new NotImplementedException();
    public void TestPurchase(string storeId) => throw new NotImplementedException();
    public void HealAllLand() => throw new NotImplementedException();
    public System.Collections.IEnumerator HealAllLandEnumerator() => throw new NotImplementedException();
    public void HealTiles(int count) => throw new NotImplementedException();
    public void KillTiles(int count) => throw new NotImplementedException();
    public void Win() => throw new NotImplementedException();
    public void WinNextLevel() => throw new NotImplementedException();
    public void ResetTimeWin() => throw new NotImplementedException();
    public void SetTimesWonSinceLastReward(int count) => throw new NotImplementedException();
    public void SetStars(int stars) => throw new NotImplementedException();
    public void AddCampStars(int count) => throw new NotImplementedException();
    public void AddCampStars_ForChain(string chain, int count) => throw new NotImplementedException();
    public void SkipQuestFromChain(int index) => throw new NotImplementedException();
    public void DisableGoalProgress() => throw new NotImplementedException();
    public void EnableGoalProgress() => throw new NotImplementedException();
    public void SpawnNextEnemy() => throw new NotImplementedException();
    public void NextOnslaught() => throw new NotImplementedException();
    public void ForceAnEnemy() => throw new NotImplementedException();
    public void EnemiesOff() => throw new NotImplementedException();
    public void EnemiesOn() => throw new NotImplementedException();
    public void RelaxAll(bool on) => throw new NotImplementedException();
    public void SleepAll(bool on) => throw new NotImplementedException();
    public void WakeAll() => throw new NotImplementedException();
    public void ToggleAutonomy() => throw new NotImplementedException();
    public void ToggleMatching() => throw new NotImplementedException();
    public void Shop_ResetOneTimePurchases() => throw new NotImplementedException();
    public void Shop_ResetUnlocks() => throw new NotImplementedException();
    public void Shop_ResetTimedShop() => throw new NotImplementedException();
    public void SpawnNextDailyChest() => throw new NotImplementedException();
    public void DailyPass_Clear() => throw new NotImplementedException();
    public void DailyPass_ClearToday() => throw new NotImplementedException();
    public void DailyPass_SetDaysLeft(int days) => throw new NotImplementedException();
    public void ResetTutorial() => throw new NotImplementedException();
    public void ShowTutorial(string tipId) => throw new NotImplementedException();
    public void DumpTimerData() => throw new NotImplementedException();
    public void RemoveTimersFromDisk() => throw new NotImplementedException();
    public void ShakeCamera(float amount, float seconds) => throw new NotImplementedException();
    public void TimeScale(float scale) => throw new NotImplementedException();
    public void ToggleCameraDebug() => throw new NotImplementedException();
    public void WorldMapFreePan() => throw new NotImplementedException();
    public void ToggleLevelUnlocks() => throw new NotImplementedException();
    public void ToggleUI() => throw new NotImplementedException();
    public void SimulateAndroidBackButtonPress() => throw new NotImplementedException();
    public void ToggleChallengesTestMode() => throw new NotImplementedException();
    public void ToggleAlwaysProgressionDupe() => throw new NotImplementedException();
    public void TryShowRatingDialog() => throw new NotImplementedException();
    public void ShowRatingDialog() => throw new NotImplementedException();
    public void ResetRatingDialog() => throw new NotImplementedException();
    public void UnfogAll() => throw new NotImplementedException();
}
