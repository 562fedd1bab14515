/*
 * Steps the character's powers in FixedUpdate according to the shared LevelController.gameState:
 * in play it thrusts or coasts and then auto-corrects the body's attitude, and in win it shuts
 * down the parachute and airbag. The Enable and Disable methods flip the flags those steps test,
 * while fuel and the power times are public fields that the steps only spend. Start looks up the
 * scene objects the rest relies on and puts the three powers in their off state. EnableAirbag
 * records the joint limits that DisableAirbag later restores, so the two work as a pair.
 */
using Brindle.Flight;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Character;

/// <summary>
/// The character's powers as physics: a fuel-limited jetpack (one second of fuel per second of thrust), the
/// auto-correct that turns an upside-down character back, the spin, the parachute and the airbag, with their
/// flames, smoke and sounds.
/// </summary>
public sealed class PlayerPowers : Component
{
    /// <summary>Break limit every rag-doll joint is raised to while the airbag is inflated.</summary>
    public const float AirbagJointLimit = 5100000f;

    public bool jetpackEnabled;
    public bool parachuteEnabled;
    public bool airbagEnabled;
    /// <summary>
    /// Seconds spent upside down since the body last passed through the desired window; only
    /// AutoCorrect changes it.
    /// </summary>
    public float countTime;
    public Vector3 desiredDirection = new(1f, 1f, 0f);
    public Vector3 undesiredDirection = new(-1f, -1f, 0f);
    /// <summary>
    /// Latch of the auto-correct: once set, AutoCorrect adds torque on each step until the body is
    /// in the desired window.
    /// </summary>
    public bool flag1;
    public float jetpackForce;
    public float jetpackFuel;
    public float spinAmount = 100f;
    public float parachuteTime;
    public Vector2 parachuteForce;
    public float airbagTime;
    public Rigidbody[] bodies = Array.Empty<Rigidbody>();
    public Rigidbody? jetpack;
    public SceneObject? jetpackPosition;
    public SceneObject? parachute;
    public SceneObject? parachutePosition;
    public SceneObject? airbag;
    public ParticleEffect? jetpackSmoke;
    public ParticleEffect? jetpackFlame;
    public SceneObject? jetpackTrailPrototype;
    public Vector2 touchPos;
    public AudioSource? jetpackAudio;
    public AudioSource? powersAudio;
    public Rigidbody? rb;
    public SceneObject? trail;
    public LevelController? mylevelcontrollerscipt;
    public PlayerPowersManager? pmanager;
    public BounceAchievement? bounceAchievement;
    public GlideAchievement? glideAchievement;
    public List<Joint> jointList = new();
    /// <summary>
    /// Entry i of both arrays belongs to entry i of jointList, so the three must be filled
    /// together.
    /// </summary>
    public float[] breakForces = Array.Empty<float>();
    public float[] breakTorques = Array.Empty<float>();
    public float parachuteSize;
    public float steerForceBase = 0.01f;
    public Rigidbody? playerBody;
    public SceneObject? playerHead;

    /// <summary>
    /// Reused by DisableAirbag so that collecting the renderers needs no new list.
    /// </summary>
    private readonly List<Renderer> renderersScratch = new();

    /// <summary>2D cross product: positive when b lies clockwise of a.</summary>
    public static float AngleDir(Vector3 a, Vector3 b) => (a.Y * b.X) - (a.X * b.Y);

    /// <summary>
    /// The head points up and ahead, within 40 degrees of the desired direction on its upper side: the
    /// window in which thrust carries the body on and up (the same window the auto-correct aims for).
    /// </summary>
    public bool HeadUpAndAhead
    {
        get
        {
            if (playerBody is null)
            {
                return false;
            }

            var up = new Vector3(playerBody.Transform.Up, 0f);
            // With the default direction (1, 1, 0) a positive AngleDir needs up.X greater than
            // up.Y, so the window starts just past 45 degrees clockwise of vertical and ends
            // before 85. An up of (0.87, 0.5) passes at 15 degrees; (0.5, 0.87) is equally near
            // but fails on the sign.
            return Angle(desiredDirection, up) < 40f && AngleDir(desiredDirection, up) > 0f;
        }
    }

