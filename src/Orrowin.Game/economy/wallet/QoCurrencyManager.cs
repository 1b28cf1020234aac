using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.economy.wallet;

/// <summary>
/// The event currency's counter: a value with an optional ceiling per identifier. The player record carries the
/// value (<c>eventCurrencyValue</c>) whether or not the counter is used.
/// </summary>
public static class QoCurrencyManager
{
    public enum QoCurrencyId
    {
        EventCurrency = 0,
    }

    /// <summary>One counter: its value and its ceiling (0 or less: none).</summary>
    public sealed class QoCurrency
    {
        public int Value;
        public int MaxValue;

        public QoCurrency(int value, int maxValue)
        {
            Value = value;
            MaxValue = maxValue;
        }
    }

    /// <summary>The counters of one game.</summary>
    private sealed class State
    {
        public readonly Dictionary<QoCurrencyId, QoCurrency> Currencies = new();
    }

    public static Dictionary<QoCurrencyId, QoCurrency> currencies => GameContext.Current.Get<State>().Currencies;

    public static void Reset() => GameContext.Current.Renew<State>();

    /// <summary>Sets the value; an identifier not yet present is added without a ceiling.</summary>
    public static void SetCurrency(QoCurrencyId id, int value)
    {
        if (currencies.TryGetValue(id, out QoCurrency? currency))
        {
            currency.Value = value;
        }
        else
        {
            currencies[id] = new QoCurrency(value, -1);
        }
    }

    public static int GetCurrencyValue(QoCurrencyId id) => Of(id).Value;

    /// <summary>Adds the delta without any limit test.</summary>
    public static void AdjustCurrency(QoCurrencyId id, int delta) => Of(id).Value += delta;

    /// <summary>Adds the delta unless the value would go below 0 or above a ceiling above 0 (then false, nothing changes).</summary>
    public static bool TryAdjustCurrency(QoCurrencyId id, int delta)
    {
        QoCurrency currency = Of(id);
        long next = (long)currency.Value + delta;
        if (next < 0 || (currency.MaxValue > 0 && next > currency.MaxValue) || next > int.MaxValue)
        {
            return false;
        }
        currency.Value = (int)next;
        return true;
    }

    public static void SetNewGameData() => SetCurrency(QoCurrencyId.EventCurrency, 0);

    public static void OnLoad(SaveData_PlayerData record) => SetCurrency(QoCurrencyId.EventCurrency, record.eventCurrencyValue);

    public static void OnSave(SaveData_PlayerData record) => record.eventCurrencyValue = GetCurrencyValue(QoCurrencyId.EventCurrency);

    private static QoCurrency Of(QoCurrencyId id) =>
        currencies.TryGetValue(id, out QoCurrency? currency) ? currency : throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Currency {0} not set", id));
}
