/*
 * Keeps the on-screen power controls in step with the character's powers. Init finds the scene's
 * objects, loads the stored upgrade levels into powers and then takes the full tank as the gauge's
 * scale. The Enable methods pass a request on to powers and change the matching button, while
 * ShowControls and HideControls switch the buttons as a group. Update reads the remaining fuel
 * from powers, drives the gauge, text and low-fuel warning, and calls DisableJetpack once the tank
 * is empty.
 */
using Brindle.Flight;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>
/// Stands between the flight's interface and the character's powers: the power buttons, the fuel gauge and
/// its warnings, the three spins of a flight, and the stat levels that make the powers stronger.
/// </summary>
public sealed partial class PlayerPowersManager : Component
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public Button? jetpackButton;
    public Button? parachuteButton;
    public Button? spinButton;
    public bool spinAutoCorrect;
    public bool stopSpinWhenThrottling;
    public Button? airbagButton;
    public SceneObject? fuelMeter;
    public UIText? jetpackFuelText;
    /// <summary>
    /// Spins used so far: EnableSpin raises it, and ShowControls offers the spin button only while
    /// it is below 3.
    /// </summary>
    public int counter;
    public UIImage? jetpackMeter;
    public UIImage? parachuteMeter;
    public UIImage? airbagMeter;
    public UIText? counttext;
    public SceneObject? steeringMeter;
    public UIImage? upArrowMeter;
    public UIImage? downArrowMeter;
    public Sprite? disabledButtonSprite;
    public Sprite? enabledButtonSprite;
    public AudioSource? jetpackAudio;
    public SceneObject? lowFuelIndicator;
    public AudioClip? outOfFuelSound;
    public AudioClip? jetpackSound;
    public AudioClip? parachuteEnableSound;
    public AudioClip? parachuteDisableSound;
    public AudioClip? airbagEnableSound;
    public AudioClip? airbagDisableSound;
    public PlayerPowers? powers;
    public LevelController? lc;
    public float jetpackFuelMax;
    public float jetpackFuelLeft;
    /// <summary>
    /// A share of jetpackFuelMax, not an amount of fuel: at 0.1, a tank of 50 starts the warning
    /// below 5.
    /// </summary>
    public float lowFuelThreshold = 0.1f;
    /// <summary>
    /// Stays true until DisableJetpack has run, so that Update handles an empty tank once and not
    /// on every frame.
    /// </summary>
    public bool jetpackActive = true;
    public MonetizationManager? monetizationManager;
    public Enablerscript? enablescriptScript;

    // The upgrade half.
    public float jetpackBaseForce;
    public float jetpackBaseFuel;
    public PlayerPowersStats? playerStats;
    public AudioClip? buyClip;

    /// <summary>
    /// Reused by Update, so formatting the fuel text needs no new string each frame.
    /// </summary>
    private readonly char[] fuelBuffer = new char[32];

    /// <summary>If the store holds the key, its integer; otherwise the default, stored.</summary>
    public static int SetIntPref(string varName, int variable, int defaultValue) => GameRun.Current.Prefs.GetOrStoreInt(varName, defaultValue);

    public void Init()
    {
        powers = FindFirst<PlayerPowers>();
        lc = FindFirst<LevelController>();
        enablescriptScript = FindFirst<Enablerscript>();
        lowFuelIndicator?.SetActive(false);
        // Has to come before jetpackFuelMax is read below: it writes the upgraded tank size into
        // powers, and an earlier reading would scale the gauge to the wrong tank.
        LoadJetpackStats();
        if (powers is not null)
        {
            jetpackFuelMax = powers.jetpackFuel;
        }

        RememberLevelUpTexts();
    }

    /// <summary>
    /// Reads the stats by position: 0 is jetpack force, 1 fuel, 2 parachute time, 3 airbag time, so
    /// reordering the array swaps the upgrades. With fewer than four entries nothing is loaded. It
    /// sets powers.jetpackFuel to the full amount, so a call during a flight also refills the tank.
    /// </summary>
    public void LoadJetpackStats()
    {
        var stats = playerStats?.stats;
        if (stats is null || stats.Length < 4)
        {
            return;
        }

        foreach (var stat in stats)
        {
            // The stored level replaces the one in memory, so an unsaved change is lost here; a
            // stat without a stored level starts at 0. Math.Max keeps the upper bound from
            // dropping below the lower one when maxLevels is negative.
            stat.level = GameManager.InRange(stat.name, SetIntPref(stat.name, stat.level, 0), 0, Math.Max(0, stat.maxLevels));
        }

        UpdateUpgradeButtons();
        if (powers is not null)
        {
            // Force and fuel add to a base, so the jetpack can work at level 0. Parachute and
            // airbag have no base: level 0 gives a time of 0, and ShowControls then doesn't offer
            // their buttons.
            powers.jetpackForce = jetpackBaseForce + (stats[0].level * stats[0].levelMultiplier);
            powers.jetpackFuel = jetpackBaseFuel + (stats[1].level * stats[1].levelMultiplier);
            powers.parachuteTime = stats[2].level * stats[2].levelMultiplier;
            powers.airbagTime = stats[3].level * stats[3].levelMultiplier;
        }
    }

    /// <summary>
    /// Stores each level under the stat's name, the same key LoadJetpackStats reads, so renaming a
    /// stat loses its saved level.
    /// </summary>
    public void SaveJetpackStats()
    {
        var stats = playerStats?.stats;
        if (stats is null)
        {
            return;
        }

        foreach (var stat in stats)
        {
            Prefs.SetInt(stat.name, stat.level);
        }
    }

    public void EnableJetpack()
    {
        if (powers is not null)
        {
            powers.jetpackEnabled = true;
        }

        if (jetpackFuelText is not null)
        {
            jetpackFuelText.Enabled = true;
        }

        if (jetpackButton is not null)
        {
            jetpackButton.Interactable = true;
            jetpackButton.Object.SetActive(true);
        }
    }

    public void DisableJetpack()
    {
        if (powers is not null)
        {
            powers.jetpackEnabled = false;
        }

        if (jetpackButton is not null)
        {
            jetpackButton.Interactable = false;
            jetpackButton.Object.SetActive(false);
        }

        fuelMeter?.SetActive(false);
        if (jetpackAudio is not null)
        {
            // The source now holds the out-of-fuel clip in place of the one it had, and looping is
            // off so that it sounds once.
            jetpackAudio.Clip = outOfFuelSound;
            jetpackAudio.Volume = SoundVolume.sfxVolume * 0.3f;
            jetpackAudio.Pitch = Time.TimeScale;
            jetpackAudio.Loop = false;
            jetpackAudio.Play();
        }

        // Without this, Update would come back here on each frame with an empty tank and restart
        // the sound.
        jetpackActive = false;
    }

    public void EnableParachute()
    {
        powers?.EnableParachute();
        parachuteButton?.Object.SetActive(false);
    }

    public void EnableAirbag()
    {
        powers?.EnableAirbag();
        airbagButton?.Object.SetActive(false);
    }

    /// <summary>
    /// With a button, the first call turns it grey and shows "2", the second turns it red and shows
    /// "1", and the third hides it and leaves counter at 3. The early returns matter: falling
    /// through to the increment at the end would count a spin twice.
    /// </summary>
    public void EnableSpin()
    {
        powers?.EnableSpin();
        if (spinButton is not null)
        {
            if (counter == 0)
            {
                Tint(spinButton, Grey);
                SetCount("2");
                counter = 1;
                return;
            }

            if (counter == 1)
            {
                Tint(spinButton, Red);
                SetCount("1");
                counter = 2;
                return;
            }

            if (counter == 2)
            {
                spinButton.Object.SetActive(false);
            }
        }

        counter++;
    }

    /// <summary>
    /// Offers only what can still be used: a jetpack with fuel, an airbag or parachute that is
    /// present, not yet enabled and has time, and a spin if fewer than three are spent.
    /// </summary>
    public void ShowControls()
    {
        if (powers is null)
        {
            return;
        }

        if (powers.jetpack is not null && powers.jetpackFuel > 0f)
        {
            jetpackButton?.Object.SetActive(true);
        }

        if (powers.airbag is not null && !powers.airbagEnabled && powers.airbagTime > 0f)
        {
            airbagButton?.Object.SetActive(true);
        }

        if (powers.parachute is not null && !powers.parachuteEnabled && powers.parachuteTime > 0f)
        {
            parachuteButton?.Object.SetActive(true);
        }

        if (counter < 3)
        {
            spinButton?.Object.SetActive(true);
        }

        fuelMeter?.SetActive(powers.jetpackFuel > 0f);
    }

    public void HideControls()
    {
        jetpackButton?.Object.SetActive(false);
        airbagButton?.Object.SetActive(false);
        parachuteButton?.Object.SetActive(false);
        spinButton?.Object.SetActive(false);
        fuelMeter?.SetActive(false);
        steeringMeter?.SetActive(false);
    }

    protected override void Start() => monetizationManager = FindFirst<MonetizationManager>();

    protected override void Update()
    {
        // Runs before the check on powers, so the level-up texts are handled even when there is no
        // character.
        LiftLevelUpTexts(Time.DeltaTime);
        if (powers is null || powers.IsDestroyed)
        {
            return;
        }

        jetpackFuelLeft = powers.jetpackFuel;
        if (jetpackMeter is not null && jetpackFuelMax > 0f)
        {
            jetpackMeter.FillAmount = jetpackFuelLeft / jetpackFuelMax;
        }

        if (jetpackFuelText is not null)
        {
            // One decimal: the tank is burnt in steps of a hundredth, and a float's own digits ("2.000001")
            // say nothing to a player. A drop left is shown as one tenth, not as an empty "0.0".
            var shown = jetpackFuelLeft > 0f ? MathF.Max(MathF.Round(jetpackFuelLeft, 1, MidpointRounding.AwayFromZero), 0.1f) : jetpackFuelLeft;
            shown.TryFormat(fuelBuffer, out var written, "F1", Device.Culture);
            jetpackFuelText.Block.SetText(fuelBuffer.AsSpan(0, written));
        }

        // An empty tank is left out, as the branch below deals with it. The volume and pitch are
        // set again each frame to follow the settings and the time scale, but Play is called only
        // when the source is silent, or the sound would keep restarting.
        if (jetpackFuelLeft > 0f && jetpackFuelLeft < lowFuelThreshold * jetpackFuelMax)
        {
            if (jetpackAudio is not null)
            {
                jetpackAudio.Volume = SoundVolume.sfxVolume * 0.2f;
                jetpackAudio.Pitch = Time.TimeScale;
                if (!jetpackAudio.IsPlaying)
                {
                    jetpackAudio.Play();
                }
            }

            lowFuelIndicator?.SetActive(true);
        }

        if (jetpackFuelLeft <= 0f)
        {
            if (jetpackActive)
            {
                jetpackFuelText?.Block.SetText("0");
                DisableJetpack();
            }

            powers.StopSmoke();
        }
        else if (!jetpackActive)
        {
            powers.StopSmoke();
        }

        if (powers.jetpack is null)
        {
            jetpackButton?.Object.SetActive(false);
        }

        if (powers.airbag is null)
        {
            airbagButton?.Object.SetActive(false);
        }

        if (powers.parachute is null)
        {
            parachuteButton?.Object.SetActive(false);
        }

        // Comes last so that it overrides any volume set earlier in this frame, including by
        // DisableJetpack.
        if (LevelController.gameState != LevelController.GameState.play && jetpackAudio is not null)
        {
            jetpackAudio.Volume = 0f;
        }
    }

    private static void Tint(Button button, Color color)
    {
        var image = button.Object.GetComponent<UIImage>();
        if (image is not null)
        {
            image.Color = color;
        }
    }

    private void SetCount(string text)
    {
        if (counttext is not null)
        {
            counttext.Text = text;
        }
    }
}
