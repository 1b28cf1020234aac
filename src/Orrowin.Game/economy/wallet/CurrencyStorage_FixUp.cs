using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.economy.wallet;

/// <summary>
/// Keeps the coin and stone caps in step with the storage buildings standing in the camp: once per install
/// (the setting "sttg/homecapvaluefixexecuted") it repairs them on the first camp frame, afterwards it checks
/// them every five minutes of unpaused camp time. A check only ever raises a cap.
/// </summary>
public sealed class CurrencyStorage_FixUp : Component
{
    public const float k_secondsBetweenChecks = 300f;
    public const string k_fixExecutedKey = foundation.config.OWConsts.SETTINGS__KEY__HOME_CAP_VALUE_FIX_EXECUTED;

    public readonly Timer m_secondsBetweenChecks = new(k_secondsBetweenChecks, false);
    public bool forceFix;

    private static save.storage.IPersistencyService? Settings =>
        ServiceLocator.Instance.HasService<save.storage.IPersistencyService>() ? QoServices.GetDB() : null;

    /// <summary>Whether the one-time repair has run on this install (without settings there is nothing to repair from).</summary>
    public static bool FixExecuted() => Settings?.GetBool(k_fixExecutedKey, false) ?? true;

    /// <summary>Remembers that the one-time repair has run (no immediate flush).</summary>
    public static void MarkFixExecuted() => Settings?.SetBool(k_fixExecutedKey, true);

    protected override void Start()
    {
        if (!FixExecuted())
        {
            forceFix = true;
        }
    }

    protected override void Update()
    {
        if (!Game.InAHomeArea || Game.IsSimulationPaused)
        {
            return;
        }
        m_secondsBetweenChecks.Update(Host.Time.DeltaTime);
        if (forceFix)
        {
            forceFix = false;
            CheckStorage();
            MarkFixExecuted();
            return;
        }
        if (m_secondsBetweenChecks.Done)
        {
            CheckStorage();
            m_secondsBetweenChecks.Set(k_secondsBetweenChecks);
        }
    }

    public static void CheckStorage()
    {
        CheckCoinStorageForType(CategoryID.CoinStorage, CurrencyID.Emblems);
        CheckCoinStorageForType(CategoryID.StoneStorage, CurrencyID.Stone);
    }

    /// <summary>
    /// Raises the currency's cap to its base storage plus the strength of every standing storage building of
    /// the category; nothing without such a building, and never lowers a cap or changes an amount.
    /// </summary>
    public static void CheckCoinStorageForType(CategoryID category, CurrencyID currency)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(category, out DrawnObjectList? list) || list.Count == 0)
        {
            return;
        }
        long expected = Globals.CurrencyBaseStorageAmounts.TryGetValue(currency, out int baseStorage) ? baseStorage : 0;
        foreach (DrawnObject obj in list)
        {
            if (obj.Verify() && obj.MatchDefinition is { } def)
            {
                expected += (long)def.Strength;
            }
        }
        int want = (int)Math.Clamp(expected, 0L, int.MaxValue);
        int cap = Currencies.GetCap(currency);
        if (want != cap)
        {
            Globals.LogEngineMessage(currency + " storage check. Have: " + cap + " [should have: " + want + "]");
        }
        Currencies.MakeSureCapIsAtLeast(currency, want);
    }
}
