using Brindle.Character;

namespace Brindle.Meta;

/// <summary>
/// The coin wallet: one balance for the whole run, written to the store after every change. It refuses
/// nothing (callers check what they can afford) and works with or without a counter on screen.
/// </summary>
public static class InGameStore
{
    public const string CurrencyKey = StoredKeys.CurrencyAmount;

    public static int currencyAmount { get => GameRun.Current.currencyAmount; set => GameRun.Current.currencyAmount = value; }

    /// <summary>Credits coins; the counter holds still for <paramref name="delay"/> real seconds, then counts up.</summary>
    public static void AddCurrency(float delay, int amount)
    {
        currencyAmount = Add(currencyAmount, amount);
        var counter = Counter();
        if (counter is not null)
        {
            CurrencyCounter.rewardAmount = amount;
            counter.emittedCurrencyAmount = 0;
            counter.emittedLevelUpCurrencyAmount = 0;
            counter.AddCurrencyWithDelay(delay, amount);
        }

        Store();
        RefreshUpgrades();
    }

    /// <summary>Takes coins at once; the counter jumps to the new balance and shows what was spent.</summary>
    public static void RemoveCurrencyInstant(int amount)
    {
        currencyAmount = Add(currencyAmount, -(long)amount);
        Store();
        RefreshUpgrades();
        var counter = Counter();
        if (counter is not null)
        {
            counter.ShowRemovedCoins(amount);
            counter.shownCurrencyAmount = currencyAmount;
        }
    }

    /// <summary>Takes coins; the counter counts down to the new balance.</summary>
    public static void RemoveCurrency(int amount)
    {
        currencyAmount = Add(currencyAmount, -(long)amount);
        Store();
        RefreshUpgrades();
        Counter()?.ShowRemovedCoins(amount);
    }

    /// <summary>The balance is a 32-bit count: a change that would run past either end stops there instead of wrapping.</summary>
    private static int Add(int balance, long change) => (int)Math.Clamp(balance + change, int.MinValue, int.MaxValue);

    private static CurrencyCounter? Counter() => GameRun.Current.Engine?.FindFirst<CurrencyCounter>();

    private static void Store() => GameRun.Current.Engine?.Prefs.SetInt(CurrencyKey, currencyAmount);

    private static void RefreshUpgrades() => GameRun.Current.Engine?.FindFirst<PlayerPowersManager>()?.UpdateUpgradeButtons();
}
