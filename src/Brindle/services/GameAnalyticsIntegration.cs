using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Every analytics event goes through here. Nothing is sent yet: the consent dialog and the analytics
/// service come later; the calls are already made where the game's events happen.
/// </summary>
public static class GameAnalyticsIntegration
{
    public static void EventProgression(string status, string characterName, string jetpack, int score)
    {
        if (!DataPrivacy.analyticsConsent)
        {
            return;
        }

        Log.Debug($"progression event {status} {characterName} {jetpack} {score}");
    }

    public static void EventResource(string flow, string itemType, string itemId, int amount)
    {
        Log.Debug("resource event with itemId " + itemId);
    }
}
