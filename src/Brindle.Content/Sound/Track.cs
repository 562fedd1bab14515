namespace Brindle.Content.Sound;

/// <summary>
/// Where a voice writes its samples. A circular track wraps what runs past the end round to the start: a song
/// loop rendered that way ends exactly where it begins, with the last notes' tails ringing into the first bar.
/// </summary>
internal readonly struct Track
{
    private readonly float[] buffer;
    private readonly bool circular;

    public Track(float[] buffer, bool circular = false)
    {
        this.buffer = buffer;
        this.circular = circular;
    }

    public int Length => buffer.Length;

    /// <summary>Samples a voice starting at <paramref name="at"/> may still write.</summary>
    public int Room(int at) => circular ? buffer.Length : buffer.Length - at;

    /// <summary>Adds a whole rendered sound from <paramref name="at"/>.</summary>
    public void Mix(int at, float[] sound)
    {
        var done = 0;
        while (done < sound.Length && at >= 0)
        {
            var start = circular ? (at + done) % buffer.Length : at + done;
            var count = Math.Min(sound.Length - done, buffer.Length - start);
            if (count <= 0)
            {
                return;
            }

            var target = buffer.AsSpan(start, count);
            var source = sound.AsSpan(done, count);
            for (int i = 0; i < count; i++)
            {
                target[i] += source[i];
            }

            done += count;
        }
    }

    public void Add(int index, float value)
    {
        if ((uint)index < (uint)buffer.Length)
        {
            buffer[index] += value;
        }
        else if (circular && index >= 0)
        {
            buffer[index % buffer.Length] += value;
        }
    }
}
