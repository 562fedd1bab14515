/*
 * Turns elapsed time into a progress fraction and derives both the image's colour and the object's
 * local scale from it.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Meta;

/// <summary>Runs an image through a colour gradient and from one scale to another over <see cref="duration"/>, once or round and round.</summary>
public sealed class ImageFader : Component
{
    public float startTime;
    public bool loop = true;
    public float duration = 1f;
    public Gradient colorOverTime = new();
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;
    public float progress;

    private bool started;
    private Graphic? image;

    protected override void OnEnable()
    {
        // Only the first enable applies startTime, a fraction of the run; later enables resume at
        // the progress reached.
        if (!started)
        {
            started = true;
            progress = startTime;
            image = GetComponent<Graphic>();
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        // With duration 2, a dt of 0.5 adds 0.25; a duration of zero or less completes the run in
        // one step.
        progress += duration > 0f ? dt / duration : 1f;
        var p = Math.Clamp(progress, 0f, 1f);
        if (image is not null)
        {
            image.Color = colorOverTime.Evaluate(p);
        }

        Transform.LocalScale = startScale + ((endScale - startScale) * p);
        // Tested after drawing, so the end state shows before the restart; the overshoot is
        // dropped.
        if (loop && progress > 1f)
        {
            progress = 0f;
        }
    }
}
