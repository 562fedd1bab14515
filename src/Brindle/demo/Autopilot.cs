using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Input;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brindle.Demo;

/// <summary>
/// Plays flights by itself, the way a player would: it reads the game's objects to decide and acts only
/// through the input layer, with a finger of its own (<see cref="PointerSource.Scripted"/>) that presses
/// the buttons on screen and holds the sky for the jetpack. It presses Play, lets go of the rope on the way
/// up at the front of the circle, thrusts in bursts while the body points up and ahead, spins, opens the
/// parachute and the airbag when it has them and they help, then collects the coins and flies again. On a
/// first start it answers the privacy card with analytics off: nobody was asked, and skips the tutorial.
/// It lives across scene loads and finds the scene's objects again after each one. Nothing is allocated
/// per frame.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Lets go once the swing is this share of its top speed, on the way up and ahead.</summary>
    public float releaseSpeedShare = 0.9f;

    /// <summary>On the way up, the climb must be at least this share of the forward speed.</summary>
    public float releaseClimbRatio = 0.6f;

    /// <summary>Seconds a jetpack burst lasts, and the pause between two bursts.</summary>
    public float burstLength = 0.5f;

    public float burstPause = 0.1f;

    /// <summary>The thrust direction must lean forward and up by at least these components (unit vector).</summary>
    public float thrustMinForward = 0.15f;

    public float thrustMinUp = 0.5f;

    /// <summary>A spin is pressed only when the body turns slower than this (degrees a second), this long apart.</summary>
    public float spinMaxTurnRate = 45f;

    public float spinInterval = 1.5f;

    /// <summary>The parachute opens once the fuel is gone and the fall is faster than this.</summary>
    public float parachuteFallSpeed = 4f;

    /// <summary>The airbag inflates when the body falls faster than this below this altitude.</summary>
    public float airbagFallSpeed = 8f;

    public float airbagAltitude = 12f;

    /// <summary>Real seconds between two presses on a menu, as a person takes to read it.</summary>
    public float menuPause = 0.4f;

    /// <summary>
    /// Flies as a newcomer does: lets go of the rope too early and too late, in turn, and holds the jetpack
    /// from the release until the fuel is gone whatever the body's attitude; no spins. The parachute and the
    /// airbag it uses like anyone, once their buttons are there.
    /// </summary>
    public bool novice;

    /// <summary>The newcomer lets go when the swing's travel has turned this far above the horizontal (degrees): early, then late.</summary>
    public float noviceEarlyAngle = 10f;

    public float noviceLateAngle = 45f;

    /// <summary>
    /// Asked on the result once the coins are collected, before Fly again is pressed: the time to spend them.
    /// While it answers false the autopilot waits.
    /// </summary>
    public Func<bool>? betweenFlights;

    private Vector2 clickAt;
    private bool clickUpDue;
    private bool holding;
    private Vector2 holdAt;
    private bool holdMoveDue;
    private float holdFor;
    private float wait;
    private float spinWait;
    private int lastScene = -1;
    private int lastLoad = -1;
    private LevelController.GameState lastState;

    private LevelController? level;
    private LongJump? swing;
    private PlayerPowers? powers;
    private PlayerPowersManager? powersManager;
    private DistanceMeter? meter;
    private Rigidbody? torso;
    private Button? play;
    private Button? claim;
    private Button? flyAgain;
    private Button? consentOk;
    private Toggle? consentSwitch;
    private Button? rateLater;
    private Button? skipTutorial;
    private Button? adDialogClose;
    private Button? advertClose;

    /// <summary>True while it plays.</summary>
    public bool Engaged { get; private set; }

    /// <summary>Results it has seen come up while it played.</summary>
    public int FlightsFinished { get; private set; }

    /// <summary>Its presses so far (a tap, a click or a burst each count once).</summary>
    public int Presses { get; private set; }

    /// <summary>True when the button is on screen, can be pressed and nothing covers its centre.</summary>
    public static bool IsPressable(Engine engine, Selectable? button)
    {
        if (button is null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable)
        {
            return false;
        }

        var rect = button.Object.GetComponent<UIRect>();
        if (rect is null)
        {
            return false;
        }

        var hit = engine.Interface.Raycast(rect.ScreenBounds().Center.ToVector2());
        for (var t = hit?.Object.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == button.Object)
            {
                return true;
            }
        }

        return false;
    }

    public void Engage()
    {
        if (Engaged)
        {
            return;
        }

        Engaged = true;
        wait = menuPause;
        spinWait = 0f;
    }

    /// <summary>Stops at once and lets go of whatever its finger holds.</summary>
    public void Disengage()
    {
        if (!Engaged)
        {
            return;
        }

        Engaged = false;
        if (clickUpDue)
        {
            Input.Enqueue(InputEvent.PointerUp(clickAt, PointerSource.Scripted));
            clickUpDue = false;
        }

        if (holding)
        {
            Input.Enqueue(InputEvent.PointerUp(holdAt, PointerSource.Scripted));
            holding = false;
        }

        holdMoveDue = false;
    }

    protected override void Update()
    {
        if (!Engaged)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (clickUpDue)
        {
            // A press lasts one frame, as a quick click does.
            Input.Enqueue(InputEvent.PointerUp(clickAt, PointerSource.Scripted));
            clickUpDue = false;
            return;
        }

        FindSceneObjects();
        var state = LevelController.gameState;
        if (state != lastState)
        {
            if (state == LevelController.GameState.win && lastState == LevelController.GameState.play)
            {
                FlightsFinished++;
            }

            lastState = state;
        }

        if (holding)
        {
            Thrusting(dt);
            return;
        }

        spinWait -= dt;
        if (wait > 0f)
        {
            wait -= dt;
            return;
        }

        if (level is null || level.paused)
        {
            return;
        }

        // The guided first flight is for a person: the demo skips it and goes on to the flights themselves.
        if (state == LevelController.GameState.play && Scenes.ActiveSceneIndex == SceneIndex.Tutorial
            && TryClick(Named(ref skipTutorial, ControlNames.SkipTutorial), menuPause))
        {
            return;
        }

        switch (state)
        {
            case LevelController.GameState.intro:
                // Nobody was asked, so the demo answers the privacy question the safe way: no analytics.
                if (Named(ref consentSwitch, ControlNames.ConsentSwitch) is { IsOn: true } && TryClick(consentSwitch, menuPause))
                {
                    break;
                }

                if (!TryClick(Named(ref consentOk, ControlNames.ConsentOk), menuPause))
                {
                    TryClick(play, menuPause);
                }

                break;
            case LevelController.GameState.play:
                Fly();
                break;
            case LevelController.GameState.win or LevelController.GameState.claim:
                // An advert's offer is turned down and a showcase closed as soon as it lets itself be.
                if (TryClick(Named(ref adDialogClose, Brindle.Scenes.AdScreens.DialogCloseName), menuPause)
                    || TryClick(Named(ref advertClose, Brindle.Scenes.AdScreens.AdvertCloseName), menuPause))
                {
                    break;
                }

                // The rating prompt can come up when the coins are collected: "later", as most say.
                if (!TryClick(Named(ref rateLater, ControlNames.RateLater), menuPause)
                    && !TryClick(Named(ref claim, ControlNames.Claim), menuPause))
                {
                    var again = Named(ref flyAgain, ControlNames.FlyAgain);
                    if (betweenFlights is null || !IsPressable(Engine, again) || betweenFlights())
                    {
                        TryClick(again, menuPause);
                    }
                }

                break;
        }
    }

    private void FindSceneObjects()
    {
        var scenes = Scenes;
        if (scenes.ActiveSceneIndex == lastScene && scenes.LoadCount == lastLoad && level is { IsDestroyed: false })
        {
            return;
        }

        lastScene = scenes.ActiveSceneIndex;
        lastLoad = scenes.LoadCount;
        level = FindFirst<LevelController>();
        powersManager = FindFirst<PlayerPowersManager>();
        meter = FindFirst<DistanceMeter>();
        play = FindByName(ControlNames.Play)?.GetComponent<Button>();
        swing = null;
        powers = null;
        torso = null;
        claim = null;
        flyAgain = null;
        consentOk = null;
        consentSwitch = null;
        rateLater = null;
        skipTutorial = null;
        adDialogClose = null;
        advertClose = null;
        lastState = LevelController.gameState;
    }

    private void Fly()
    {
        if (swing is null || swing.IsDestroyed)
        {
            swing = FindFirst<LongJump>();
            powers = FindFirst<PlayerPowers>();
            torso = FindWithTag("PlayerBody")?.GetComponent<Rigidbody>();
        }

        if (swing is null || torso is null || torso.IsDestroyed)
        {
            return;
        }

        if (!swing.detached)
        {
            if (ReadyToLetGo(swing, torso))
            {
                Tap();
            }

            return;
        }

        if (powers is null || powers.IsDestroyed)
        {
            return;
        }

        var v = torso.Velocity;
        var altitude = meter?.currentAltitude ?? float.MaxValue;
        if (-v.Y > airbagFallSpeed && altitude < airbagAltitude && TryClick(powersManager?.airbagButton, 0f))
        {
            return;
        }

        if (powers.jetpackFuel <= 0f)
        {
            if (-v.Y > parachuteFallSpeed)
            {
                TryClick(powersManager?.parachuteButton, 0f);
            }

            return;
        }

        if (novice || GoodAttitude())
        {
            BeginBurst();
            return;
        }

        if (spinWait <= 0f && MathF.Abs(torso.AngularVelocity) < spinMaxTurnRate && TryClick(powersManager?.spinButton, 0f))
        {
            spinWait = spinInterval;
        }
    }

    private bool ReadyToLetGo(LongJump rope, Rigidbody body)
    {
        var v = body.Velocity;
        if (novice)
        {
            var travel = MathHelper.ToDegrees(MathF.Atan2(v.Y, v.X));
            var at = FlightsFinished % 2 == 0 ? noviceEarlyAngle : noviceLateAngle;
            return body.Speed > rope.maxVelocity * releaseSpeedShare && v.X > 0f && travel >= at;
        }

        return body.Speed > rope.maxVelocity * releaseSpeedShare && v.X > 0f && v.Y > 0f && v.Y > v.X * releaseClimbRatio;
    }

    /// <summary>The jetpack pushes along the body's up: fire only when that points ahead and up.</summary>
    private bool GoodAttitude()
    {
        var up = powers?.jetpackPosition?.Transform.Up ?? torso!.Transform.Up;
        return up.X > thrustMinForward && up.Y > thrustMinUp;
    }

    private void BeginBurst()
    {
        holdAt = FlightPattern.OpenSky(Engine);
        Input.Enqueue(InputEvent.PointerDown(holdAt, PointerSource.Scripted));
        holding = true;
        holdMoveDue = true;
        holdFor = 0f;
        Presses++;
    }

    private void Thrusting(float dt)
    {
        if (holdMoveDue)
        {
            // The jetpack follows a finger that moves, as a thumb on a screen always does a little.
            Input.Enqueue(InputEvent.PointerMove(holdAt + new Vector2(3f, 2f), PointerSource.Scripted));
            holdMoveDue = false;
        }

        holdFor += dt;
        var over = LevelController.gameState != LevelController.GameState.play || powers is null || powers.IsDestroyed || powers.jetpackFuel <= 0f;
        if (over || (!novice && holdFor >= burstLength))
        {
            Input.Enqueue(InputEvent.PointerUp(holdAt + new Vector2(3f, 2f), PointerSource.Scripted));
            holding = false;
            wait = burstPause;
        }
    }

    private void Tap()
    {
        clickAt = FlightPattern.OpenSky(Engine);
        Input.Enqueue(InputEvent.PointerDown(clickAt, PointerSource.Scripted));
        clickUpDue = true;
        Presses++;
    }

    private bool TryClick(Selectable? button, float pauseAfter)
    {
        if (!IsPressable(Engine, button))
        {
            return false;
        }

        clickAt = button!.Object.GetComponent<UIRect>()!.ScreenBounds().Center.ToVector2();
        Input.Enqueue(InputEvent.PointerDown(clickAt, PointerSource.Scripted));
        clickUpDue = true;
        wait = pauseAfter;
        Presses++;
        return true;
    }

    /// <summary>A button found by its object's name while it is shown, kept until its scene goes.</summary>
    private T? Named<T>(ref T? slot, string name)
        where T : Selectable
    {
        if (slot is { IsDestroyed: false })
        {
            return slot;
        }

        slot = FindByName(name)?.GetComponent<T>();
        return slot;
    }
}
