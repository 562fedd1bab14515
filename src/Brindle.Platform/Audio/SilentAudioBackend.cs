/*
 * Satisfies the backend contract with empty methods and constant answers, so the audio system
 * keeps its own voice timing and simply nothing sounds.
 */
namespace Brindle.Platform.Audio;

/// <summary>No device: every call is a no-op.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public int PlayingOnDevice => 0;

    public void Start(int voice, AudioClip clip, in VoiceSettings settings, double offsetSeconds)
    {
    }

    public void Apply(int voice, in VoiceSettings settings)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }
}
