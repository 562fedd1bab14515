using Brindle.Character;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Services;

namespace Brindle.Flight;

/// <summary>
/// The player's lasting progress: records, totals, the chosen character, levels, the haptics switch and the
/// unlocked characters and achievements. The values are process-wide; this component moves them between
/// memory and the store at every start of the flight scene.
/// </summary>
public sealed class GameManager : Component
{
    public static float recordDistance { get => GameRun.Current.recordDistance; set => GameRun.Current.recordDistance = value; }
    public static float heightRecord { get => GameRun.Current.heightRecord; set => GameRun.Current.heightRecord = value; }
    public static float totalDistance { get => GameRun.Current.totalDistance; set => GameRun.Current.totalDistance = value; }
    public static int totalFlights { get => GameRun.Current.totalFlights; set => GameRun.Current.totalFlights = value; }
    public static int selectedPlayer { get => GameRun.Current.selectedPlayer; set => GameRun.Current.selectedPlayer = value; }
    public static List<PlayerCharacter>? characters { get => GameRun.Current.characters; set => GameRun.Current.characters = value; }
    public static List<Achievement>? achievements { get => GameRun.Current.achievements; set => GameRun.Current.achievements = value; }
    public static int playerLevel { get => GameRun.Current.playerLevel; set => GameRun.Current.playerLevel = value; }
    public static int playerHeightLevel { get => GameRun.Current.playerHeightLevel; set => GameRun.Current.playerHeightLevel = value; }
    public static bool hapticFeedback { get => GameRun.Current.hapticFeedback; set => GameRun.Current.hapticFeedback = value; }

    public List<LevelButton> levelButtons = new();
    public List<PlayerCharacter> defaultCharacters = new();
    public List<Achievement> defaultAchievements = new();
    public UIText? playerLevelText;
    public float sfxVolume;
    public float musicVolume;

    /// <summary>Writes the progress to the store and flushes it to disk; false when the disk refused it.</summary>
    public static bool SaveProgress()
    {
        var prefs = GameRun.Current.Prefs;
        StoreProgress(prefs);
        if (!prefs.Save())
        {
            Log.Warning("Game progress could not be saved; it is kept in memory and saved again at the next chance");
            return false;
        }

        Log.Debug("Game progress saved");
        return true;
    }

    /// <summary>
    /// Writes the progress to the store and has the writer thread write the store to disk (the landing does: its
    /// frame only copies the values). A save that follows, the one at the game's end too, waits for it.
    /// </summary>
    public static void SaveProgressInBackground()
    {
        var prefs = GameRun.Current.Prefs;
        StoreProgress(prefs);
        prefs.SaveInBackground(BackgroundSaved);
    }

    /// <summary>How a save on the writer thread went, told as a save on the game's thread tells it.</summary>
    private static readonly Action<bool> BackgroundSaved = static saved =>
    {
        if (saved)
        {
            Log.Debug("Game progress saved");
        }
        else
        {
            Log.Warning("Game progress could not be saved; it is kept in memory and saved again at the next chance");
        }
    };

    private static void StoreProgress(PreferenceStore prefs)
    {
        if (characters is not null)
        {
            for (int i = 0; i < characters.Count; i++)
            {
                prefs.SetInt(StoredKeys.Character(i), characters[i].unlocked ? 1 : 0);
            }
        }

        prefs.SetFloat(StoredKeys.RecordDistance, recordDistance);
        prefs.SetFloat(StoredKeys.HeightRecord, heightRecord);
        prefs.SetFloat(StoredKeys.TotalDistance, totalDistance);
        prefs.SetInt(StoredKeys.TotalFlights, totalFlights);
        prefs.SetFloat(StoredKeys.SfxVolume, SoundVolume.sfxVolume);
        prefs.SetFloat(StoredKeys.MusicVolume, SoundVolume.musicVolume);
        prefs.SetInt(StoredKeys.HapticFeedback, hapticFeedback ? 1 : 0);
        prefs.SetInt(StoredKeys.CurrencyAmount, InGameStore.currencyAmount);
        prefs.SetInt(StoredKeys.SelectedPlayer, selectedPlayer);
    }

