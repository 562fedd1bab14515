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

    /// <summary>Both volumes before the player has set them.</summary>
    public const float DefaultVolume = 0.8f;

    public AudioSource? musicSource;
    /// <summary>The songs to shuffle; each is made the first time it is drawn.</summary>
    public IReadOnlyList<AudioClip> songs = Array.Empty<AudioClip>();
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
        if (musicSource is null || songs.Count == 0)
        {
            return;
        }

        // Without a sound device nothing would be heard: the song is drawn as ever but not made or started.
        currentSong = Random.Range(0, songs.Count);
        playing = true;
        if (Engine.Audio.HasDevice)
        {
            Start(currentSong);
        }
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
        if (!ReferenceEquals(instance, this) || musicSource is null || songs.Count == 0)
        {
            return;
        }

        if (!playing)
        {
            PlayMusic();
            return;
        }

        if (musicSource.IsPlaying || !Engine.Audio.HasDevice)
        {
            return;
        }

        // The song ended: a fresh draw, but never the one that just played.
        // (Compared by place in the list: asking for a song to compare it would make it.)
        var next = Random.Range(0, songs.Count);
        if (next == currentSong && songs.Count > 1)
        {
            next = (next + 1) % songs.Count;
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
        var clip = index >= 0 && index < songs.Count ? songs[index] : null;
        if (clip is null)
        {
            return;
        }

        source.Clip = clip;
        source.Volume = SoundVolume.musicVolume;
        source.Play();
    }
}
