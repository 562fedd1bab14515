namespace Brindle.Platform.Audio;

/// <summary>
/// What plays the voices: the sound device, or nothing. The audio system decides which voice plays what and
/// keeps the time of every voice itself, so the game behaves the same with and without a device; a backend
/// only renders. Voices are numbered slots; starting a slot that plays cuts off what it played.
/// </summary>
internal interface IAudioBackend
{
    bool HasDevice { get; }

    /// <summary>Voices the device is really playing now.</summary>
    int PlayingOnDevice { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> on a slot, <paramref name="offsetSeconds"/> into it. Started past its
    /// beginning, the clip plays to its end once even when looping; the system starts it again at the wrap.
    /// </summary>
    void Start(int voice, AudioClip clip, in VoiceSettings settings, double offsetSeconds);

    /// <summary>Applies changed settings to a playing slot at once.</summary>
    void Apply(int voice, in VoiceSettings settings);

    void Stop(int voice);

    /// <summary>Once a frame, after the system's own update.</summary>
    void Update();
}

/// <summary>How a voice sounds: volume 0 … 1 (mute already applied), pan -1 … 1, shift in octaves -1 … 1.</summary>
internal readonly record struct VoiceSettings(float Volume, float Pan, float Octaves, bool Loop, bool Paused);
