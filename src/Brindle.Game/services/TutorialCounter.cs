using Brindle.Platform.Core;
using Brindle.Platform.Physics;

namespace Brindle.Services;

/// <summary>A trigger on the swing's path that tells the tutorial each time the character's body comes through.</summary>
public sealed class TutorialCounter : Component, ITriggerEnterHandler
{
    public Tutorial? tutorialScript;

    public void OnTriggerEnter(Collider other)
    {
        // The torso alone: every limb is tagged "Player" too, and one pass must count once.
        if (other.Object.CompareTag("PlayerBody"))
        {
            tutorialScript?.Count();
        }
    }
}
