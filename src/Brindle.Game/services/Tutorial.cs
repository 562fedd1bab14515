using Brindle.Platform.Core;

namespace Brindle.Services;

/// <summary>
/// The first flight's guide. Only the tutorial scene holds one; the flight code already asks it what
/// it needs, and its lessons come with the tutorial itself.
/// </summary>
public sealed class Tutorial : Component
{
    public int spincounter;
    public bool dontContinue;
    public bool rightDirection;
    public SceneObject? triggerPause;

    public void StartTutorial()
    {
    }

    public void DisablePlayerControls()
    {
    }

    public void GrannyAnimationIdle()
    {
    }

    public void ToggleSlingAimline(bool on)
    {
    }

    public void ToggleFlyLine(bool on)
    {
    }

    public void ToggleFlyLineRed(bool on)
    {
    }

    public void GrannyTutorialOver()
    {
    }

    public void GrannyAnimationExit()
    {
    }
}
