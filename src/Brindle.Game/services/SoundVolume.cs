using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;

namespace Brindle.Services;

/// <summary>
/// The two volumes every sound of the game reads: effects and music, each 0 to 1. The settings page's
/// sliders drive them, each with a speaker icon that shows whether that sound is on; the stored copies are
/// loaded and saved with the progress.
/// </summary>
public sealed class SoundVolume : Component
{
    /// <summary>At or below this a slider counts as off.</summary>
    public const float OffThreshold = 0.01f;

    public static float sfxVolume { get => GameRun.Current.sfxVolume; set => GameRun.Current.sfxVolume = value; }
    public static float musicVolume { get => GameRun.Current.musicVolume; set => GameRun.Current.musicVolume = value; }

    public Slider? sfxSlider;
    public Slider? musicSlider;

    /// <summary>The icons beside the sliders; each shows its on or its off picture.</summary>
    public SceneObject? sfxIcon;
    public SceneObject? musicIcon;

    public SceneObject? sfxOn;
    public SceneObject? sfxOff;
    public SceneObject? musicOn;
    public SceneObject? musicOff;

    private Action<float>? sfxHandler;
    private Action<float>? musicHandler;
    private Slider? hookedSfx;
    private Slider? hookedMusic;

    /// <summary>Starts an effect sound with the effects volume set just before it plays, as every effect does.</summary>
    public static void PlayEffect(AudioSource source)
    {
        source.Volume = sfxVolume;
        source.Play();
    }

    /// <summary>Sets both volumes and moves the sliders to them (the sliders' handlers then follow).</summary>
    public void InitVolumes(float sfxV, float musicV)
    {
        Hook();
        sfxVolume = sfxV;
        musicVolume = musicV;
        if (sfxSlider is not null)
        {
            sfxSlider.Value = sfxVolume;
            SetSfxVolume(); // the slider says nothing when it already stood there
        }

        if (musicSlider is not null)
        {
            musicSlider.Value = musicVolume;
            SetMusicVolume();
        }
    }

    /// <summary>The effects slider moved; sounds started from now on play at its volume.</summary>
    public void SetSfxVolume()
    {
        if (sfxSlider is not null)
        {
            sfxVolume = FromSlider(sfxSlider, sfxIcon, sfxOn, sfxOff);
        }
    }

    /// <summary>The music slider moved; the song playing follows at once.</summary>
    public void SetMusicVolume()
    {
        if (musicSlider is null)
        {
            return;
        }

        musicVolume = FromSlider(musicSlider, musicIcon, musicOn, musicOff);
        BackgroundMusic.instance?.SetVolume();
    }

    /// <summary>The slider's volume, with 0.01 or less taken as silence; the icon shows which.</summary>
    private static float FromSlider(Slider slider, SceneObject? icon, SceneObject? on, SceneObject? off)
    {
        if (slider.Value <= OffThreshold)
        {
            Show(icon, off, on);
            return 0f;
        }

        Show(icon, on, off);
        return slider.Value;
    }

    protected override void Awake() => Hook();

    protected override void OnDestroy()
    {
        if (hookedSfx is not null && sfxHandler is not null)
        {
            hookedSfx.ValueChanged -= sfxHandler;
        }

        if (hookedMusic is not null && musicHandler is not null)
        {
            hookedMusic.ValueChanged -= musicHandler;
        }

        hookedSfx = null;
        hookedMusic = null;
    }

    /// <summary>The icon shows <paramref name="shown"/> and not <paramref name="hidden"/>.</summary>
    private static void Show(SceneObject? icon, SceneObject? shown, SceneObject? hidden)
    {
        if (icon is null || icon.IsDestroyed)
        {
            return;
        }

        hidden?.SetActive(false);
        shown?.SetActive(true);
    }

    private void Hook()
    {
        Hook(ref hookedSfx, sfxSlider, sfxHandler ??= _ => SetSfxVolume());
        Hook(ref hookedMusic, musicSlider, musicHandler ??= _ => SetMusicVolume());
    }

    /// <summary>Listens to the slider now set, and to it alone.</summary>
    private static void Hook(ref Slider? hooked, Slider? slider, Action<float> handler)
    {
        if (slider is null || ReferenceEquals(hooked, slider))
        {
            return;
        }

        if (hooked is not null)
        {
            hooked.ValueChanged -= handler;
        }

        slider.ValueChanged += handler;
        hooked = slider;
    }
}
