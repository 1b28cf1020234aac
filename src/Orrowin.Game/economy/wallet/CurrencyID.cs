namespace Orrowin.economy.wallet;

// The wallet's currencies (see Currencies); the whole game names them by this enumeration.
public enum CurrencyID
{
    NONE = 0,
    Emblems = 1,
    Stone = 2,
    Premium = 3,
    Energy = 4,
    Life = 5,
    Booster_Shovel = 6,
    Booster_Bomb = 7,
    Booster_Swapper = 8,
    Rewarded = 9,
}
