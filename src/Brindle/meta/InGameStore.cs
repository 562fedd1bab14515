namespace Brindle.Meta;

/// <summary>The coin wallet: one balance for the whole run, stored with the progress.</summary>
public static class InGameStore
{
    public static int currencyAmount;

    internal static void ResetProcessState() => currencyAmount = 0;
}
