using System.Globalization;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform.Animation;
using Brindle.Platform.Audio;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// The upgrade half of the manager: prices, the rows of the upgrade menu, and the ways a stat gains a level.
/// </summary>
public sealed partial class PlayerPowersManager
{
    /// <summary>The icon frame of a row whose next level the player can afford.</summary>
    public static readonly Color AffordableGreen = new(0.4f, 0.8f, 0.2f, 1f);

    /// <summary>The state of a row icon's animator that pops the icon when its stat gains a level.</summary>
    public const string IconAppearState = "upgradeIcon_Appear";

    /// <summary>The lock message when the language files have none: the required level follows it.</summary>
    public const string UnlockTextFallback = "UNLOCK: \nLVL ";

    /// <summary>Row i shows stat i; rows beyond the stats are left alone.</summary>
    public UpgradeStatUI?[] statButtons = Array.Empty<UpgradeStatUI?>();

    /// <summary>Plays <see cref="buyClip"/>; kept apart from the fuel beep, which is silent between flights.</summary>
    public AudioSource? upgradeAudio;

    // The rows' numbers are written here: they are refreshed whenever coins come in, also in flight.
    private readonly char[] rowText = new char[128];

    /// <summary>The price of the stat's next level: base price times the multiplier to the power of the level, cut to whole coins.</summary>
    public static int Price(UpgradeStat stat)
    {
        var pow = MathF.Pow(stat.priceMultiplier, stat.level);
        var price = (float)stat.basePrice * pow;
        if (float.IsNaN(price))
        {
            return 0;
        }

        // Far out of the table the float runs past what a coin count holds: such a level is simply unaffordable.
        if (price >= int.MaxValue)
        {
            return int.MaxValue;
        }

        return price <= int.MinValue ? int.MinValue : (int)price;
    }

    /// <summary>A price as the rows show it: in full below 100000, then in thousands ("123k"), then in millions with one decimal ("1.2M").</summary>
    public static string PriceText(int price, CultureInfo culture)
    {
        Span<char> buffer = stackalloc char[64];
        return new string(buffer[..WritePriceText(buffer, price, culture)]);
    }

    /// <summary>Writes <see cref="PriceText"/> into a buffer of at least 64 characters; returns the length written.</summary>
    public static int WritePriceText(Span<char> buffer, int price, CultureInfo culture)
    {
        if (price < 100000)
        {
            price.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
            return n;
        }

        if (price < 1000000)
        {
            (price / 1000).TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
            buffer[n] = 'k';
            return n + 1;
        }

        var tenths = price / 100000;
        ((float)tenths / 10f).TryFormat(buffer, out var written, default, culture);
        buffer[written] = 'M';
        return written + 1;
    }

    /// <summary>Refreshes every row: price, level bar, lock, and whether the next level can be bought.</summary>
    public void UpdateUpgradeButtons()
    {
        var stats = playerStats?.stats;
        if (stats is null || statButtons is null)
        {
            return;
        }

        var count = Math.Min(statButtons.Length, stats.Length);
        for (int i = 0; i < count; i++)
        {
            var row = statButtons[i];
            var stat = stats[i];
            if (row is null || stat is null)
            {
                continue;
            }

            var price = Price(stat);
            if (row.levelIndicator is not null)
            {
                row.levelIndicator.FillAmount = stat.maxLevels > 0 ? (float)stat.level / stat.maxLevels : 1f;
            }

            if (row.levelText is not null)
            {
                var buffer = rowText.AsSpan();
                stat.level.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
                buffer[n++] = '/';
                stat.maxLevels.TryFormat(buffer[n..], out var written, default, CultureInfo.InvariantCulture);
                row.levelText.Block.SetText(buffer[..(n + written)]);
            }

            var locked = GameManager.playerLevel < stat.minLevel;
            if (row.upgradeButton is not null)
            {
                HideAdvertOffer(i);
                if (locked)
                {
                    if (row.priceText is not null)
                    {
                        row.priceText.Text = string.Empty;
                        if (row.coinImage is not null)
                        {
                            row.coinImage.Enabled = false;
                        }

                        if (row.upgradeText is not null)
                        {
                            WriteUnlockText(row.upgradeText, stat.minLevel);
                        }
                    }

                    SetButton(row.upgradeButton, false, disabledButtonSprite);
                    Tint(row.iconBorder, Grey);
                }
                else
                {
                    if (row.priceText is not null)
                    {
                        row.priceText.Block.SetText(rowText.AsSpan(0, WritePriceText(rowText, price, Device.Culture)));
                    }

                    if (row.coinImage is not null)
                    {
                        row.coinImage.Enabled = true;
                    }

                    // Only the lock writes this label; a stat unlocked since (a level gained in flight) drops it.
                    if (row.upgradeText is not null)
                    {
                        row.upgradeText.Text = string.Empty;
                    }

                    var affordable = Prefs.GetInt(InGameStore.CurrencyKey) >= price;
                    SetButton(row.upgradeButton, affordable, affordable ? enabledButtonSprite : disabledButtonSprite);
                    row.adButton?.Object.SetActive(false);
                    Tint(row.iconBorder, affordable ? AffordableGreen : Grey);
                }

                if (stat.level >= stat.maxLevels)
                {
                    stat.level = stat.maxLevels;
                    row.upgradeButton.Object.SetActive(false);
                    if (row.priceText is not null)
                    {
                        row.priceText.Text = string.Empty;
                    }

                    if (row.upgradeText is not null)
                    {
                        row.upgradeText.Text = string.Empty;
                    }

                    row.coinImage?.Object.SetActive(false);
                }
            }

            row.lockIcon?.Object.SetActive(locked);
        }
    }

