namespace Orrowin.economy;

// The wallet's currencies. The economy issue adds the wallet itself around this enumeration.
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
