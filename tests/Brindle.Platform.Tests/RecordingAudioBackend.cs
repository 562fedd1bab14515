/*
 * Stands in for a sound device in tests: each start, apply and stop request becomes one record in
 * a list, in call order, and a map from voice to clip lets a later apply record name the clip its
 * voice was started with.
 */
using Brindle.Platform.Audio;

namespace Brindle.Platform.Tests;

/// <summary>A sound device that only writes down what it was asked to play.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, AudioClip> playing = new();

    public List<BackendCall> Calls { get; } = new();

    public bool HasDevice => true;

    public int PlayingOnDevice => playing.Count;

    public void Start(int voice, AudioClip clip, in VoiceSettings settings, double offsetSeconds)
    {
        playing[voice] = clip;
        Calls.Add(new BackendCall("start", voice, clip, settings, offsetSeconds));
    }

    /// <summary>
    /// An apply to a voice that isn't playing is still recorded, with a null clip.
    /// </summary>
    public void Apply(int voice, in VoiceSettings settings) =>
        Calls.Add(new BackendCall("apply", voice, playing.GetValueOrDefault(voice), settings, 0));

    public void Stop(int voice)
    {
        playing.Remove(voice);
        Calls.Add(new BackendCall("stop", voice, null, default, 0));
    }

    public void Update()
    {
    }

    /// <summary>
    /// Throws if no call of that kind was recorded.
    /// </summary>
    public BackendCall Last(string kind) => Calls.Last(c => c.Kind == kind);

    public IEnumerable<BackendCall> All(string kind) => Calls.Where(c => c.Kind == kind);
}

internal sealed record BackendCall(string Kind, int Voice, AudioClip? Clip, VoiceSettings Settings, double Offset);
