using Orrowin.economy.store;
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.accounts;

/// <summary>
/// How the game raises the moments a distribution channel hears about (a role created, the game entered,
/// an item bought, the ads-personalization choice) and subscribes to login-status changes and account
/// switches, over the game-moment bus. One per game; main thread only.
/// </summary>
public sealed class ChannelHelper
{
    /// <summary>The pack whose purchase was announced and not completed yet; none when no purchase is open.</summary>
    public PremiumCurrencyPackDefinition? Buying { get; private set; }

    public static ChannelHelper Instance() => GameContext.Current.Get<ChannelHelper>();

    private static GameEventMgr Bus => GameEventMgr.Instance();

    /// <summary>Once per game start, when the player data is in place: a first start creates the role, then every start enters the game.</summary>
    public void EnterGame(bool isFirst)
    {
        if (isFirst)
        {
            Bus.DispatchEvent(GameEventMgr.EVENT_ID.CREATE_ROLE);
        }
        Bus.DispatchEvent(GameEventMgr.EVENT_ID.ENTER_GAME);
    }

    /// <summary>Announces a purchase; while one is open a second is ignored.</summary>
    public void BuyProduct(PremiumCurrencyPackDefinition product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (Buying != null)
        {
            return;
        }
        Buying = product;
        Bus.DispatchEvent(GameEventMgr.EVENT_ID.BUY_ITEM);
    }

    public void BuyComplete() => Buying = null;

    public void RegisterLoginStatusChanged(Action callback) => Bus.AddEventListener(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, callback);

    public void UnRegisterLoginStatusChanged(Action callback) => Bus.RemoveEventListener(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, callback);

    public void RegisterSwitchAccount(Action callback) => Bus.AddEventListener(GameEventMgr.EVENT_ID.SWITCH_ACCOUNT, callback);

    /// <summary>The player changed the ads-personalization choice.</summary>
    public void TriggerAdsPersonalization() => Bus.DispatchEvent(GameEventMgr.EVENT_ID.ADS_PERSONALIZATION);

    /// <summary>The camp's dragon power: live while the camp is played, else from its stored statistics (0 without).</summary>
    public int GetCurrentDragonPowers() =>
        Game.Instance is { IsDestroyed: false } && Game.InAHomeArea ? DrawnObject.TotalDragonPower : GetDragonPowersFromHomeState();

    /// <summary>The dragon power of the stored camp statistics, 0 when none are stored.</summary>
    public int GetDragonPowersFromHomeState()
    {
        if (!QoSaveLoad.HasGameData(QoSaveLoad.k_homeStats))
        {
            return 0;
        }
        return QoSaveLoad.LoadRecord<SaveData_HomeStats>(QoSaveLoad.k_homeStats)?.m_dragonPower ?? 0;
    }
}
