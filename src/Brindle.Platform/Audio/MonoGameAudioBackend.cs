using Brindle.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Brindle.Platform.Audio;

/// <summary>
/// The sound device, through MonoGame's OpenAL sound effects. Each clip becomes one sound effect the first time
/// it plays; its instances are reused, so steady play allocates nothing. Any failure of the device after it
/// opened is reported once, and from then on this backend is silent.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    // A device that failed to open stays failed for the whole process, and MonoGame does not say so twice.
    private static bool openFailed;

    private DeviceVoice[] voices = Array.Empty<DeviceVoice>();
    private bool failed;

    private MonoGameAudioBackend()
    {
    }

    public bool HasDevice => !failed;

    public int PlayingOnDevice
    {
        get
        {
            var count = 0;
            try
            {
                for (int i = 0; i < voices.Length; i++)
                {
                    if (voices[i].Instance is { State: SoundState.Playing })
                    {
                        count++;
                    }
                }
            }
            catch (Exception e)
            {
                Fail(e);
            }

            return count;
        }
    }

    /// <summary>Opens the device, or logs one warning and returns null when there is none.</summary>
    public static MonoGameAudioBackend? TryOpen()
    {
        if (openFailed)
        {
            return null;
        }

        try
        {
            SoundEffect.Initialize();

            // A second Initialize after a failure returns quietly, so prove the device with a real sound.
            using var probe = new SoundEffect(new byte[4], AudioClip.MinSampleRate, AudioChannels.Mono);
        }
        catch (Exception e)
        {
            openFailed = true;
            Log.Warning($"no sound device could be opened ({FirstLine(e.Message)}); the game runs silent");
            return null;
        }

        return new MonoGameAudioBackend();
    }

    public void Start(int voice, AudioClip clip, in VoiceSettings settings, double offsetSeconds)
    {
        if (failed)
        {
            return;
        }

        var slot = Slot(voice);
        try
        {
            Release(slot);
            var data = DeviceClip.Of(clip);
            var offsetFrames = (int)(offsetSeconds * clip.SampleRate);
            if (offsetFrames >= clip.Frames)
            {
                return;
            }

            SoundEffectInstance instance;
            if (offsetFrames <= 0)
            {
                if (data.Rent() is not { } rented)
                {
                    return; // as many of this clip as it keeps play already: this one stays silent
                }

                instance = rented;
                instance.IsLooped = settings.Loop;
                slot.Clip = data;
            }
            else
            {
                // The device cannot seek, so the rest of the clip becomes a sound of its own.
                var offsetBytes = offsetFrames * data.BlockAlign;
                slot.Tail = new SoundEffect(data.Pcm, offsetBytes, data.Pcm.Length - offsetBytes, clip.SampleRate, data.Channels, 0, 0);
                instance = slot.Tail.CreateInstance();
                instance.IsLooped = false;
            }

            slot.Instance = instance;
            Set(instance, settings);
            instance.Play();
            if (settings.Paused)
            {
                instance.Pause();
            }
        }
        catch (InstancePlayLimitException)
        {
            // The device is out of voices: this one stays silent while the game keeps its time.
            Release(slot);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Apply(int voice, in VoiceSettings settings)
    {
        if (failed || voice >= voices.Length || voices[voice].Instance is not { } instance)
        {
            return;
        }

        try
        {
            Set(instance, settings);
            if (voices[voice].Tail is null)
            {
                instance.IsLooped = settings.Loop; // heard only from the next start; the system handles the rest
            }

            if (settings.Paused && instance.State == SoundState.Playing)
            {
                instance.Pause();
            }
            else if (!settings.Paused && instance.State == SoundState.Paused)
            {
                instance.Resume();
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Stop(int voice)
    {
        if (failed || voice >= voices.Length)
        {
            return;
        }

        try
        {
            Release(voices[voice]);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Update()
    {
        if (failed)
        {
            return;
        }

        try
        {
            // Hands back the device sources of finished and disposed instances (a window's game loop does this
            // too; the headless host has no such loop).
            FrameworkDispatcher.Update();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private static void Set(SoundEffectInstance instance, in VoiceSettings settings)
    {
        instance.Volume = Math.Clamp(settings.Volume, 0f, 1f);
        instance.Pan = Math.Clamp(settings.Pan, -1f, 1f);
        instance.Pitch = Math.Clamp(settings.Octaves, -1f, 1f);
    }

    private static void Release(DeviceVoice slot)
    {
        var instance = slot.Instance;
        if (instance is null)
        {
            return;
        }

        slot.Instance = null;
        instance.Stop();
        if (slot.Tail is { } tail)
        {
            slot.Tail = null;
            instance.Dispose();
            tail.Dispose();
        }
        else
        {
            slot.Clip?.Idle.Push(instance);
        }

        slot.Clip = null;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).TrimEnd('.', ' ');
    }

    private DeviceVoice Slot(int voice)
    {
        if (voice >= voices.Length)
        {
            var old = voices.Length;
            Array.Resize(ref voices, Math.Max(voice + 1, old * 2));
            for (int i = old; i < voices.Length; i++)
            {
                voices[i] = new DeviceVoice();
            }
        }

        return voices[voice];
    }

    private void Fail(Exception e)
    {
        failed = true;
        Log.Warning($"the sound device stopped working ({FirstLine(e.Message)}); the game goes on silent");
        for (int i = 0; i < voices.Length; i++)
        {
            try
            {
                voices[i].Instance?.Stop();
            }
            catch (Exception)
            {
                // Already broken; nothing more to stop.
            }

            voices[i].Instance = null;
            voices[i].Tail = null;
            voices[i].Clip = null;
        }
    }

    private sealed class DeviceVoice
    {
        public SoundEffectInstance? Instance { get; set; }

        /// <summary>The clip whose reusable instance plays here; null while a tail plays.</summary>
        public DeviceClip? Clip { get; set; }

        /// <summary>The rest of a clip, started part-way through; disposed when it stops.</summary>
        public SoundEffect? Tail { get; set; }
    }

    /// <summary>A clip's copy on the device: its PCM, its sound effect and its idle instances.</summary>
    private sealed class DeviceClip
    {
        private DeviceClip(AudioClip clip)
        {
            Pcm = AudioClip.ToPcm16(clip.Samples);
            Channels = clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
            BlockAlign = 2 * clip.Channels;
            Effect = new SoundEffect(Pcm, clip.SampleRate, Channels);
            for (int i = 0; i < InstancesPerClip; i++)
            {
                Idle.Push(Effect.CreateInstance());
            }
        }

        /// <summary>
        /// The copies of one clip that can sound at once, made with the clip's device copy: more made later would
        /// be garbage in the frame that needs them, and a ninth knock of the same clip at once is not heard anyway.
        /// </summary>
        public const int InstancesPerClip = 8;

        public byte[] Pcm { get; }

        public AudioChannels Channels { get; }

        public int BlockAlign { get; }

        public SoundEffect Effect { get; }

        public Stack<SoundEffectInstance> Idle { get; } = new();

        public static DeviceClip Of(AudioClip clip)
        {
            if (clip.DeviceData is DeviceClip data)
            {
                return data;
            }

            data = new DeviceClip(clip);
            clip.DeviceData = data;
            return data;
        }

        /// <summary>An idle copy of the clip; null while all of them play.</summary>
        public SoundEffectInstance? Rent() => Idle.Count > 0 ? Idle.Pop() : null;
    }
}
