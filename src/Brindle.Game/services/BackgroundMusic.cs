using Brindle.Platform.Audio;
using Brindle.Platform.Core;

namespace Brindle.Services;

/// <summary>
/// The music. The first player made in the app run lives on across scene loads and shuffles its songs,
/// never the same one twice in a row when there are two or more; later copies remove themselves at once.
/// </summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>The one live music player.</summary>
    public static BackgroundMusic? instance { get => GameRun.Current.music; set => GameRun.Current.music = value; }

    private const float DefaultVolume = 0.8f;

    public AudioSource? musicSource;
    public AudioClip[] songs = Array.Empty<AudioClip>();
    public int currentSong;
    public bool playing;

    /// <summary>Applies the music volume to the song playing, at once.</summary>
    public void SetVolume()
    {
        if (musicSource is not null)
        {
            musicSource.Volume = SoundVolume.musicVolume;
        }
    }

    /// <summary>Starts a random song.</summary>
    public void PlayMusic()
    {
        if (musicSource is null || songs.Length == 0)
        {
            return;
        }

        currentSong = Random.Range(0, songs.Length);
        Start(currentSong);
        playing = true;
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(Object);
            return;
        }

        instance = this;
        musicSource ??= GetComponent<AudioSource>();
        if (musicSource is not null)
        {
            musicSource.PlayOnAwake = false;
            musicSource.Loop = false;
        }

        Object.MarkKeepAlive();
        if (FindFirst<SoundVolume>() is { } volume)
        {
            // A first start has no stored volumes yet: they are the defaults, not silence.
            volume.InitVolumes(Prefs.GetFloat(StoredKeys.SfxVolume, DefaultVolume), Prefs.GetFloat(StoredKeys.MusicVolume, DefaultVolume));
        }

        SetVolume();
        PlayMusic();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(instance, this) || musicSource is null || songs.Length == 0)
        {
            return;
        }

        if (!playing)
        {
            PlayMusic();
            return;
        }

        if (musicSource.IsPlaying)
        {
            return;
        }

        // The song ended: a fresh draw, but never the one that just played.
        var ended = musicSource.Clip;
        var next = Random.Range(0, songs.Length);
        if (ReferenceEquals(songs[next], ended))
        {
            next = (next + 1) % songs.Length;
        }

        currentSong = next;
        Start(next);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void Start(int index)
    {
        var source = musicSource!;
        var clip = index >= 0 && index < songs.Length ? songs[index] : null;
        if (clip is null)
        {
            return;
        }

        source.Clip = clip;
        source.Volume = SoundVolume.musicVolume;
        source.Play();
    }
}
