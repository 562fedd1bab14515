using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>A colour at a position (0 … 1) along a gradient; its alpha is ignored (alpha keys give opacity).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An opacity (0 … 1) at a position (0 … 1) along a gradient.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour ramp over 0 … 1: colour keys blend the colour, alpha keys the opacity, each linearly between
/// neighbours and held beyond the first and last key. With no colour keys it is white; with no alpha keys
/// it is opaque. Keys may be replaced every frame without allocating once the storage is big enough.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = new GradientColorKey[2];
    private GradientAlphaKey[] alphaKeys = new GradientAlphaKey[2];
    private int colorCount;
    private int alphaCount;

    /// <summary>Plain opaque white.</summary>
    public Gradient()
    {
    }

    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>The colour keys in time order. Setting copies the given keys.</summary>
    public ReadOnlySpan<GradientColorKey> ColorKeys
    {
        get => new(colorKeys, 0, colorCount);
        set => SetColorKeys(value);
    }

    /// <summary>The alpha keys in time order. Setting copies the given keys.</summary>
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys
    {
        get => new(alphaKeys, 0, alphaCount);
        set => SetAlphaKeys(value);
    }

    /// <summary>One colour and opacity all along.</summary>
    public static Gradient Constant(Color color) =>
        new(stackalloc[] { new GradientColorKey(color, 0f) }, stackalloc[] { new GradientAlphaKey(color.A / 255f, 0f) });

    /// <summary>From one colour (and its alpha) at 0 to another at 1.</summary>
    public static Gradient Between(Color from, Color to) => new(
        stackalloc[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        stackalloc[] { new GradientAlphaKey(from.A / 255f, 0f), new GradientAlphaKey(to.A / 255f, 1f) });

    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        SetColorKeys(colors);
        SetAlphaKeys(alphas);
    }

    public Color Evaluate(float t) => new(EvaluateVector(t));

    /// <summary>The colour at <paramref name="t"/> as 0 … 1 components (red, green, blue, alpha).</summary>
    public Vector4 EvaluateVector(float t)
    {
        if (float.IsNaN(t))
        {
            t = 0f;
        }

        var rgb = EvaluateColor(t);
        return new Vector4(rgb, EvaluateAlpha(t));
    }

    private Vector3 EvaluateColor(float t)
    {
        if (colorCount == 0)
        {
            return Vector3.One;
        }

        if (t <= colorKeys[0].Time)
        {
            return colorKeys[0].Color.ToVector3();
        }

        for (int i = 1; i < colorCount; i++)
        {
            var b = colorKeys[i];
            if (t <= b.Time)
            {
                var a = colorKeys[i - 1];
                var span = b.Time - a.Time;
                var u = span > 0f ? (t - a.Time) / span : 1f;
                return Vector3.Lerp(a.Color.ToVector3(), b.Color.ToVector3(), u);
            }
        }

        return colorKeys[colorCount - 1].Color.ToVector3();
    }

    private float EvaluateAlpha(float t)
    {
        if (alphaCount == 0)
        {
            return 1f;
        }

        if (t <= alphaKeys[0].Time)
        {
            return alphaKeys[0].Alpha;
        }

        for (int i = 1; i < alphaCount; i++)
        {
            var b = alphaKeys[i];
            if (t <= b.Time)
            {
                var a = alphaKeys[i - 1];
                var span = b.Time - a.Time;
                var u = span > 0f ? (t - a.Time) / span : 1f;
                return a.Alpha + ((b.Alpha - a.Alpha) * u);
            }
        }

        return alphaKeys[alphaCount - 1].Alpha;
    }

    private void SetColorKeys(ReadOnlySpan<GradientColorKey> keys)
    {
        if (colorKeys.Length < keys.Length)
        {
            colorKeys = new GradientColorKey[keys.Length];
        }

        colorCount = keys.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            colorKeys[i] = keys[i] with { Time = Math.Clamp(keys[i].Time, 0f, 1f) };
        }

        // Insertion sort: few keys, usually in order already, and stable for equal times.
        for (int i = 1; i < colorCount; i++)
        {
            var key = colorKeys[i];
            var j = i - 1;
            while (j >= 0 && colorKeys[j].Time > key.Time)
            {
                colorKeys[j + 1] = colorKeys[j];
                j--;
            }

            colorKeys[j + 1] = key;
        }
    }

    private void SetAlphaKeys(ReadOnlySpan<GradientAlphaKey> keys)
    {
        if (alphaKeys.Length < keys.Length)
        {
            alphaKeys = new GradientAlphaKey[keys.Length];
        }

        alphaCount = keys.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            alphaKeys[i] = new GradientAlphaKey(Math.Clamp(keys[i].Alpha, 0f, 1f), Math.Clamp(keys[i].Time, 0f, 1f));
        }

        for (int i = 1; i < alphaCount; i++)
        {
            var key = alphaKeys[i];
            var j = i - 1;
            while (j >= 0 && alphaKeys[j].Time > key.Time)
            {
                alphaKeys[j + 1] = alphaKeys[j];
                j--;
            }

            alphaKeys[j + 1] = key;
        }
    }
}
