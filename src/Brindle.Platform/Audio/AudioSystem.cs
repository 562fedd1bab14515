using Brindle.Platform.Timing;

namespace Brindle.Platform.Audio;

/// <summary>
/// The game's voices. Every sound that plays holds one of at most <see cref="VoiceLimit"/> voices; when all are
/// busy, the least important playing voice (highest priority number, the oldest of equals) gives way to a
/// newcomer at least as important, else the newcomer is not started. The system keeps each voice's place in
/// its clip in real time (audio ignores the time scale), so players report the same with a sound device,
/// without one, and muted.
/// </summary>
public sealed class AudioSystem
{
    public const int DefaultVoiceLimit = 32;

    /// <summary>The most voices the device can play at once.</summary>
    public const int MaxVoiceLimit = 256;

    // Float steps of frame time may land a hair short of a clip's end.
    private const double EndSlack = 1e-6;

    private readonly IAudioBackend backend;
    private Voice[] voices = Array.Empty<Voice>();
    private int voiceLimit;
    private long serial;
    private bool muted;

    /// <summary>
    /// The most the voices together may reach, as a share of full scale: when the clips' peaks at their
    /// volumes add up to more (a hard landing that tears off three limbs at once), every voice is turned down
    /// by the same share, so the mix cannot clip.
    /// </summary>
    public const float MixHeadroom = 1f;

    private float mixGain = 1f;

    /// <summary>The share every voice is turned down by so that the mix stays under <see cref="MixHeadroom"/>; 1 when nothing is.</summary>
    public float MixGain => mixGain;

    internal AudioSystem(IAudioBackend backend)
    {
        this.backend = backend;
        VoiceLimit = DefaultVoiceLimit;
    }

    /// <summary>A real sound device plays the voices.</summary>
    public bool HasDevice => backend.HasDevice;

    /// <summary>Silences everything; players go on playing, timing and reporting as before.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value)
            {
                return;
            }

            muted = value;
            for (int i = 0; i < voices.Length; i++)
            {
                if (voices[i].Active)
                {
                    backend.Apply(i, Settings(voices[i]));
                }
            }

