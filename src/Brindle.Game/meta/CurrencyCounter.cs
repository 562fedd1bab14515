using System.Globalization;
using Brindle.Flight;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>
/// The visible coin counter: after a credit it holds still, then counts towards the balance while coins fly
/// into the corner; after a purchase it shows the amount spent, rising and fading.
/// </summary>
public sealed class CurrencyCounter : Component
{
    /// <summary>The counter never counts slower than this many coins a frame...</summary>
    public const float MinIncrementSpeed = 1f;

    /// <summary>...nor faster than this, however large the credit.</summary>
    public const float MaxIncrementSpeed = 50000f;

    /// <summary>How fast the spent-coins text rises, in its own units per second.</summary>
    public const float RemovedCoinsRiseSpeed = 20f;

    public static int rewardAmount { get => GameRun.Current.rewardAmount; set => GameRun.Current.rewardAmount = value; }
    public static bool updateCounter { get => GameRun.Current.updateCounter; set => GameRun.Current.updateCounter = value; }

    public UIText? coinTextMesh;
    public UIText? removeCoinsText;
    public float shownCurrencyAmount;
    public int emittedCurrencyAmount;
    public int emittedLevelUpCurrencyAmount;
    public float incrementSpeed = 400f;
    public Vector3 removeCoinsPos;
    public CoinParticles? coinParticles;
    public CoinParticles? levelUpParticles;

    private UIText? text;
    private AudioSource? sound;
    private readonly List<CountWait> waits = new(4);
    private long shownWhole;
    private bool amountShown;

    // The spent-coins text keeps its own opacity: the widget stores it in a byte, which would stall the
    // fade at a low time scale.
    private float removeCoinsAlpha;

    public void AddCurrencyWithDelay(float delay, int amount)
    {
        updateCounter = false;
        rewardAmount = amount;
        if (!Object.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"routine not started: '{Object.Name}' is inactive or destroyed");
            return;
        }

        waits.Add(new CountWait(Time.RealtimeAsDouble + delay, Time.FrameCount));
    }

    public void ShowRemovedCoins(int amount)
    {
        if (removeCoinsText is not null)
        {
            removeCoinsText.Text = "-" + amount.ToString(CultureInfo.InvariantCulture);
            removeCoinsText.Transform.Position = removeCoinsPos;
            removeCoinsText.Alpha = 1f;
            removeCoinsAlpha = 1f;
        }
    }

    /// <summary>Plays the counter's own sound at the effects volume (for an animation or a control to call).</summary>
    public void PlayRewardSound()
    {
        sound ??= GetComponent<AudioSource>();
        if (sound is not null)
        {
            SoundVolume.PlayEffect(sound);
        }
    }

    protected override void Start()
    {
        shownCurrencyAmount = InGameStore.currencyAmount;
        rewardAmount = 0;
        emittedCurrencyAmount = 1;
        emittedLevelUpCurrencyAmount = 1;
        updateCounter = true;
        sound = GetComponent<AudioSource>();
        if (sound is not null)
        {
            sound.Loop = false;
        }

        text = GetComponent<UIText>();
        ShowAmount();
        coinParticles ??= FindMenuParticles();
        if (removeCoinsText is not null)
        {
            removeCoinsText.Alpha = 0f;
            removeCoinsAlpha = 0f;
            removeCoinsPos = removeCoinsText.Transform.Position;
        }
    }

    protected override void Update()
    {
        incrementSpeed = Math.Clamp(rewardAmount / 100f, MinIncrementSpeed, MaxIncrementSpeed);
        EmitOne();

        if (updateCounter)
        {
            float balance = InGameStore.currencyAmount;
            if (shownCurrencyAmount < balance)
            {
                shownCurrencyAmount = MathF.Min(shownCurrencyAmount + incrementSpeed, balance);
            }
            else if (shownCurrencyAmount > balance)
            {
                shownCurrencyAmount = MathF.Max(shownCurrencyAmount - incrementSpeed, balance);
            }
            else if (sound is not null && sound.IsPlaying)
            {
                // Caught up: let the sound finish its pass and stop there.
                sound.Loop = false;
            }

            ShowAmount();
        }

        if (removeCoinsText is not null && removeCoinsAlpha > 0f)
        {
            var dt = Time.DeltaTime;
            var p = removeCoinsText.Transform.Position;
            removeCoinsText.Transform.Position = new Vector3(p.X, p.Y + (RemovedCoinsRiseSpeed * dt), p.Z);
            removeCoinsAlpha = Math.Clamp(removeCoinsAlpha - dt, 0f, 1f);
            removeCoinsText.Alpha = removeCoinsAlpha;
        }
    }

    /// <summary>One coin a frame at most: in flight through the flight's effect, otherwise through the menu's.</summary>
    private void EmitOne()
    {
        var step = (int)incrementSpeed;
        if (LevelController.gameState == LevelController.GameState.play)
        {
            if (levelUpParticles is not null && !levelUpParticles.IsDestroyed && emittedLevelUpCurrencyAmount < rewardAmount)
            {
                levelUpParticles.EmitParticles(1);
                emittedLevelUpCurrencyAmount = SaturatingAdd(emittedLevelUpCurrencyAmount, step);
            }
        }
        else if (coinParticles is not null && !coinParticles.IsDestroyed && emittedCurrencyAmount < rewardAmount)
        {
            coinParticles.EmitParticles(1);
            emittedCurrencyAmount = SaturatingAdd(emittedCurrencyAmount, step);
        }
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    /// <summary>The scene's coin effect other than the flight's own.</summary>
    private CoinParticles? FindMenuParticles()
    {
        foreach (var effect in Engine.FindAll<CoinParticles>())
        {
            if (effect != levelUpParticles)
            {
                return effect;
            }
        }

        return null;
    }

    private void ShowAmount()
    {
        if (text is null)
        {
            return;
        }

        // At the balance the balance itself is shown: a float cannot hold every large count exactly.
        var balance = InGameStore.currencyAmount;
        var whole = shownCurrencyAmount == balance ? balance : (long)Math.Round((double)shownCurrencyAmount, MidpointRounding.AwayFromZero);
        if (!amountShown || whole != shownWhole)
        {
            shownWhole = whole;
            amountShown = true;
            text.Block.SetNumber(whole);
        }
    }

    /// <summary>
    /// The waits end where a timed routine's would, after every frame tick (nothing that credits coins runs
    /// later in a frame), and not in the frame they began; unlike routines they cost nothing to start.
    /// </summary>
    protected override void LateUpdate()
    {
        var frame = Time.FrameCount;
        var now = Time.RealtimeAsDouble;
        for (int i = waits.Count - 1; i >= 0; i--)
        {
            if (waits[i].Began != frame && now >= waits[i].Until)
            {
                updateCounter = true;
                waits.RemoveAt(i);
            }
        }
    }

    protected override void OnDisable()
    {
        // Like routines, the waits end with the object.
        if (!Object.ActiveInHierarchy || IsDestroyed)
        {
            waits.Clear();
        }
    }

    private readonly record struct CountWait(double Until, int Began);
}
