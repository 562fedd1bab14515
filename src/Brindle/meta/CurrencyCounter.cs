using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>The visible coin counter; its counting comes with the wallet's screens.</summary>
public sealed class CurrencyCounter : Component
{
    public static int rewardAmount;
    public static bool updateCounter;

    internal static void ResetProcessState()
    {
        rewardAmount = 0;
        updateCounter = false;
    }
}
