namespace Orrowin.levels.hud;

// The level's options button (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The level's options button: help first while a challenge runs, else the level options.</summary>
    public HUD_LevelOptions LevelOptionsPanel { get; }

    public const int k_levelOptionsInterstitialPlacement = HUD_LevelOptions.k_levelOptionsInterstitialPlacement;

    /// <summary>The in-level options this display opens (the board scene makes them beside the display).</summary>
    public static Func<Component_WUI_ModalLevelOptions?> LevelOptions { get => HUD_LevelOptions.LevelOptions; set => HUD_LevelOptions.LevelOptions = value; }

    /// <summary>
    /// The level's options button. While a challenge runs it offers help first (the exit dialog); with
    /// <paramref name="challengePurchaseRejected"/> (the player chose to leave anyway), or in any other level,
    /// it opens the level options.
    /// </summary>
    public void LevelOptionsButtonClicked(bool challengePurchaseRejected = false) => LevelOptionsPanel.LevelOptionsButtonClicked(challengePurchaseRejected);

    /// <summary>Hears the interstitial request of the level options (none until the ad facade takes it).</summary>
    public static event Action<int>? LevelOptionsInterstitialRequested { add => F.LevelOptionsInterstitialRequested += value; remove => F.LevelOptionsInterstitialRequested -= value; }

    internal static void RequestLevelOptionsInterstitial(int placement) => F.LevelOptionsInterstitialRequested?.Invoke(placement);
}
