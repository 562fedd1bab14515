using Brindle.Flight;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// The settings page's own behaviour: it shows the vibration setting in force whenever it opens, and its Back
/// and vibration handlers are fields, so the main menu can put its own in their place.
/// </summary>
public sealed class SettingsPageScreen : Component
{
    public Dropdown? languageDropdown;
    public Toggle? hapticsToggle;

    /// <summary>What Back does; by default the page closes.</summary>
    public Action onBack;

    /// <summary>What the vibration switch does; by default it sets the haptics switch of the progress.</summary>
    public Action<bool> onHapticFeedback = SetHapticFeedback;

    public SettingsPageScreen()
    {
        onBack = Close;
    }

    public static void SetHapticFeedback(bool on)
    {
        GameManager.hapticFeedback = on;
        Log.Debug("haptic feedback: " + on);
    }

    private bool seen;

    public void Open() => Object.SetActive(true);

    public void Close() => Object.SetActive(false);

    protected override void OnEnable() => hapticsToggle?.SetIsOnWithoutNotify(GameManager.hapticFeedback);

    // Only a page the player has seen saves: hiding it while the scene is built must not write
    // volumes that the progress has not loaded yet.
    protected override void Update() => seen = true;

    /// <summary>The page closes (whoever closes it): the volumes, vibration and language chosen are kept at once.</summary>
    protected override void OnDisable()
    {
        if (seen)
        {
            seen = false;
            GameManager.SaveProgress();
        }
    }
}
