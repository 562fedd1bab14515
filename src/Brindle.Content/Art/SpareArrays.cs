namespace Brindle.Content.Art;

/// <summary>
/// Working arrays handed from one piece of art to the next. A returned array is held only weakly, so the next
/// painter of a like size picks it up while the collector has not yet looked at it, and a full collection
/// takes it back: what the start paints one picture after another reuses a few arrays instead of leaving one
/// large one per picture, and nothing is kept once the painting is over.
/// </summary>
internal static class SpareArrays<T>
{
    // A few at a time: the art is painted on a handful of threads at once.
    private const int MaxHeld = 4;

    private static readonly List<WeakReference<T[]>> Held = new(MaxHeld);

    /// <summary>
    /// An array of at least <paramref name="length"/> items, all default, at most twice as long; a spare one
    /// when one is still there.
    /// </summary>
    public static T[] Borrow(int length)
    {
        lock (Held)
        {
            for (int i = Held.Count - 1; i >= 0; i--)
            {
                if (!Held[i].TryGetTarget(out var spare))
                {
                    Held.RemoveAt(i);
                }
                else if (spare.Length >= length && spare.Length <= length * 2)
                {
                    Held.RemoveAt(i);
                    Array.Clear(spare, 0, length);
                    return spare;
                }
            }
        }

        return new T[length];
    }

    /// <summary>Hands an array back for another painter; it must not be used after.</summary>
    public static void GiveBack(T[] array)
    {
        lock (Held)
        {
            Held.RemoveAll(r => !r.TryGetTarget(out _));
            if (Held.Count < MaxHeld)
            {
                Held.Add(new WeakReference<T[]>(array));
            }
        }
    }
}
