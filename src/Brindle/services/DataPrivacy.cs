namespace Brindle.Services;

/// <summary>The player's choice about analytics; until the consent dialog exists nothing is sent.</summary>
public static class DataPrivacy
{
    public static bool analyticsConsent;

    internal static void ResetProcessState() => analyticsConsent = false;
}
