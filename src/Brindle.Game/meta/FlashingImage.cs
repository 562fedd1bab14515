using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>Blinks an image: shown for <see cref="showTime"/>, hidden for <see cref="pauseTime"/>, over and over.</summary>
public sealed class FlashingImage : Component
{
    public float showTime = 0.5f;
    public float pauseTime = 0.25f;
    public float timeElapsed;

    /// <summary>Blink on real time, through the pause and slow motion (the game's own clock otherwise).</summary>
    public bool realTime;

    // Room made with the object, so a warning that first shows mid-flight makes no garbage.
    private readonly List<Graphic> images = new(8);

    public bool Shown { get; private set; } = true;

    protected override void Start() => Object.GetComponentsInChildren(images, includeInactive: true);

    protected override void Update() => Step(realTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    public void Step(float dt)
    {
        if (Services.ComfortOptions.ReducedMotion(Engine.Prefs))
        {
            // With reduced motion the warning stays on, steady.
            if (!Shown)
            {
                SetShown(true);
            }

            return;
        }

        timeElapsed += dt;
        if (Shown && timeElapsed > showTime)
        {
            SetShown(false);
        }
        else if (!Shown && timeElapsed > pauseTime)
        {
            SetShown(true);
        }
    }

    private void SetShown(bool shown)
    {
        Shown = shown;
        timeElapsed = 0f;
        for (int i = 0; i < images.Count; i++)
        {
            images[i].Enabled = shown;
        }
    }

    protected override void OnDisable()
    {
        // Switched off mid-blink, it comes back shown.
        if (!Shown)
        {
            SetShown(true);
        }
    }
}
