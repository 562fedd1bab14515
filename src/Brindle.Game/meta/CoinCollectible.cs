namespace Brindle.Meta;

/// <summary>A pickup worth coins; it leaves its sound alone unless one is handed to it.</summary>
public class CoinCollectible : Collectible
{
    public int coinAmount;

    public override void Collect()
    {
        if (collected)
        {
            return;
        }

        base.Collect();
        InGameStore.AddCurrency(0f, coinAmount);
    }

    protected override void Start()
    {
    }
}
