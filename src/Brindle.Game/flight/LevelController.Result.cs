using Brindle.Character;
using Brindle.Meta;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Services;
using System.Globalization;

namespace Brindle.Flight;

/// <summary>The end of a flight: its result and reward, the records and totals it sets, and its reports.</summary>
public sealed partial class LevelController
{
    // The flight's result.
    public float currencyRewardDistance = 0.1f;
    public int currentReward;
    public bool heightRecord;
    public UIText? winText;
    public List<string> winTexts = new();
    public SceneObject? rewardButton;

    /// <summary>The facts of the last finished flight, kept for whoever reports them.</summary>
    public Dictionary<string, object> flightFacts = new(FlightFactCount);

    /// <summary>The congratulations are "wintext1", "wintext2", and so on.</summary>
    private const string WinTextKey = "wintext";

    private const int FlightFactCount = 10;

    // The boxes the facts' numbers are held in, made with the scene and written again at each landing (their
    // values are read, never kept), and the two truth values.
    private static readonly object True = true;
    private static readonly object False = false;
    private readonly object flightLength = 0f;
    private readonly object coinsWon = 0;
    private readonly object maxSpeed = 0f;

    /// <summary>The congratulations' keys, made once.</summary>
    private static readonly string[] WinTextKeys = Enumerable.Range(0, 32).Select(i => WinTextKey + i).ToArray();

    /// <summary>The flight is over: slow motion, the result, the records and totals, saved, then the reports.</summary>
    public void Win()
    {
        EndFlight();
        SlowMo(true);
        cam?.PunchIn(); // on top of the slow motion: the landing's first touch is felt
        HideFlightDisplays();

        var distance = distanceMeter?.distanceTraveled ?? 0f;
        var newRecord = ComputeReward(distance, out var clip);
        ShowResult(clip);
        SetAdReward();

        var speedometer = Speedo;
        var speedRecord = StoreRecords(speedometer);
        PowersManager?.HideControls();
        var powers = CharacterPowers;
        EnableImpactSounds(powers);
        RecordFlightFacts(speedometer, speedRecord, powers, newRecord);
        AddToTotals(distance);

        ReportAnalytics(distance);
        ReportLeaderboards(distance);
        ReportAchievements(distance);
    }

    public void ShowClaimMenu()
    {
        claimLabel?.SetActive(true);
        var counter = Wallet;
        if (counter is not null)
        {
            CurrencyCounter.rewardAmount = 0;
            if (counter.coinTextMesh is not null)
            {
                counter.coinTextMesh.Block.SetNumber(currentReward);
            }
        }
    }

    /// <summary>The player takes the flight's coins: they arrive a second later, with the coin sound.</summary>
    public void ClaimCoins()
    {
        tutorialScript?.GrannyAnimationExit();
        var counter = Object.GetComponent<CurrencyCounter>();
        if (counter is not null)
        {
            counter.emittedCurrencyAmount = 0;
        }

        InGameStore.AddCurrency(1f, currentReward);
        PlayCoinSound();

        var ads = Ads;
        ads?.rewardAdLabel?.GetComponent<Platform.Animation.Animator>()?.Play("rewardAd_appear");
        PowersManager?.UpdateUpgradeButtons();
        var menu = Menu;
        menu?.InitCharacterIcons();

        if (GameManager.playerLevel >= 10 && Prefs.GetInt(StoredKeys.RatingPrompts) <= 0)
        {
            menu?.ShowRatingPrompt();
            Log.Debug("Showing rating prompt");
            Prefs.SetInt(StoredKeys.RatingPrompts, 1);
        }
    }

    public void ShowMainMenu()
    {
        gameState = GameState.claim;
        foreach (var label in winLabels)
        {
            label.SetActive(true);
        }

        claimLabel?.SetActive(false);
    }

    public void ShowCharacterLeaderboard()
    {
        var swing = Swing;
        if (swing is not null)
        {
            PlayServices.ShowLeaderboard(swing.leaderBoardId);
        }
    }

    /// <summary>The tutorial ends with the flight; the flight is counted (and stored) and felt.</summary>
    private void EndFlight()
    {
        tutorialScript?.GrannyTutorialOver();
        gameState = GameState.win;
        numFlights++;
        Prefs.SetInt(StoredKeys.NumFlights, numFlights);
        if (GameManager.hapticFeedback)
        {
            Engine.Haptics.HeavyImpact();
        }
    }

    private void HideFlightDisplays()
    {
        pauseButton?.SetActive(false);
        speedoMeterUIElements?.SetActive(false);
        heightMeterUiElements?.SetActive(false);
    }

    /// <summary>
    /// The flight's coins, and the distance record when it beats it (with the record's label and clip). A flight
    /// of more than 4 m without a record is the chance to offer the ad that pays four times the coins.
    /// Returns whether the distance is a new record; <paramref name="clip"/> is the result's sound.
    /// </summary>
    private bool ComputeReward(float distance, out AudioClip? clip)
    {
        currentReward = 0;
        var newRecord = false;
        clip = winClip;
        if (distanceMeter is not null)
        {
            // Single precision, a half to the even neighbour: 25 m pays 2 coins, 35 m pays 4.
            currentReward = (int)MathF.Round(distance * currencyRewardDistance, MidpointRounding.ToEven);
            if (distance > GameManager.recordDistance)
            {
                GameManager.recordDistance = distance;
                newRecord = true;
                recordLabel?.SetActive(true);
                clip = winClipRecord;
            }
            else if (distance > 4f)
            {
                Ads?.RewardOpportunity(currentReward * 4);
            }
        }

        return newRecord;
    }

