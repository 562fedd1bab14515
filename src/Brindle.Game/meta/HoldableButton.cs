using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>
/// A button that repeats its click while it is held down, besides the click on release. With no delay and no
/// rate it repeats on every frame; a buy button waits <see cref="repeatDelay"/> before its first repeat and
/// then repeats every <see cref="repeatRate"/>, so one press buys once and a held one keeps buying at a pace
/// the eye can follow. Both are on real time: the menus work the same in slow motion and while paused.
/// </summary>
public class HoldableButton : Button
{
    /// <summary>Real seconds held before the first repeat; 0 repeats from the first held frame.</summary>
    public float repeatDelay;

    /// <summary>Real seconds between repeats once they have begun; 0 repeats on every frame.</summary>
    public float repeatRate;

    private bool held;
    private float heldFor;
    private float nextRepeat;

    /// <summary>Repeats fired since the pointer went down (0 when it is up).</summary>
    public int Repeats { get; private set; }

    protected override void Update()
    {
        base.Update();
        if (!IsPressed)
        {
            held = false;
            Repeats = 0;
            return;
        }

        if (!held)
        {
            // The frame the press began counts as no time held.
            (held, heldFor, nextRepeat, Repeats) = (true, 0f, MathF.Max(0f, repeatDelay), 0);
        }
        else
        {
            heldFor += Time.UnscaledDeltaTime;
        }

        if (heldFor < nextRepeat)
        {
            return;
        }

        // At most one repeat a frame; after a long frame the next repeat is a whole period away, not a burst.
        var rate = MathF.Max(0f, repeatRate);
        nextRepeat = MathF.Max(nextRepeat + rate, heldFor + (rate * 0.5f));
        Repeats++;
        Press();
    }
}
