using System.Collections;
using Brindle.Character;
using Brindle.Flight;
using Brindle.Platform.Animation;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Platform.Routines;
using Microsoft.Xna.Framework;

namespace Brindle.Services;

/// <summary>
/// The first flight's guide. It counts the swing's passes and lets go of the rope only from the fourth one,
/// stops the game to teach the release tap and the jetpack, warns when the character tips backwards, and
/// says a word at the landing. Its pauses are the flight controller's lesson pause toggle; it never sets the
/// pause directly. Every wait runs on real time, so it ends while the game stands still.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Real seconds before the first bubble shows, and before the overlay goes after a pause.</summary>
    public const float FirstBubbleDelay = 1.15f;
    public const float OverlayDelay = 0.1f;

    /// <summary>Real seconds the tipping warning holds the game before it goes on by itself.</summary>
    public const float WarningLength = 4f;

    public const string IdleParameter = "triggeridle";
    public const string ExplainParameter = "triggerexplain";
    public const string ExitParameter = "triggerexit";

    public SceneObject? granny;
    public SceneObject? speechBuble;
    public UIText? speechBubleText;
    public SceneObject? tutorialFinger;
    public SceneObject? tutorialFinger2;
    public SceneObject? tutorialFinger3;
    public SceneObject? tutorialClick1;
    public SceneObject? tutorialClick2;
    public SceneObject? triggerPause;
    public SceneObject? tutorialText;
    public SceneObject? dontPush;
    public SceneObject? disableControls;
    public SceneObject? tutorialButton;
    public SceneObject? playButton;
    public Localization? localizationScript;

    public LevelController? levelControllerScript;
    public SceneObject? aimLineSling;
    public SceneObject? aimLineFly;
    public SceneObject? aimLineFlyRed;
    public SceneObject? playerCharacter;
    public PlayerPowers? playerPowersScript;
    public LongJump? longJumpScript;
    public Animator? grannyAnimation;
    public int spincounter;
    public int pauseCounter;
    public bool dontContinue;
    public bool rightDirection;
    public Vector3 desiredDirection;
    public Vector3 unDesiredDirection;

    /// <summary>How long the fly lines reach from the head, in world units.</summary>
    public float flyLineLength = 3.2f;

    private readonly WaitForRealSeconds bubbleWait = new(FirstBubbleDelay);
    private readonly WaitForRealSeconds overlayWait = new(OverlayDelay);
    private readonly WaitForRealSeconds warningWait = new(WarningLength);
    private Routine? warning;

    /// <summary>Positive when <paramref name="b"/> points clockwise of <paramref name="a"/>.</summary>
    public static float AngleDir(Vector2 a, Vector2 b) => (a.Y * b.X) - (a.X * b.Y);

    /// <summary>The angle between two directions in degrees, 0 … 180.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths <= 0f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f);
        return MathHelper.ToDegrees(MathF.Acos(cos));
    }

    public void ActivateTutorial()
    {
        grannyAnimation = granny?.GetComponent<Animator>() ?? granny?.GetComponentInChildren<Animator>(includeInactive: true);
        aimLineSling = FindWithTag("AimLineSling");
        aimLineFly = FindWithTag("AimLineFly");
        aimLineFlyRed = FindWithTag("AimLineFlyRed");
        playerCharacter = FindByName("dummy_head");
        playerPowersScript = FindFirst<PlayerPowers>();
        longJumpScript = FindFirst<LongJump>();
        levelControllerScript ??= FindFirst<LevelController>();
        if (longJumpScript is not null)
        {
            longJumpScript.controlsEnabled = false;
        }

        unDesiredDirection = new Vector3(-1f, 1f, 0f);
        desiredDirection = new Vector3(1f, 1f, 0f);
        triggerPause?.SetActive(true);
        tutorialText?.SetActive(true);
        disableControls?.SetActive(true);
    }

    /// <summary>The character's body went through the counting trigger once more.</summary>
    public void Count()
    {
        if (spincounter == 0)
        {
            granny?.SetActive(true);
            SetBubbleText(TextKeys.Bubble1);
            StartRoutine(ShowBubbleLater());
        }
        else if (spincounter == 3)
        {
            SetBubbleText(TextKeys.Bubble2);
            if (longJumpScript is not null)
            {
                longJumpScript.controlsEnabled = true;
            }

            ToggleSlingAimline(true);
            TogglePause();
            StartRoutine(HideOverlayLater());
        }

        spincounter++;
    }

    public void ToggleSlingAimline(bool activate)
    {
        tutorialFinger?.SetActive(activate);
        tutorialClick1?.SetActive(activate);
        ShowLine(aimLineSling, activate);
    }

    public void ToggleFlyLine(bool activate)
    {
        ShowLine(aimLineFly, activate);
        tutorialFinger2?.SetActive(activate);
        tutorialClick2?.SetActive(activate);
    }

    public void ToggleFlyLineRed(bool activate)
    {
        disableControls?.SetActive(true);
        ShowLine(aimLineFlyRed, activate);
        tutorialFinger3?.SetActive(activate);
        dontPush?.SetActive(activate);

        // One warning timer at a time, and only for a warning that is shown: a pan that takes the warning
        // down must not leave a timer behind that stops the game again four seconds later.
        if (activate)
        {
            StopRoutine(warning);
            warning = StartRoutine(EndWarningLater());
        }
    }

    public void PauseTutorial()
    {
        ToggleFlyLine(true);
        TogglePause();
        StartRoutine(HideOverlayLater());
        SetBubbleText(TextKeys.Bubble3);
        pauseCounter++;
    }

    public void PauseTutorialNoFly()
    {
        ToggleFlyLineRed(true);
        TogglePause();
        SetBubbleText(TextKeys.Bubble4);
        pauseCounter++;
    }

    public void UnPauseTutorial()
    {
        TogglePause();
        pauseCounter++;
    }

    public void DisablePlayerControls() => disableControls?.SetActive(true);

    public void GrannyAnimationIdle()
    {
        speechBuble?.SetActive(false);
        SetState(IdleParameter);
    }

    public void GrannyAnimationExplain()
    {
        speechBuble?.SetActive(true);
        SetState(ExplainParameter);
    }

    public void GrannyAnimationExit()
    {
        speechBuble?.SetActive(false);
        SetState(ExitParameter);
    }

    public void GrannyTutorialOver()
    {
        // The lessons are over: their marks go, so that the result card reads clearly.
        ToggleSlingAimline(false);
        ToggleFlyLine(false);
        ShowLine(aimLineFlyRed, false);
        tutorialFinger3?.SetActive(false);
        dontPush?.SetActive(false);
        tutorialText?.SetActive(false);
        speechBuble?.SetActive(true);
        SetBubbleText(TextKeys.Bubble6);
        tutorialButton?.SetActive(false);
        playButton?.SetActive(true);
        SetState(ExplainParameter);
    }

    /// <summary>The tutorial has been seen: the next start goes straight to the flight.</summary>
    public void TutorialWatched()
    {
        Prefs.SetInt(StoredKeys.TutorialDone, 1);
        GameManager.SaveProgress();
    }

    protected override void Start() => levelControllerScript ??= FindFirst<LevelController>();

    protected override void Update()
    {
        // Only in flight: after the landing a lean is no lesson, and the bubble keeps its last word.
        if (LevelController.gameState != LevelController.GameState.play || longJumpScript is null || longJumpScript.IsDestroyed
            || !longJumpScript.detached || playerCharacter is null || playerCharacter.IsDestroyed)
        {
            return;
        }

        WatchAttitude(playerCharacter.Transform.Up);
    }

    protected override void LateUpdate()
    {
        if (playerCharacter is null || playerCharacter.IsDestroyed)
        {
            return;
        }

        var head = playerCharacter.Transform.Position;
        AimFrom(aimLineFly, head, desiredDirection, flyLineLength);
        AimFrom(aimLineFlyRed, head, unDesiredDirection, flyLineLength);
    }

    /// <summary>The lessons that the character's lean brings on, once released; u is the head's up.</summary>
    public void WatchAttitude(Vector2 u)
    {
        var d = new Vector2(desiredDirection.X, desiredDirection.Y);
        var e = new Vector2(unDesiredDirection.X, unDesiredDirection.Y);
        var running = !Paused;
        if (Angle(d, u) < 60f && running && pauseCounter % 2 == 0 && AngleDir(d, u) > 0f)
        {
            PauseTutorial();
            tutorialFinger3?.SetActive(false);
            GrannyAnimationExplain();
            rightDirection = true;
            dontPush?.SetActive(false);
            return;
        }

        if (!(Angle(e, u) < 20f && running && pauseCounter == 1 && AngleDir(d, u) < 0f))
        {
            return;
        }

        dontContinue = true;
        playerPowersScript?.jetpackAudio?.Stop();
        if (Angle(e, u) < 10f)
        {
            GrannyAnimationExplain();
            rightDirection = false;
            PauseTutorialNoFly();
        }
    }

    private bool Paused => levelControllerScript is { paused: true };

    private void TogglePause() => levelControllerScript?.LessonPause();

    private IEnumerator ShowBubbleLater()
    {
        yield return bubbleWait;
        speechBuble?.SetActive(true);
    }

    private IEnumerator HideOverlayLater()
    {
        yield return overlayWait;
        disableControls?.SetActive(false);
    }

    private IEnumerator EndWarningLater()
    {
        yield return warningWait;
        warning = null;
        ShowLine(aimLineFlyRed, false);
        dontContinue = false;

        // The warning's own pause ends here. When the player has already gone on (the pause button), the
        // toggle would stop the game again instead, with nothing left to start it: it is left out then. Nor
        // does the warning end a pause the player has made since, with its card up.
        if (Paused && levelControllerScript is { PausedByPlayer: false })
        {
            TogglePause();
        }
    }

    private void SetBubbleText(string key)
    {
        if (speechBubleText is not null)
        {
            localizationScript ??= FindFirst<Localization>();
            speechBubleText.Text = localizationScript is not null ? localizationScript.GetLocalizedValue(key) : key;
        }
    }

    private void SetState(string parameter)
    {
        if (grannyAnimation is null)
        {
            return;
        }

        grannyAnimation.SetBool(IdleParameter, parameter == IdleParameter);
        grannyAnimation.SetBool(ExplainParameter, parameter == ExplainParameter);
        grannyAnimation.SetBool(ExitParameter, parameter == ExitParameter);
    }

    private static void ShowLine(SceneObject? line, bool show)
    {
        if (line?.GetComponent<LineRenderer>() is { } renderer)
        {
            renderer.Enabled = show;
        }
    }

    private static void AimFrom(SceneObject? line, Vector3 from, Vector3 direction, float length)
    {
        if (line?.GetComponent<LineRenderer>() is not { Enabled: true } renderer)
        {
            return;
        }

        var along = new Vector2(direction.X, direction.Y);
        if (along.LengthSquared() <= 0f)
        {
            return;
        }

        along.Normalize();
        renderer.SetPosition(0, from);
        renderer.SetPosition(1, from + new Vector3(along * length, 0f));
    }
}
