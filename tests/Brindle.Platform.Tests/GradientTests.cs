/*
 * Checks how gradients and curves are evaluated: blending between keys, holding the end values
 * outside them, ordering keys by time and falling back when keys are missing. Colour and alpha
 * have separate key lists, so each can be tested and replaced without the other. VectorClose lets
 * the blended results differ by float rounding.
 */
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class GradientTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 0.2f)] // before the first keys: held
    [InlineData(0f, 1f, 0f, 0f, 0.2f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0.8f)]
    [InlineData(1f, 0f, 0f, 1f, 0.8f)]
    [InlineData(2f, 0f, 0f, 1f, 0.8f)] // past the last: held
    public void Colour_and_alpha_blend_between_their_own_keys(float t, float r, float g, float b, float a)
    {
        // The alpha keys sit at 0.25 and 0.75, the colour keys at 0 and 1. At 0.5 the colour is
        // half red and half blue, and the alpha is 0.2 + 0.5 * 0.6 = 0.5; at 0.25 the colour has
        // already moved by a quarter while the alpha is still 0.2.
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(0.2f, 0.25f), new GradientAlphaKey(0.8f, 0.75f) });

        Assert.Equal(new Vector4(r, g, b, a), gradient.EvaluateVector(t), new VectorClose());
    }

    [Fact]
    public void New_alpha_keys_replace_the_old_ones_and_keep_the_colour_keys()
    {
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Yellow, 0f), new GradientColorKey(Color.Cyan, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 0.5f), new GradientAlphaKey(1f, 1f) });
        var saved = gradient.ColorKeys.ToArray();
        var alphas = new GradientAlphaKey[2];

        // The speed trail's way: opacity at the head, none at the tail, keys given in any order.
        alphas[0] = new GradientAlphaKey(0f, 1f);
        alphas[1] = new GradientAlphaKey(0.6f, 0f);
        gradient.SetKeys(saved, alphas);

        Assert.Equal(saved, gradient.ColorKeys.ToArray());
        // The keys were given with time 1 first and come back sorted by time.
        Assert.Equal(new[] { new GradientAlphaKey(0.6f, 0f), new GradientAlphaKey(0f, 1f) }, gradient.AlphaKeys.ToArray());
        Assert.Equal(0.3f, gradient.EvaluateVector(0.5f).W, 4);
        // Yellow from the kept colour keys, with an alpha of 0.6 * 255 = 153.
        Assert.Equal(new Color(255, 255, 0, 153), gradient.Evaluate(0f));
    }

    [Fact]
    public void A_gradient_without_keys_is_opaque_white()
    {
        var gradient = new Gradient();
        Assert.Equal(Color.White, gradient.Evaluate(0.3f));

        // Colour keys without alpha keys stay opaque, and a single key holds on both sides of its
        // time.
        gradient.SetKeys(new[] { new GradientColorKey(Color.Black, 0.5f) }, ReadOnlySpan<GradientAlphaKey>.Empty);
        Assert.Equal(Color.Black, gradient.Evaluate(0.9f));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(3f, 0.5f)]
    public void A_curve_joins_its_keys_with_straight_lines_and_holds_its_ends(float t, float expected)
    {
        // Time first, then value, and out of order on purpose: sorted, the curve goes 0, 1, 1.5,
        // 0.5 at times 0, 0.25, 0.5 and 1.
        var curve = new FloatCurve(new FloatCurve.Key(1f, 0.5f), new FloatCurve.Key(0f, 0f), new FloatCurve.Key(0.5f, 1.5f), new FloatCurve.Key(0.25f, 1f));

        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    private sealed class VectorClose : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-4f;

        /// <summary>
        /// The same for all vectors, because two that count as equal by distance must not have
        /// different hash codes.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
