using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// The visible coin counter: after a credit it holds still, then counts towards the balance while coins fly
/// into the corner; after a purchase it shows the amount spent, rising and fading.
/// </summary>
public sealed class CurrencyCounter : Component
{
    public static int rewardAmount;
    public static bool updateCounter;

    public UIText? coinTextMesh;
    public UIText? removeCoinsText;
    public float shownCurrencyAmount;
    public int emittedCurrencyAmount;
    public int emittedLevelUpCurrencyAmount;
    public float incrementSpeed = 400f;
    public Vector3 removeCoinsPos;

    public void AddCurrencyWithDelay(float delay, int amount)
    {
        updateCounter = false;
        rewardAmount = amount;
        StartRoutine(WaitThenCount(delay));
    }

    public void ShowRemovedCoins(int amount)
    {
        if (removeCoinsText is not null)
        {
            removeCoinsText.Text = "-" + amount;
            removeCoinsText.Transform.Position = removeCoinsPos;
            removeCoinsText.Alpha = 1f;
        }
    }

    internal static void ResetProcessState()
    {
        rewardAmount = 0;
        updateCounter = false;
    }

    private static System.Collections.IEnumerator WaitThenCount(float delay)
    {
        yield return new Platform.Routines.WaitForRealSeconds(delay);
        updateCounter = true;
    }
}
