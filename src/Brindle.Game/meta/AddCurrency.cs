using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>Gives a fixed number of coins when its control is pressed.</summary>
public sealed class AddCurrency : Component
{
    public int coinsAmount;

    public void AddCoins() => InGameStore.AddCurrency(0f, coinsAmount);
}