    public static void UnlockCharacter(int characterIndex)
    {
        if (characters is not null && characterIndex >= 0 && characterIndex < characters.Count)
        {
            characters[characterIndex].unlocked = true;
        }
    }

    /// <summary>Unlocks a local achievement in memory; returns its title when it was newly unlocked.</summary>
    public static string? UnlockAchievement(int index)
    {
        if (achievements is null || index < 0 || index >= achievements.Count)
        {
            return null;
        }

        var achievement = achievements[index];
        Log.Debug(achievement.unlocked ? "True" : "False");
        if (!achievement.unlocked)
        {
            Log.Debug("achievement unlocked " + achievement.title);
            achievement.unlocked = true;
            return achievement.title;
        }

        Log.Debug("achievement already unlocked");
        return null;
    }

    public void LoadProgress()
    {
        var achievementList = achievements!;
        for (int i = 0; i < achievementList.Count; i++)
        {
            achievementList[i].unlocked = SetBoolPref(StoredKeys.Achievement(i), achievementList[i].unlocked, DefaultAt(defaultAchievements, i)?.unlocked ?? false);
        }

        var characterList = characters!;
        for (int i = 0; i < characterList.Count; i++)
        {
            characterList[i].unlocked = SetBoolPref(StoredKeys.Character(i), characterList[i].unlocked, DefaultAt(defaultCharacters, i)?.unlocked ?? false);
        }

        selectedPlayer = SetIntPref(StoredKeys.SelectedPlayer, selectedPlayer, 0);
        InGameStore.currencyAmount = SetIntPref(StoredKeys.CurrencyAmount, InGameStore.currencyAmount, 0);
        recordDistance = SetFloatPref(StoredKeys.RecordDistance, recordDistance, 0f);
        heightRecord = SetFloatPref(StoredKeys.HeightRecord, heightRecord, 0f);
        playerLevel = SetIntPref(StoredKeys.PlayerLevel, playerLevel, 0);
        playerHeightLevel = SetIntPref(StoredKeys.PlayerHeightLevel, playerHeightLevel, 0);
        totalDistance = SetFloatPref(StoredKeys.TotalDistance, totalDistance, 0f);
        totalFlights = SetIntPref(StoredKeys.TotalFlights, totalFlights, 0);
        sfxVolume = SetFloatPref(StoredKeys.SfxVolume, sfxVolume, 0.8f);
        musicVolume = SetFloatPref(StoredKeys.MusicVolume, musicVolume, 0.8f);
        hapticFeedback = SetBoolPref(StoredKeys.HapticFeedback, hapticFeedback, true);
        BringIntoRange();

        FindFirst<SoundVolume>()?.InitVolumes(sfxVolume, musicVolume);
        if (playerLevelText is not null)
        {
            playerLevelText.Text = "LEVEL " + playerLevel;
        }

        FindFirst<LevelController>()?.UpdatePlayerLevel();
    }

    /// <summary>
    /// A save edited by hand, or written by a faulty copy, can hold values no play reaches: each is brought back
    /// into its range, stored so, and told once.
    /// </summary>
    private void BringIntoRange()
    {
        var level = FindFirst<LevelController>();
        var maxLevel = level is { milestones.Count: > 0 } ? level.milestones.Count - 1 : int.MaxValue;
        var maxHeightLevel = level is { heightMilestones.Count: > 0 } ? level.heightMilestones.Count - 1 : int.MaxValue;
        InGameStore.currencyAmount = InRange(StoredKeys.CurrencyAmount, InGameStore.currencyAmount, 0, int.MaxValue);
        playerLevel = InRange(StoredKeys.PlayerLevel, playerLevel, 0, maxLevel);
        playerHeightLevel = InRange(StoredKeys.PlayerHeightLevel, playerHeightLevel, 0, maxHeightLevel);
        totalFlights = InRange(StoredKeys.TotalFlights, totalFlights, 0, int.MaxValue);
        recordDistance = InRange(StoredKeys.RecordDistance, recordDistance, 0f, float.MaxValue, 0f);
        heightRecord = InRange(StoredKeys.HeightRecord, heightRecord, 0f, float.MaxValue, 0f);
        totalDistance = InRange(StoredKeys.TotalDistance, totalDistance, 0f, float.MaxValue, 0f);
        sfxVolume = InRange(StoredKeys.SfxVolume, sfxVolume, 0f, 1f, 0.8f);
        musicVolume = InRange(StoredKeys.MusicVolume, musicVolume, 0f, 1f, 0.8f);
        if (Prefs.HasKey(StoredKeys.SpeedRecord))
        {
            InRange(StoredKeys.SpeedRecord, Prefs.GetOrStoreFloat(StoredKeys.SpeedRecord, 0f), 0f, float.MaxValue, 0f);
        }

        // Only a character the player owns can be flown; the first one always is.
        if (characters is { Count: > 0 } list && ((uint)selectedPlayer >= (uint)list.Count || !list[selectedPlayer].unlocked))
        {
            var owned = Math.Max(0, list.FindIndex(c => c.unlocked));
            if (owned == selectedPlayer)
            {
                return; // nothing is owned at all: the first character stays
            }

            Log.Warning($"the stored \"{StoredKeys.SelectedPlayer}\" {selectedPlayer} is no character the player owns; character {owned} is chosen instead");
            selectedPlayer = owned;
            Prefs.SetInt(StoredKeys.SelectedPlayer, owned);
        }
    }

