using Orrowin.foundation.config;

namespace Orrowin.shell;

public static partial class Game
{
    /// <summary>The player's no-purchase mode (settings); the shell keeps it with the player record later.</summary>
    public static bool NoPurchaseMode { get; set; }

    /// <summary>Purchases are allowed: not in child mode and not in the no-purchase mode.</summary>
    public static bool CanMakePurchase => !ReraderIppConfig.CHILD_MODE_ON && !NoPurchaseMode;
}
