/*
 * Holds the lookup keys for the settings page and the consent dialog; each string must match its
 * entry in the language texts exactly.
 */
namespace Brindle.Services;

public static partial class TextKeys
{
    // The settings page.
    public const string Settings = "settings_title";
    public const string SoundEffects = "settings_effects";
    public const string Music = "settings_music";
    public const string Vibration = "settings_vibration";
    public const string PrivacyPolicy = "settings_privacy";
    public const string Partners = "settings_partners";
    /// <summary>
    /// Name and key differ here: the text is found under settings_consent, not under a privacy key.
    /// </summary>
    public const string PrivacyChoices = "settings_consent";
    public const string Back = "settings_back";

    // The consent dialog.
    public const string ConsentTitle = "consent_title";
    public const string ConsentBody = "consent_body";
    public const string ConsentSwitch = "consent_switch";
    public const string ConsentOk = "consent_ok";
}