    /// <summary>The stored integer, or the nearest bound when it lies outside them (stored and told).</summary>
    public static int InRange(string key, int value, int min, int max)
    {
        var fixedValue = Math.Clamp(value, min, Math.Max(min, max));
        if (fixedValue != value)
        {
            Log.Warning($"the stored \"{key}\" {value} is outside {min}..{max}; it is {fixedValue} now");
            GameRun.Current.Prefs.SetInt(key, fixedValue);
        }

        return fixedValue;
    }

    /// <summary>The stored float within its bounds; a value that is no number at all takes <paramref name="fallback"/>.</summary>
    public static float InRange(string key, float value, float min, float max, float fallback)
    {
        var fixedValue = float.IsNaN(value) || (float.IsInfinity(value) && max == float.MaxValue) ? fallback : Math.Clamp(value, min, max);
        if (BitConverter.SingleToInt32Bits(fixedValue) != BitConverter.SingleToInt32Bits(value))
        {
            Log.Warning($"the stored \"{key}\" {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} up to {(max == float.MaxValue ? "any size" : max.ToString(System.Globalization.CultureInfo.InvariantCulture))}; it is {fixedValue.ToString(System.Globalization.CultureInfo.InvariantCulture)} now");
            GameRun.Current.Prefs.SetFloat(key, fixedValue);
        }

        return fixedValue;
    }

    public bool SetBoolPref(string varName, bool variable, bool defaultValue) => Prefs.GetOrStoreInt(varName, defaultValue ? 1 : 0) == 1;

    public int SetIntPref(string varName, int variable, int defaultValue) => Prefs.GetOrStoreInt(varName, defaultValue);

    public float SetFloatPref(string varName, float variable, float defaultValue) => Prefs.GetOrStoreFloat(varName, defaultValue);

    public float OverrideFloatPref(string varName, float variable, float defaultValue)
    {
        Prefs.SetFloat(varName, defaultValue);
        return defaultValue;
    }

    /// <summary>Erases every stored key of the game and starts the progress over.</summary>
    public void ResetProgress()
    {
        Prefs.DeleteAll();
        if (characters is not null)
        {
            foreach (var character in characters)
            {
                character.unlocked = false;
            }

            if (characters.Count > 0)
            {
                characters[0].unlocked = true;
            }
        }

        LoadProgress();
        selectedPlayer = 0;
        Object.GetComponent<MainMenu>()?.Init();
        FindFirst<RecordTextDisplay>()?.UpdateRecord();
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        achievements ??= defaultAchievements;
        characters ??= defaultCharacters;
        LoadProgress();
        for (int i = 0; i < levelButtons.Count; i++)
        {
            levelButtons[i].Init();
        }

        FindFirst<MainMenu>()?.Init();
        FindFirst<PlayerPowersManager>()?.Init();
    }

    private static T? DefaultAt<T>(List<T> list, int i)
        where T : class => i < list.Count ? list[i] : null;
}
