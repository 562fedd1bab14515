using Brindle.Platform.Core;

namespace Brindle.Services;

/// <summary>
/// Tells the player on screen what would otherwise only reach the log: that their progress could not be saved
/// (once, until a save succeeds again), or that a damaged save was set aside when the game started.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Real seconds a notice stays up.</summary>
    public const float ShownSeconds = 8f;

    public SceneObject? panel;
    public SceneObject? failedText;
    public SceneObject? damagedText;

    protected override void Update()
    {
        var run = GameRun.Current;
        var prefs = Prefs;
        if (!prefs.LastSaveFailed)
        {
            run.saveFailureTold = false; // a later failure is news again
            if (run.saveNoticeIsFailure)
            {
                run.saveNoticeLeft = 0f; // saved after all: nothing to tell any more
            }
        }

        var damageToTell = !run.damagedSaveTold && (prefs.SetAsideFiles > 0 || prefs.SetAsideEntries > 0);
        if (run.saveNoticeLeft <= 0f && !damageToTell && (!prefs.LastSaveFailed || run.saveFailureTold))
        {
            Show(panel, false); // the usual frame: nothing to tell
            return;
        }

        // The privacy card of a first start sits where the notice goes: the notice waits until it is answered.
        if (FindByName(ControlNames.ConsentDialog) is { ActiveInHierarchy: true })
        {
            Show(panel, false);
            return;
        }

        if (prefs.LastSaveFailed && !run.saveFailureTold)
        {
            Tell(run, failure: true);
        }
        else if (run.saveNoticeLeft <= 0f && damageToTell)
        {
            Tell(run, failure: false);
        }
        else
        {
            run.saveNoticeLeft = MathF.Max(0f, run.saveNoticeLeft - Time.UnscaledDeltaTime);
        }

        var shown = run.saveNoticeLeft > 0f;
        Show(panel, shown);
        Show(failedText, shown && run.saveNoticeIsFailure);
        Show(damagedText, shown && !run.saveNoticeIsFailure);
    }

    private static void Tell(GameRun run, bool failure)
    {
        if (failure)
        {
            run.saveFailureTold = true;
        }
        else
        {
            run.damagedSaveTold = true;
        }

        run.saveNoticeIsFailure = failure;
        run.saveNoticeLeft = ShownSeconds;
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj is not null && obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
