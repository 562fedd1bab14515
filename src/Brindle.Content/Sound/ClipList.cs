using System.Collections;
using Brindle.Platform.Audio;

namespace Brindle.Content.Sound;

/// <summary>A fixed list of clips, each built the first time it is asked for.</summary>
public sealed class ClipList : IReadOnlyList<AudioClip>
{
    private readonly Lazy<AudioClip>[] clips;

    internal ClipList(string name, int count, Func<int, float[]> recipe)
    {
        clips = new Lazy<AudioClip>[count];
        for (int i = 0; i < count; i++)
        {
            var index = i;
            clips[i] = new Lazy<AudioClip>(() => AudioClip.TakeOver($"{name} {index + 1}", recipe(index), Dsp.Rate));
        }
    }

    public int Count => clips.Length;

    /// <summary>How many of the clips have been made so far.</summary>
    public int MadeCount => clips.Count(c => c.IsValueCreated);

    public AudioClip this[int index] => clips[index].Value;

    public IEnumerator<AudioClip> GetEnumerator()
    {
        foreach (var clip in clips)
        {
            yield return clip.Value;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