    /// <summary>The upgrade button of row i: buys one level with coins. Its button state is the only guard.</summary>
    public void UpgradeStat(int i)
    {
        var stat = StatAt(i);
        if (stat is null)
        {
            return;
        }

        var price = Price(stat);
        GainLevel(stat);
        InGameStore.RemoveCurrencyInstant(price);
        if (DataPrivacy.analyticsConsent)
        {
            GameAnalyticsIntegration.EventResource("sink", "upgrade", stat.name, price);
        }

        AfterLevelGained(i);
    }

    /// <summary>One level for nothing: after a rewarded advert, or a daily reward.</summary>
    public void UpgradeStatFree(int i)
    {
        var stat = StatAt(i);
        if (stat is null)
        {
            return;
        }

        GainLevel(stat);
        AfterLevelGained(i);
    }

    public void UpgradeStatWithDiscount(int i) => UpgradeStatFree(i);

    /// <summary>Every stat back to level 0 in memory; the store keeps its levels.</summary>
    public void ResetStats()
    {
        var stats = playerStats?.stats;
        if (stats is not null)
        {
            foreach (var stat in stats)
            {
                if (stat is not null)
                {
                    stat.level = 0;
                }
            }
        }

        UpdateUpgradeButtons();
    }

    /// <summary>Each row's level-up text starts from where the scene put it, invisible.</summary>
    private void RememberLevelUpTexts()
    {
        if (statButtons is null)
        {
            return;
        }

        foreach (var row in statButtons)
        {
            if (row?.levelUpText is { } text)
            {
                row.levelUpTextStartPos = text.Transform.LocalPosition;
                text.Alpha = 0f;
            }
        }
    }

    /// <summary>A visible level-up text rises 20 units a second and fades out over one second.</summary>
    private void LiftLevelUpTexts(float dt)
    {
        if (statButtons is null)
        {
            return;
        }

        foreach (var row in statButtons)
        {
            var text = row?.levelUpText;
            if (text is null || text.Alpha <= 0f)
            {
                continue;
            }

            var up = text.Transform.LocalRotation == 0f ? Vector2.UnitY : Rotate(Vector2.UnitY, text.Transform.LocalRotation);
            var p = text.Transform.LocalPosition;
            text.Transform.LocalPosition = new Vector3(p.X + (up.X * 20f * dt), p.Y + (up.Y * 20f * dt), p.Z);
            text.Alpha = Math.Clamp(text.Alpha - dt, 0f, 1f);
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = MathHelper.ToRadians(degrees);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private UpgradeStat? StatAt(int i)
    {
        var stats = playerStats?.stats;
        return stats is not null && i >= 0 && i < stats.Length ? stats[i] : null;
    }

    private static void GainLevel(UpgradeStat stat) => stat.level = Math.Clamp(stat.level + 1, 0, Math.Max(0, stat.maxLevels));

    /// <summary>What every level gained does after the payment: roster, sound, the rising text, the icon's pop, store and apply.</summary>
    private void AfterLevelGained(int i)
    {
        var menu = FindFirst<MainMenu>();
        if (menu is not null)
        {
            menu.InitCharacterIcons();
            menu.SelectPlayer();
        }

        var player = upgradeAudio ?? GetComponent<AudioSource>();
        if (player is not null && buyClip is not null)
        {
            player.PlayOneShot(buyClip, SoundVolume.sfxVolume);
        }

        var row = statButtons is not null && i < statButtons.Length ? statButtons[i] : null;
        if (row?.levelUpText is { } text)
        {
            text.Transform.LocalPosition = row.levelUpTextStartPos;
            text.Alpha = 1f;
        }

        var animator = row?.icon?.GetComponent<Animator>();
        if (animator is not null && animator.HasState(IconAppearState))
        {
            animator.Play(IconAppearState);
        }

        SaveJetpackStats();
        LoadJetpackStats();
    }

    private void HideAdvertOffer(int i)
    {
        monetizationManager ??= FindFirst<MonetizationManager>();
        var offers = monetizationManager?.discountUpgradeButtons;
        if (offers is not null && offers.Count > 0 && i < offers.Count && offers[i] is { } offer)
        {
            offer.SetActive(false);
        }
    }

    /// <summary>The lock message and the level it asks for, written without a new string when it fits the row buffer.</summary>
    private void WriteUnlockText(UIText text, int level)
    {
        var message = UnlockText();
        if (message.Length + 12 > rowText.Length)
        {
            text.Text = message + level.ToString(CultureInfo.InvariantCulture);
            return;
        }

        message.AsSpan().CopyTo(rowText);
        level.TryFormat(rowText.AsSpan(message.Length), out var written, default, CultureInfo.InvariantCulture);
        text.Block.SetText(rowText.AsSpan(0, message.Length + written));
    }

    private string UnlockText()
    {
        var text = Localization.TextOr(FindFirst<Localization>(), TextKeys.UnlockLevel, UnlockTextFallback);
        return text.Length > 0 ? text : UnlockTextFallback;
    }

    private static void SetButton(Button button, bool interactable, Sprite? face)
    {
        button.Interactable = interactable;
        if (face is not null && (button.TargetGraphic as UIImage ?? button.Object.GetComponent<UIImage>()) is { } image)
        {
            image.Sprite = face;
        }
    }

    private static void Tint(UIImage? image, Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }
}
