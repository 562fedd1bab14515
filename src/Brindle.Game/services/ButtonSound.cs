using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Services;

/// <summary>
/// One click player for a list of buttons. It survives scene loads so that a click on a button that loads a
/// scene is heard to its end: each new scene's player takes over, and the old one removes itself as soon as
/// it falls silent.
/// </summary>
public sealed class ButtonSound : Component
{
    /// <summary>The current shared click player.</summary>
    public static ButtonSound? instance { get => GameRun.Current.buttonSound; set => GameRun.Current.buttonSound = value; }

    public List<ButtonSFX> buttons = new();
    public AudioSource? audioSource;
    public bool toBeDestroyed;

    /// <summary>The click of the buttons of a page built after the scene (see <see cref="HookButtonsUnder"/>).</summary>
    public AudioClip? clickClip;

    private readonly List<(Button Button, Action Handler)> hooked = new();

    /// <summary>A button and the sound it makes when clicked.</summary>
    public sealed class ButtonSFX
    {
        public Button? btn;
        public AudioClip? clip;
    }

    /// <summary>Plays a clip on the shared player at the effects volume (a new click cuts off the last).</summary>
    public void PlaySound(AudioClip? audioClip)
    {
        if (audioSource is null || audioClip is null)
        {
            return;
        }

        audioSource.Clip = audioClip;
        SoundVolume.PlayEffect(audioSource);
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } old && !ReferenceEquals(old, this))
        {
            old.toBeDestroyed = true;
        }

        instance = this;
        Object.MarkKeepAlive();
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.PlayOnAwake = false;
        }

        foreach (var entry in buttons)
        {
            if (entry?.btn is { } button && entry.clip is { } clip)
            {
                Action handler = () => PlaySound(clip);
                button.Clicked += handler;
                hooked.Add((button, handler));
            }
        }
    }

    /// <summary>
    /// Gives every button under <paramref name="root"/> that has no click yet the scene's click: a page built
    /// when first opened sounds like the pages built with the scene.
    /// </summary>
    public void HookButtonsUnder(SceneObject root)
    {
        if (clickClip is not { } clip)
        {
            return;
        }

        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (hooked.Exists(h => ReferenceEquals(h.Button, button)) || buttons.Exists(e => ReferenceEquals(e?.btn, button)))
            {
                continue;
            }

            Action handler = () => PlaySound(clip);
            button.Clicked += handler;
            hooked.Add((button, handler));
        }
    }

    protected override void Update()
    {
        if (toBeDestroyed && (audioSource is null || !audioSource.IsPlaying))
        {
            Destroy(Object);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in hooked)
        {
            button.Clicked -= handler;
        }

        hooked.Clear();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