    /// <summary>The result screen: the ad button when an ad is ready, the coins to claim, the sound and a congratulation.</summary>
    private void ShowResult(AudioClip? clip)
    {
        rewardButton?.SetActive(MonetizationManager.IsPlacementReady("rewardedVideo"));
        ShowClaimMenu();
        PlaySound(clip);

        if (winText is not null)
        {
            var n = winTexts.Count < 2 ? 1 : Random.Range(1, winTexts.Count);
            winText.Text = Localized(WinTextKeyOf(n));
        }
    }

    /// <summary>Watching the ad pays four times the flight's coins.</summary>
    private void SetAdReward()
    {
        var ads = Ads;
        if (ads is not null)
        {
            ads.reward = currentReward * 4;
        }
    }

    /// <summary>Shows the distance record (stored with the reward) and stores the speed record; true when the speed is one.</summary>
    private bool StoreRecords(Speedometer? speedometer)
    {
        RecordDisplay?.UpdateRecord();
        var speedRecord = false;
        if (speedometer is not null && speedometer.velocityMaxThisFlight > Prefs.GetFloat(StoredKeys.SpeedRecord))
        {
            Prefs.SetFloat(StoredKeys.SpeedRecord, speedometer.velocityRecord);
            speedRecord = true;
        }

        return speedRecord;
    }

    /// <summary>The body lies still now: its knocks are heard again.</summary>
    private static void EnableImpactSounds(PlayerPowers? powers)
    {
        if (powers is not null)
        {
            foreach (var body in powers.bodies)
            {
                if (body.GetComponent<ImpactSounds>() is { } sounds)
                {
                    sounds.isEnabled = true;
                }
            }
        }
    }

    private static void AddToTotals(float distance)
    {
        GameManager.totalDistance += distance;
        GameManager.totalFlights++;
        GameManager.SaveProgressInBackground();
    }

    private void ReportAnalytics(float distance)
    {
        var name = SelectedCharacterName();
        GameAnalyticsIntegration.EventProgression("complete", name, jetpackUsed, (int)distance);
        if (currentReward > 0)
        {
            GameAnalyticsIntegration.EventResource("source", "gameplayed", name, currentReward);
        }
    }

    /// <summary>The best distance ever on the all-time board, this flight's on the character's own.</summary>
    private void ReportLeaderboards(float distance)
    {
        PlayServices.AddScoreToLeaderboard(PlayGamesConstants.leaderboard_alltimebest, GameServicesCatalogue.Score(Prefs.GetFloat(StoredKeys.RecordDistance)));
        var swing = Swing;
        if (swing is not null)
        {
            PlayServices.AddScoreToLeaderboard(swing.leaderBoardId, GameServicesCatalogue.Score(distance));
        }
    }

    private static void ReportAchievements(float distance)
    {
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_keep_going, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_getting_the_hang_of_it, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_frequent_flyer, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_pro_flyer, 1);
        PlayServices.IncrementAchievement(PlayGamesConstants.achievement_nolife, 1);

        // Flights that end behind the start; the distance meter never reports one, so these stay locked in play.
        if (distance < 0f)
        {
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_never_go_back);
        }

        if (distance < -199f)
        {
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_wrong_way);
        }

        if (distance > 0f && distance < 2f)
        {
            PlayServices.UnlockAchievement(PlayGamesConstants.achievement_thats_a_dud);
        }
    }

    private void RecordFlightFacts(Speedometer? speedometer, bool speedRecord, PlayerPowers? powers, bool distanceRecord)
    {
        flightFacts.Clear();
        flightFacts["success"] = True;
        flightFacts["fly_length"] = Boxed(flightLength, Time.Time - flightStartTime);
        flightFacts["parachute_used"] = Boxed(parachuteUsed);
        flightFacts["shield_used"] = Boxed(shieldUsed);
        flightFacts["coins_won"] = Boxed(coinsWon, currentReward);
        flightFacts["highscore_high"] = Boxed(heightRecord);
        if (distanceMeter is not null)
        {
            flightFacts["highscore_distance"] = Boxed(distanceRecord);
        }

        if (speedometer is not null)
        {
            flightFacts["highscore_speed"] = Boxed(speedRecord);
            flightFacts["max_speed"] = Boxed(maxSpeed, speedometer.velocityMaxThisFlight);
        }

        if (powers is not null)
        {
            flightFacts["fuel_empty"] = Boxed(powers.jetpackFuel <= 0f);
        }
    }

    private static object Boxed(bool value) => value ? True : False;

    /// <summary>The kept box with its value written in place.</summary>
    private static object Boxed<T>(object box, T value)
        where T : struct
    {
        System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = value;
        return box;
    }

    private static string WinTextKeyOf(int n) => (uint)n < (uint)WinTextKeys.Length ? WinTextKeys[n] : WinTextKey + n;
}