            Limit();
        }
    }

    /// <summary>Voices that may play at once (1 … 256). Lowering it drops the least important voices.</summary>
    public int VoiceLimit
    {
        get => voiceLimit;
        set
        {
            voiceLimit = Math.Clamp(value, 1, MaxVoiceLimit);
            if (voiceLimit > voices.Length)
            {
                var old = voices.Length;
                Array.Resize(ref voices, voiceLimit);
                for (int i = old; i < voices.Length; i++)
                {
                    voices[i] = new Voice();
                }
            }

            while (ActiveVoices > voiceLimit)
            {
                Release(LeastImportant());
            }
        }
    }

    /// <summary>Voices playing now, heard or not.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Voices the sound device really plays now (0 without one); for checks and diagnostics.</summary>
    public int PlayingOnDevice => backend.PlayingOnDevice;

    /// <summary>No sound device: every player still works, in silence. The headless host uses this.</summary>
    public static AudioSystem CreateSilent() => new(new SilentAudioBackend());

    /// <summary>
    /// Opens the sound device. Without one (or when it cannot be opened) one warning is logged and the game
    /// runs silent. <paramref name="mute"/> starts it muted.
    /// </summary>
    public static AudioSystem CreateDesktop(bool mute)
    {
        IAudioBackend backend = MonoGameAudioBackend.TryOpen() ?? (IAudioBackend)new SilentAudioBackend();
        return new AudioSystem(backend) { Muted = mute };
    }

    /// <summary>Called by the engine once per frame, at the end of the frame.</summary>
    internal void Update(Clock clock)
    {
        var dt = (double)clock.UnscaledDeltaTime;
        var frame = clock.FrameCount;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];

            // A sound started during this frame has not played any of it yet.
            if (!v.Active || v.StartFrame == frame || v.Plan.Holds)
            {
                continue;
            }

            v.Position += dt * v.Plan.Rate;
            if (v.Position < v.Clip.Duration - EndSlack)
            {
                continue;
            }

            if (!v.Loop)
            {
                Release(i);
                continue;
            }

            v.Position %= v.Clip.Duration;
            if (v.Position >= v.Clip.Duration - EndSlack)
            {
                v.Position = 0;
            }

            if (v.RestartAtWrap)
            {
                // The device played a part of the clip once; from here on it loops the whole clip itself.
                v.RestartAtWrap = false;
                backend.Start(i, Voiced(v.Clip, v.Plan.Step), Settings(v), 0);
            }
        }

        backend.Update();
    }

    /// <summary>The player's own voice (re)starts its clip from the beginning.</summary>
    internal void Play(AudioSource source, int frame)
    {
        var clip = source.Clip;
        if (clip is null || clip.Frames == 0 || PitchMapping.Plan(source.Pitch, clip.Samples.Length).Holds)
        {
            StopMain(source);
            return;
        }

        var index = source.MainVoice >= 0 ? source.MainVoice : Acquire(source.Priority);
        if (index >= 0)
        {
            Begin(index, source, main: true, clip, 1f, 0f, source.Pitch, source.Priority, source.Loop, frame);
        }
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, int frame)
    {
        if (clip.Frames == 0 || PitchMapping.Plan(source.Pitch, clip.Samples.Length).Holds)
        {
            return;
        }

        var index = Acquire(source.Priority);
        if (index >= 0)
        {
            Begin(index, source, main: false, clip, volumeScale, 0f, source.Pitch, source.Priority, loop: false, frame);
        }
    }

    /// <summary>A sound that belongs to no player, at the normal pitch and priority.</summary>
    internal void PlayAt(AudioClip clip, float volume, float pan, int frame)
    {
        if (clip.Frames == 0)
        {
            return;
        }

        var index = Acquire(AudioSource.DefaultPriority);
        if (index >= 0)
        {
            Begin(index, null, main: false, clip, volume, pan, 1f, AudioSource.DefaultPriority, loop: false, frame);
        }
    }

    /// <summary>Stops the player's own voice and its one-shots.</summary>
    internal void Stop(AudioSource source)
    {
        if (source.MainVoice < 0 && source.OneShotVoices == 0)
        {
            return;
        }

        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Active && voices[i].Owner == source)
            {
                Release(i);
            }
        }
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice >= 0)
        {
            Release(source.MainVoice);
        }
    }

    /// <summary>The player's volume, pitch, priority or loop changed: its voices follow at once.</summary>
    internal void Refresh(AudioSource source)
    {
        if (source.MainVoice < 0 && source.OneShotVoices == 0)
        {
            return;
        }

        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Active && v.Owner == source)
            {
                Refresh(i, v, source);
            }
        }

        Limit();
    }

    private static float Clamp01(float value) => value > 0f ? Math.Min(value, 1f) : 0f;

    private void Refresh(int index, Voice v, AudioSource source)
    {
        v.Priority = source.Priority;
        if (v.IsMain && v.Loop != source.Loop)
        {
            // The device only takes a loop change at a start: switched on, the voice starts over at the wrap;
            // switched off, the system ends it after this pass.
            v.Loop = source.Loop;
            v.RestartAtWrap |= v.Loop;
        }

        var plan = PitchMapping.Plan(source.Pitch, v.Clip.Samples.Length, v.Plan.Step);
        var stepChanged = plan.Step != v.Plan.Step;
        v.Plan = plan;
        if (stepChanged)
        {
            // Into or out of slow motion: go on from the same place in the other copy of the clip.
            backend.Start(index, Voiced(v.Clip, plan.Step), Settings(v), v.Position / PitchMapping.StepFactor(plan.Step));
            v.RestartAtWrap |= v.Loop;
        }
        else
        {
            backend.Apply(index, Settings(v));
        }
    }

    private void Begin(int index, AudioSource? owner, bool main, AudioClip clip, float volumeScale, float pan, float pitch, int priority, bool loop, int frame)
    {
        var v = voices[index];
        if (!v.Active)
        {
            v.Active = true;
            ActiveVoices++;
            v.Owner = owner;
            v.IsMain = main;
            if (owner is not null)
            {
                if (main)
                {
                    owner.MainVoice = index;
                }
                else
                {
                    owner.OneShotVoices++;
                }
            }
        }

        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.Pan = pan;
        v.Plan = PitchMapping.Plan(pitch, clip.Samples.Length);
        v.Priority = priority;
        v.Loop = loop;
        v.Position = 0;
        v.StartFrame = frame;
        v.Serial = ++serial;
        v.RestartAtWrap = false;
        backend.Start(index, Voiced(clip, v.Plan.Step), Settings(v), 0);
        Limit();
    }

    // The sum of the loudest moments of what plays; above the headroom every voice gives up the same share.
    private void Limit()
    {
        var sum = 0f;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Active && !v.Plan.Holds)
            {
                sum += RawVolume(v) * v.Clip.Peak;
            }
        }

        var gain = sum > MixHeadroom ? MixHeadroom / sum : 1f;
        if (MathF.Abs(gain - mixGain) < 1e-4f)
        {
            return;
        }

        mixGain = gain;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Active)
            {
                backend.Apply(i, Settings(voices[i]));
            }
        }
    }

    /// <summary>
    /// The copy a voice plays on its ladder step. Without a device nothing is heard and the voices' timing
    /// follows the plan's rate on the clip itself, so no slowed copy is made (a copy is a clip's worth of
    /// samples, resampled mid-frame, the first time slow motion plays it).
    /// </summary>
    private AudioClip Voiced(AudioClip clip, int step) => backend.HasDevice ? clip.Slowed(step) : clip;

    /// <summary>A free voice, or the place of one that gives way; -1 when the newcomer is the least important.</summary>
    private int Acquire(int priority)
    {
        if (ActiveVoices < voiceLimit)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                if (!voices[i].Active)
                {
                    return i;
                }
            }
        }

        var victim = LeastImportant();
        if (victim < 0 || priority > voices[victim].Priority)
        {
            return -1;
        }

        Release(victim);
        return victim;
    }

    private int LeastImportant()
    {
        var found = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active)
            {
                continue;
            }

            if (found < 0 || v.Priority > voices[found].Priority || (v.Priority == voices[found].Priority && v.Serial < voices[found].Serial))
            {
                found = i;
            }
        }

        return found;
    }

    private void Release(int index)
    {
        var v = voices[index];
        if (!v.Active)
        {
            return;
        }

        v.Active = false;
        ActiveVoices--;
        if (v.Owner is { } owner)
        {
            if (v.IsMain)
            {
                owner.MainVoice = -1;
            }
            else
            {
                owner.OneShotVoices--;
            }
        }

        v.Owner = null;
        v.Clip = null!;
        backend.Stop(index);
        Limit();
    }

    private VoiceSettings Settings(Voice v)
    {
        return new VoiceSettings(RawVolume(v) * mixGain, v.Pan, v.Plan.Octaves, v.Loop, v.Plan.Holds);
    }

    private float RawVolume(Voice v) => muted ? 0f : Clamp01((v.Owner?.Volume ?? 1f) * v.VolumeScale);

    private sealed class Voice
    {
        public bool Active { get; set; }

        public AudioSource? Owner { get; set; }

        /// <summary>The owner's own voice, as opposed to one of its one-shots.</summary>
        public bool IsMain { get; set; }

        public AudioClip Clip { get; set; } = null!;

        /// <summary>The one-shot's volume scale, or the whole volume of a sound without a player.</summary>
        public float VolumeScale { get; set; }

        public float Pan { get; set; }

        public PitchPlan Plan { get; set; }

        public int Priority { get; set; }

        public bool Loop { get; set; }

        /// <summary>Seconds into the original clip (not its slowed copy).</summary>
        public double Position { get; set; }

        public int StartFrame { get; set; }

        /// <summary>Start order, for dropping the oldest of equally important voices.</summary>
        public long Serial { get; set; }

        /// <summary>The device plays the clip once; a looping voice must start it again at the wrap.</summary>
        public bool RestartAtWrap { get; set; }
    }
}
