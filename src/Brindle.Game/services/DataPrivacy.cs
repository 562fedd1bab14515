using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// The player's choice about anonymous play statistics. On the very first start the consent dialog shows
/// with its switch on; closing it stores the switch as the choice, which every later start restores. Also
/// opens the privacy policy and the partners page in the browser.
/// </summary>
public sealed class DataPrivacy : Component
{
    /// <summary>The stored choice: 1 is consent, anything else a refusal; absent until the dialog was closed.</summary>
    public const string ConsentKey = StoredKeys.AnalyticsConsent;

    public const string PrivacyPath = "/privacy";
    public const string PartnersPath = "/partners";

    /// <summary>Analytics may be sent; read at every event. Allowed until the player says otherwise.</summary>
    public static bool analyticsConsent { get => GameRun.Current.analyticsConsent; set => GameRun.Current.analyticsConsent = value; }

    /// <summary>The consent dialog (optional).</summary>
    public SceneObject? consentDialog;

    /// <summary>The dialog's on/off switch.</summary>
    public Toggle? consentToggle;

    private ServiceSettings? settings;

    /// <summary>The choice takes effect at once and is stored.</summary>
    public static void SetConsent(bool consent)
    {
        analyticsConsent = consent;
        GameRun.Current.Engine?.Prefs.SetInt(ConsentKey, consent ? 1 : 0);

        Log.Debug("analytics consent: " + consent);
    }

    /// <summary>The dialog's OK button: the switch becomes the choice, and the dialog goes away.</summary>
    public void CloseDialog()
    {
        SetConsent(consentToggle?.IsOn ?? analyticsConsent);
        consentDialog?.SetActive(false);
    }

    /// <summary>Shows the dialog again, its switch showing the choice in force.</summary>
    public void ShowConsentDialog()
    {
        consentToggle?.SetIsOnWithoutNotify(analyticsConsent);
        consentDialog?.SetActive(true);
    }

    public void OpenPrivacyPage() => OpenPage(PrivacyPath);

    public void OpenPartnersPage() => OpenPage(PartnersPath);

    protected override void Start()
    {
        if (Prefs.HasKey(ConsentKey))
        {
            analyticsConsent = Prefs.GetInt(ConsentKey) == 1;
            consentDialog?.SetActive(false);
        }
        else
        {
            // First start: analytics stays allowed while the dialog is open; closing it decides.
            consentDialog?.SetActive(true);
        }

        consentToggle?.SetIsOnWithoutNotify(analyticsConsent);
    }

    private void OpenPage(string path)
    {
        settings ??= ServiceSettings.Load(ServiceSettings.DataFolderOf(Prefs));
        var url = settings.Page(path);
        Log.Debug("opening " + url);
        Engine.Browser.Open(url);
    }
}