    /// <summary>The unsigned angle between two vectors in degrees, 0 to 180.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        // A zero-length vector yields 0 instead of a division by zero. The clamp keeps a rounded
        // cosine such as 1.0000001 from turning Acos into NaN, which would fail every comparison
        // made with the result.
        var m = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return m < 1e-15f ? 0f : MathHelper.ToDegrees(MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / m, -1f, 1f)));
    }

    public void EnableSpin() => playerBody?.AddTorque(spinAmount * 10f);

    public void EnableParachute()
    {
        LightPulse();
        if (parachute is not null)
        {
            var at = parachutePosition?.Transform.Position ?? parachute.Transform.Position;
            // Placed and turned to rotation 0 before activation, so it does not come up where it
            // was last left. Without a marker it keeps its own position.
            parachute.Transform.SetPositionAndRotation(at, 0f);
            parachute.SetActive(true);
        }

        PlayPowerSound(pmanager?.parachuteEnableSound);
        parachuteEnabled = true;
        bounceAchievement ??= FindFirst<BounceAchievement>();
        // Opening the parachute ends a bounce in progress, just as thrust does.
        if (bounceAchievement is { bounceInProgress: true })
        {
            bounceAchievement.bounceInProgress = false;
        }

        glideAchievement = FindFirst<GlideAchievement>();
        glideAchievement?.Glide();
        LevelController.parachuteUsed = true;
    }

    public void DisableParachute()
    {
        // Must be tested before the flag is cleared below: the pulse is only for an open parachute
        // closing during play, while the sound is requested on every call.
        if (LevelController.gameState == LevelController.GameState.play && parachuteEnabled)
        {
            LightPulse();
        }

        parachute?.SetActive(false);
        PlayPowerSound(pmanager?.parachuteDisableSound);
        parachuteEnabled = false;
    }

    public void EnableAirbag()
    {
        LightPulse();
        // Outside play the airbag does not inflate; only the pulse and the shieldUsed mark remain.
        if (LevelController.gameState == LevelController.GameState.play)
        {
            airbagEnabled = true;
            airbag?.SetActive(true);
            PlayPowerSound(pmanager?.airbagEnableSound);
            // Rebuilt on each inflation, so joints from an earlier one do not linger and shift the
            // indexes of the saved limits.
            jointList.Clear();
            foreach (var part in bodies)
            {
                var joint = part.Object.GetComponent<Joint>();
                if (joint is not null)
                {
                    jointList.Add(joint);
                }

                var sounds = part.Object.GetComponent<ImpactSounds>();
                if (sounds is not null)
                {
                    sounds.isEnabled = false;
                }
            }

            Log.Debug(jointList.Count + " joints in list");
            breakForces = new float[jointList.Count];
            breakTorques = new float[jointList.Count];
            for (int i = 0; i < jointList.Count; i++)
            {
                // The saved limit is capped, so a joint that was stronger, even one with an
                // infinite limit, comes back at 5100000 and not at its old value. Saving has to
                // precede the overwrite below.
                breakForces[i] = MathF.Min(jointList[i].BreakForce, AirbagJointLimit);
                breakTorques[i] = MathF.Min(jointList[i].BreakTorque, AirbagJointLimit);
                jointList[i].BreakForce = AirbagJointLimit;
                jointList[i].BreakTorque = AirbagJointLimit;
            }
        }

        LevelController.shieldUsed = true;
    }

    public void DisableAirbag()
    {
        airbagEnabled = false;
        if (airbag is not null)
        {
            // The bubble's object stays active but neither collides nor shows.
            var collider = airbag.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = false;
            }

            renderersScratch.Clear();
            airbag.GetComponentsInChildren(renderersScratch, includeInactive: true);
            foreach (var r in renderersScratch)
            {
                r.Enabled = false;
            }
        }

        PlayPowerSound(pmanager?.airbagDisableSound);
        for (int i = 0; i < jointList.Count; i++)
        {
            var joint = jointList[i];
            // Joints that broke or were destroyed in the meantime are skipped. If the airbag was
            // never inflated the list is empty and nothing is restored.
            if (!joint.IsDestroyed && !joint.IsBroken && i < breakForces.Length)
            {
                joint.BreakForce = breakForces[i];
                joint.BreakTorque = breakTorques[i];
            }
        }

        foreach (var part in bodies)
        {
            var sounds = part.Object.GetComponent<ImpactSounds>();
            if (sounds is not null)
            {
                sounds.isEnabled = true;
            }
        }
    }

    public void StartSmoke()
    {
        // Thrust calls this on every low-fuel step, so the test keeps the effect from being
        // started over each time.
        if (jetpackSmoke is not null && !jetpackSmoke.IsPlaying)
        {
            jetpackSmoke.Play();
        }
    }

    public void StopSmoke() => jetpackSmoke?.Stop();

    public void Vibrate()
    {
        // The threshold is a fraction of the maximum: with 0.25 and a maximum of 8, pulses come at
        // 2 or more and stop below that, where Thrust starts the smoke instead.
        if (pmanager is not null && pmanager.jetpackFuelLeft >= pmanager.lowFuelThreshold * pmanager.jetpackFuelMax)
        {
            LightPulse();
        }
    }

    protected override void Start()
    {
        pmanager = FindFirst<PlayerPowersManager>();
        pmanager?.steeringMeter?.SetActive(true);
        jetpackEnabled = false;
        jetpackFlame?.Stop();
        if (jetpackAudio is not null && pmanager is not null)
        {
            jetpackAudio.Clip = pmanager.jetpackSound;
        }

        airbagEnabled = false;
        airbag?.SetActive(false);
        parachuteEnabled = false;
        if (parachute is not null)
        {
            // Starts at nothing because ParachuteStep grows it from parachuteSize once it opens.
            parachute.Transform.LocalScale = Vector3.Zero;
            parachute.SetActive(false);
        }

        bounceAchievement = FindFirst<BounceAchievement>();
        glideAchievement = FindFirst<GlideAchievement>();
        playerBody = FindWithTag("PlayerBody")?.GetComponent<Rigidbody>();
        // These assignments replace any values set before Start, including the directions that
        // define the auto-correct window.
        spinAmount = 100f;
        desiredDirection = new Vector3(1f, 1f, 0f);
        undesiredDirection = new Vector3(-1f, -1f, 0f);
        mylevelcontrollerscipt = FindFirst<LevelController>();
    }

    protected override void FixedUpdate()
    {
        var state = LevelController.gameState;
        var dt = Time.DeltaTime;
        if (state == LevelController.GameState.win)
        {
            if (jetpackAudio is not null)
            {
                jetpackAudio.Volume = 0f;
            }

            // This branch runs on every step of the win state; the flags make each shutdown happen
            // once.
            if (airbagEnabled)
            {
                DisableAirbag();
            }

            if (parachuteEnabled)
            {
                DisableParachute();
            }
        }

        if (state == LevelController.GameState.play)
        {
            // Fuel may end slightly below zero: with 0.01 left and a step of 0.02, Thrust still
            // pushes at full force and leaves -0.01, and the next step switches the jetpack off
            // here. Refuelling alone does not restart it, since the flag stays cleared.
            if (jetpackFuel <= 0f)
            {
                jetpackEnabled = false;
            }

            if (jetpackFuel > 0f && jetpackEnabled)
            {
                Thrust(dt);
            }
            else
            {
                Coast();
            }

            AutoCorrect(dt);
        }

        // The "or" belongs to the pattern, so parachuteEnabled is required in both states.
        if (state is LevelController.GameState.play or LevelController.GameState.win && parachuteEnabled)
        {
            ParachuteStep(dt);
        }

        // Kept outside the state tests, so the airbag also runs down when play has ended without a
        // win. airbagTime must be above zero by the first step or it deflates at once.
        if (airbagEnabled)
        {
            airbagTime -= dt;
            if (airbagTime <= 0f)
            {
                DisableAirbag();
            }
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Keys.O))
        {
            Log.Debug("enabled");
            playerBody?.AddTorque(spinAmount * 10f);
        }

        // In the win state FixedUpdate calls neither Thrust nor Coast, so a flame lit by the last
        // thrust has to be hidden here.
        if (LevelController.gameState == LevelController.GameState.win && jetpackFlame is not null)
        {
            jetpackFlame.Object.SetActive(false);
        }
    }

    /// <summary>
    /// Undoes on each step without thrust what Thrust switched on: flame, sound, steering meter and
    /// the rotation freeze, which would otherwise keep the body from turning.
    /// </summary>
    private void Coast()
    {
        if (jetpackFlame is not null)
        {
            jetpackFlame.Stop();
            jetpackFlame.Object.SetActive(false);
        }

        if (jetpackAudio is not null)
        {
            // Muted, not stopped: Thrust only has to raise the volume again if the source is still
            // playing.
            jetpackAudio.Volume = 0f;
        }

        pmanager?.steeringMeter?.SetActive(false);
        if (playerBody is not null)
        {
            playerBody.FreezeRotation = false;
        }
    }

    private void Thrust(float dt)
    {
        PlaceSteeringIndicator();
        var p = jetpackPosition?.Transform.Position ?? Vector3.Zero;
        // The body found in Start may be gone by now, so it is looked up again by tag.
        if (playerBody is null || playerBody.IsDestroyed)
        {
            playerBody = FindWithTag("PlayerBody")?.GetComponent<Rigidbody>();
        }

        if (pmanager is not null && pmanager.stopSpinWhenThrottling && playerBody is not null)
        {
            playerBody.AngularVelocity = 0f;
            playerBody.FreezeRotation = true;
        }

        var u = jetpackPosition?.Transform.Up ?? Vector2.UnitY;
        // Scaled by the step time, so the push per second does not depend on the step length: a
        // force of 5 at a step of 0.02 gives 10. It acts at the jetpack's position, so off the
        // centre of mass it can also turn the body.
        var push = jetpackForce * 100f * dt;
        jetpack?.AddForceAtPosition(new Vector2(u.X * push, u.Y * push), new Vector2(p.X, p.Y));
        jetpackFuel -= dt;

        if (jetpackFlame is not null)
        {
            jetpackFlame.Object.SetActive(true);
            if (!jetpackFlame.IsPlaying)
            {
                jetpackFlame.Play();
            }
        }

        if (jetpackAudio is not null)
        {
            jetpackAudio.Volume = SoundVolume.sfxVolume;
            if (!jetpackAudio.IsPlaying)
            {
                jetpackAudio.Play();
            }
        }

        if (bounceAchievement is { bounceInProgress: true })
        {
            bounceAchievement.bounceInProgress = false;
        }

        if (glideAchievement is { glideInProgress: true })
        {
            glideAchievement.glideInProgress = false;
        }

        LevelController.jetpackUsed = "yes";
        // Low fuel is judged by the manager's jetpackFuelLeft, not by the jetpackFuel spent above.
        if (pmanager is not null && pmanager.jetpackFuelLeft > 0f && pmanager.jetpackFuelLeft < pmanager.lowFuelThreshold * pmanager.jetpackFuelMax)
        {
            StartSmoke();
        }
    }

    private void PlaceSteeringIndicator()
    {
        var meter = pmanager?.steeringMeter;
        var rect = meter?.GetComponent<UIRect>();
        if (meter is null || rect is null)
        {
            return;
        }

        meter.SetActive(true);
        var canvas = meter.Transform.Root.Object.GetComponent<Canvas>();
        var w = canvas?.ReferenceResolution.X ?? 1920f;
        var screen = Engine.Screen;
        // Converts screen pixels to canvas units measured from the middle: on a 1920 wide canvas
        // and a screen 960 wide, a touch at 480 gives 0 and one at 0 gives -960.
        rect.AnchoredPosition = new Vector2((w * touchPos.X / screen.Width) - (w * 0.5f), 0f);
        // Maps the touch height to -1 to 1 with a dead zone around the middle. On a screen 1080
        // high, 810 gives 0.5 and half fills the up arrow, while 600 gives about 0.11 and leaves
        // both empty.
        var v = (touchPos.Y / screen.Height * 2f) - 1f;
        if (MathF.Abs(v) < 0.25f)
        {
            v = 0f;
        }

        // The manager cannot be null here, because the meter was read from it and has passed the
        // null test.
        if (pmanager!.upArrowMeter is not null)
        {
            pmanager.upArrowMeter.FillAmount = Math.Clamp(v, 0f, 1f);
        }

        if (pmanager.downArrowMeter is not null)
        {
            pmanager.downArrowMeter.FillAmount = Math.Clamp(-v, 0f, 1f);
        }
    }

    private void AutoCorrect(float dt)
    {
        if (playerBody is null)
        {
            return;
        }

        var up = playerBody.Transform.Up;
        var u = new Vector3(up, 0f);
        // Under 90 degrees from the default (-1, -1, 0) means up.X + up.Y is negative. Time is not
        // reset on leaving this half, only in the desired window, so two spells of 1.5 seconds
        // without reaching it add up to 3 and trigger the correction.
        if (Angle(undesiredDirection, u) < 90f && pmanager is not null && pmanager.spinAutoCorrect)
        {
            countTime += dt;
            if (countTime > 2.5f)
            {
                flag1 = true;
            }
        }
        else if (Angle(desiredDirection, u) < 40f && AngleDir(desiredDirection, u) > 0f)
        {
            countTime = 0f;
        }

        // Stands apart from the count, so a correction under way goes on even if the body has left
        // the undesired half or spinAutoCorrect is switched off.
        if (flag1)
        {
            playerBody.AddTorque(15f);
            var now = new Vector3(playerBody.Transform.Up, 0f);
            if (Angle(desiredDirection, now) < 40f && AngleDir(desiredDirection, now) > 0f)
            {
                flag1 = false;
            }
        }
    }

    private void ParachuteStep(float dt)
    {
        // Full size takes a quarter of a second: a step of 0.02 adds 0.08, so 13 steps from zero.
        parachuteSize = Math.Clamp(parachuteSize + (dt * 4f), 0f, 1f);
        if (parachute is not null)
        {
            parachute.Transform.LocalScale = new Vector3(parachuteSize, parachuteSize, parachuteSize);
        }

        // parachuteTime must exceed one step when the parachute opens, or it closes again on its
        // first step.
        parachuteTime -= dt;
        if (parachuteTime <= 0f)
        {
            DisableParachute();
        }

        parachute?.GetComponent<Rigidbody>()?.AddForce(parachuteForce * 100f * dt);
    }

    private void PlayPowerSound(AudioClip? clip)
    {
        if (powersAudio is null)
        {
            return;
        }

        powersAudio.Clip = clip;
        powersAudio.Volume = SoundVolume.sfxVolume;
        // For a Random.Value from 0 to 1 the factor runs from 0.85 to 1.15, so repeated sounds
        // differ a little; the time scale lowers the pitch in slow motion.
        powersAudio.Pitch = Time.TimeScale * (1f + ((Random.Value - 0.5f) * 0.3f));
        // A null clip still replaces the previous one but starts nothing.
        if (clip is not null)
        {
            powersAudio.Play();
        }
    }

    private void LightPulse()
    {
        // The player's haptic setting is checked here, so the callers need not test it.
        if (GameManager.hapticFeedback)
        {
            Engine.Haptics.LightImpact();
        }
    }
}
