using Orrowin.foundation.framework;

namespace Orrowin.economy;

/// <summary>One value of the generic currency store: its value and its maximum (0 or less: no limit).</summary>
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

/// <summary>
/// A generic currency store meant for an event currency, kept in the player record's "eventCurrencyValue".
/// Reading or changing a currency that was never set throws "Currency {0} not set".
/// </summary>
public static class QoCurrencyManager
{
    public enum QoCurrencyId
    {
        EventCurrency = 0,
    }

    private sealed class State
    {
        public readonly Dictionary<QoCurrencyId, QoCurrency> Currencies = new();
    }

    private static State S => GameContext.Current.Get<State>();

    public static IReadOnlyDictionary<QoCurrencyId, QoCurrency> currencies => S.Currencies;

    public static void SetCurrency(QoCurrencyId id, int value)
    {
        if (S.Currencies.TryGetValue(id, out QoCurrency? c))
        {
            c.Value = value;
            return;
        }
        S.Currencies[id] = new QoCurrency(value, -1);
    }

    public static int GetCurrencyValue(QoCurrencyId id) => Get(id).Value;

    public static void AdjustCurrency(QoCurrencyId id, int delta) => Get(id).Value += delta;

    /// <summary>Adds the delta unless the value would go below 0 or above a positive maximum (then false, nothing changes).</summary>
    public static bool TryAdjustCurrency(QoCurrencyId id, int delta)
    {
        QoCurrency c = Get(id);
        long next = (long)c.Value + delta;
        if (next < 0 || (c.MaxValue > 0 && next > c.MaxValue))
        {
            return false;
        }
        c.Value = (int)next;
        return true;
    }

    public static void SetNewGameData() => SetCurrency(QoCurrencyId.EventCurrency, 0);

    public static void OnLoad(save.records.SaveData_PlayerData record) => SetCurrency(QoCurrencyId.EventCurrency, record.eventCurrencyValue);

    public static void OnSave(save.records.SaveData_PlayerData record) => record.eventCurrencyValue = GetCurrencyValue(QoCurrencyId.EventCurrency);

    private static QoCurrency Get(QoCurrencyId id) =>
        S.Currencies.TryGetValue(id, out QoCurrency? c) ? c : throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Currency {0} not set", id));

    /// <summary>A test sets a currency with a maximum.</summary>
    internal static void SetWithMax(QoCurrencyId id, int value, int maxValue) => S.Currencies[id] = new QoCurrency(value, maxValue);
}
