using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// Every analytics event goes through here: the game's plain text arguments become the service's event
/// kinds, identifiers are cleaned, the coin bracket and the unlocked-character count ride along as custom
/// dimensions, and nothing at all is sent without the player's consent.
/// </summary>
public sealed class GameAnalyticsIntegration : Component
{
    /// <summary>The resource currency the service knows our coins by.</summary>
    public const string Currency = "Coins";

    private static readonly (int UpTo, string Bracket)[] CoinBrackets =
    {
        (50, "0-50"),
        (100, "50-100"),
        (200, "100-200"),
        (400, "200-400"),
        (800, "400-800"),
        (1600, "800-1600"),
        (3200, "1600-3200"),
        (6400, "3200-6400"),
        (12500, "6400-12.5k"),
        (25000, "12.5k-25k"),
        (50000, "25k-50k"),
        (100000, "50k-100k"),
        (200000, "100k-200k"),
        (400000, "200k-400k"),
        (800000, "400k-800k"),
    };

    /// <summary>Identifiers as they are sent, by the game's text: the characters' names and the items come again and again.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Cleaned = new(StringComparer.Ordinal);

    /// <summary>Above this many identifiers kept, a new one is cleaned each time instead.</summary>
    private const int CleanedKept = 256;

    /// <summary>The unlocked-character counts as sent, made when first needed.</summary>
    private static readonly string?[] CountTexts = new string?[64];

    /// <summary>True while the game plays by itself: the demo's flights are nobody's statistics.</summary>
    public static bool suspended { get => GameRun.Current.analyticsSuspended; set => GameRun.Current.analyticsSuspended = value; }

    private static bool Sends => DataPrivacy.analyticsConsent && !suspended;

    /// <summary>The statistics service the events go to: the engine's.</summary>
    private static IAnalyticsService? Sdk => GameRun.Current.Engine?.Analytics;

    public static void EventResource(string flowType, string itemType, string itemId, int amount)
    {
        var id = Clean(itemId);
        var flow = flowType switch
        {
            "source" => ResourceFlow.Source,
            "sink" => ResourceFlow.Sink,
            _ => ResourceFlow.Undefined,
        };
        Log.Debug($"resource event with itemId {id}");
        if (Sends)
        {
            Sdk?.NewResourceEvent(flow, Currency, amount, itemType, id);
        }
    }

    public static void EventProgression(string progressionStatus, string character, string jetpackUsed, int score)
    {
        var cleaned = Clean(character);
        var status = progressionStatus switch
        {
            "start" => ProgressionStatus.Start,
            "complete" => ProgressionStatus.Complete,
            _ => ProgressionStatus.Undefined,
        };
        GetCoinsAvailable();
        GetCharactersAvailable();
        if (Sends)
        {
            Sdk?.NewProgressionEvent(status, cleaned, jetpackUsed ?? string.Empty, score);
        }
    }

    public static void EventDesign(string eventName, float eventValue)
    {
        if (Sends)
        {
            Sdk?.NewDesignEvent(eventName, eventValue);
        }
    }

    /// <summary>Custom dimension 01: the bracket of the coin balance.</summary>
    public static void GetCoinsAvailable()
    {
        if (Sends)
        {
            Sdk?.SetCustomDimension01(CoinBracket(InGameStore.currencyAmount));
        }
    }

    /// <summary>Custom dimension 02: how many characters are unlocked.</summary>
    public static void GetCharactersAvailable()
    {
        var count = 0;
        if (GameManager.characters is { } characters)
        {
            foreach (var character in characters)
            {
                if (character is { unlocked: true })
                {
                    count++;
                }
            }
        }

        if (Sends)
        {
            Sdk?.SetCustomDimension02(CountText(count));
        }
    }

    /// <summary>The bracket a coin balance falls in; a negative balance counts as none.</summary>
    public static string CoinBracket(int balance)
    {
        foreach (var (upTo, bracket) in CoinBrackets)
        {
            if (balance <= upTo)
            {
                return bracket;
            }
        }

        return "800k-";
    }

    /// <summary>The identifier cleaned as <see cref="StringUtils.CleanString"/> does, kept for the next time.</summary>
    private static string Clean(string? text)
    {
        if (text is null)
        {
            return string.Empty;
        }

        if (Cleaned.TryGetValue(text, out var cleaned))
        {
            return cleaned;
        }

        cleaned = StringUtils.CleanString(text);
        if (Cleaned.Count < CleanedKept)
        {
            Cleaned.TryAdd(text, cleaned);
        }

        return cleaned;
    }

    private static string CountText(int count)
    {
        if ((uint)count >= (uint)CountTexts.Length)
        {
            return count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return CountTexts[count] ??= count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        // Whatever the consent: the service is ready, it is only never given anything without it.
        Engine.Analytics.Initialize();
    }

}
