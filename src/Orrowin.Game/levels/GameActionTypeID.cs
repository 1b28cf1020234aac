namespace Orrowin.levels;

/// <summary>What a game action counts (goals, live events and the dragon book listen for them).</summary>
public enum GameActionTypeID
{
    None = 0, Create = 1, Match = 2, Match5Plus = 3, Activate = 4, DieFromTimeout = 5, HealLandCell = 6, HarvestFrom = 7,
    DropDragonOn = 8, HealDeadLandWithMatch = 9, MatchOnDeadLand = 10, KillVadodads = 11, DestroyFromNoHP = 12,
    HaveHealedLand = 13, HealAllLand = 14, Have = 15, Score = 16, DragonPower = 17, PremiumLand = 18, CloudDungeon = 19,
    PremiumLand2 = 20, PremiumLand3 = 21, Match5Groups = 22, MatchCombo = 23, PremiumLand4 = 24, PremiumLand5 = 25,
    PremiumLand6 = 26, PremiumLand7 = 27, DragonPowerPlus = 28, UnlockLevel = 29, WorkFog = 30,
}
