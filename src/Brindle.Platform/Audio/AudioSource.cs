using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Audio;

/// <summary>
/// A sound player on a scene object. It has one voice of its own for <see cref="Play"/> (a new Play cuts off
/// the last) and takes further voices for one-shots. Volume, pitch, priority and looping changes are heard at
/// once. Switching the player or its object off, or destroying it, stops all its sound. Players do not pan.
/// </summary>
public sealed class AudioSource : Component
{
    public const int DefaultPriority = 128;

    public const int MaxPriority = 256;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private int priority = DefaultPriority;
    private bool loop;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the player's own voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }

            clip = value;
            Audio?.StopMain(this);
        }
    }

    /// <summary>0 … 1; a one-shot's volume is this times its own scale.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = value > 0f ? Math.Min(value, 1f) : 0f; // NaN is silence
            if (v != volume)
            {
                volume = v;
                Audio?.Refresh(this);
            }
        }
    }

    /// <summary>
    /// A speed multiplier (1 = as recorded, 0.5 = an octave down and twice as long). Played up to 2; below 0.5
    /// a slowed copy of the clip is used. At 0 or less nothing starts, and a playing sound holds still until
    /// the pitch is positive again.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var p = float.IsNaN(value) ? 0f : value;
            if (p != pitch)
            {
                pitch = p;
                Audio?.Refresh(this);
            }
        }
    }

    /// <summary>0 … 256; lower numbers are more important when voices run out.</summary>
    public int Priority
    {
        get => priority;
        set
        {
            var p = Math.Clamp(value, 0, MaxPriority);
            if (p != priority)
            {
                priority = p;
                Audio?.Refresh(this);
            }
        }
    }

    /// <summary>Repeat the clip until stopped. Switched off while playing, the sound ends after this pass.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop != value)
            {
                loop = value;
                Audio?.Refresh(this);
            }
        }
    }

    /// <summary>
    /// Play the clip when the player is first enabled. It starts just before the player's first frame, so set-up
    /// code on the same object may still change the clip or switch this off.
    /// </summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The player's own voice or one of its one-shots is playing (heard or not).</summary>
    public bool IsPlaying => MainVoice >= 0 || OneShotVoices > 0;

    /// <summary>The player's own voice, or -1; kept by the audio system.</summary>
    internal int MainVoice { get; set; } = -1;

    internal int OneShotVoices { get; set; }

    // Null until the player is on an object.
    private AudioSystem? Audio => Object?.Engine.Audio;

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/>, on a voice of its own that no player
    /// owns, at pitch 1 and the default priority. The game is flat, so the position only pans the sound a
    /// little by where it is across the main camera's view (not at all without a main camera).
    /// </summary>
    public static void PlayClipAtPoint(Engine engine, AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (engine is null || clip is null)
        {
            return;
        }

        engine.Audio.PlayAt(clip, volume > 0f ? Math.Min(volume, 1f) : 0f, PanFor(engine, position), engine.Time.FrameCount);
    }

    /// <summary>
    /// Starts the clip from its beginning on this player's voice, cutting off what it played. A player that is
    /// switched off, has no clip, or whose pitch is 0 or less starts nothing.
    /// </summary>
    public void Play()
    {
        if (Object is not null && IsActiveAndEnabled)
        {
            Engine.Audio.Play(this, Engine.Time.FrameCount);
        }
    }

    /// <summary>Stops the player's voice and its one-shots.</summary>
    public void Stop() => Audio?.Stop(this);

    /// <summary>Plays a clip to its end on a voice of its own; later one-shots and Play do not cut it off.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is not null && Object is not null && IsActiveAndEnabled)
        {
            Engine.Audio.PlayOneShot(this, clip, volumeScale > 0f ? volumeScale : 0f, Engine.Time.FrameCount);
        }
    }

    protected override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    // At the edge of the view a sound is panned halfway: enough to place it, not enough to lose it in one ear.
    private static float PanFor(Engine engine, Vector3 position)
    {
        var camera = engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera is null)
        {
            return 0f;
        }

        var halfWidth = camera.OrthographicSize * camera.Aspect;
        if (!(halfWidth > 0f))
        {
            return 0f;
        }

        var across = (position.X - camera.Transform.Position.X) / halfWidth;
        return float.IsNaN(across) ? 0f : Math.Clamp(across, -1f, 1f) * 0.5f;
    }
}
