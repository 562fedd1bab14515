namespace Brindle.Platform.Rendering;

/// <summary>
/// A number over 0 … 1 given by keys joined with straight lines and held beyond the ends; with no keys it
/// is 1, so it can stand as a neutral multiplier. Named apart from MonoGame's own curve type, which most
/// files see through their usings.
/// </summary>
public sealed class FloatCurve
{
    private Key[] keys = Array.Empty<Key>();

    public FloatCurve(params ReadOnlySpan<Key> keys)
    {
        Keys = keys;
    }

    /// <summary>The keys in time order. Setting copies and sorts them.</summary>
    public ReadOnlySpan<Key> Keys
    {
        get => keys;
        set
        {
            var copy = value.ToArray();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            keys = copy;
        }
    }

    public static FloatCurve Constant(float value) => new(new Key(0f, value));

    public static FloatCurve Linear(float from, float to) => new(new Key(0f, from), new Key(1f, to));

    public float Evaluate(float t)
    {
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (float.IsNaN(t) || t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                var u = span > 0f ? (t - a.Time) / span : 1f;
                return a.Value + ((b.Value - a.Value) * u);
            }
        }

        return keys[^1].Value;
    }

    public readonly record struct Key(float Time, float Value);
}
