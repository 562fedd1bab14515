using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Rendering;

/// <summary>A 2D affine map (rotation, scale, shift) from an object's local space to the world.</summary>
internal readonly struct Affine2
{
    public readonly float M11;
    public readonly float M12;
    public readonly float M21;
    public readonly float M22;
    public readonly float Tx;
    public readonly float Ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11;
        M12 = m12;
        M21 = m21;
        M22 = m22;
        Tx = tx;
        Ty = ty;
    }

    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>The world map of a transform (its world position, rotation and scale).</summary>
    public static Affine2 Of(Transform t)
    {
        var p = t.Position;
        var s = t.LossyScale;
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(t.Rotation));
        return new Affine2(cos * s.X, -sin * s.Y, sin * s.X, cos * s.Y, p.X, p.Y);
    }

    public static Affine2 Translation(float x, float y) => new(1f, 0f, 0f, 1f, x, y);

    /// <summary>Scale and rotate about the origin, then shift.</summary>
    public static Affine2 Create(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(rotationDegrees));
        return new Affine2(cos * scale.X, -sin * scale.Y, sin * scale.X, cos * scale.Y, position.X, position.Y);
    }

    /// <summary>The average length a unit of local space has in the world (for arc segment counts).</summary>
    public float Scale => MathF.Sqrt(MathF.Abs((M11 * M22) - (M12 * M21)));

    public Vector2 Apply(Vector2 p) => new((M11 * p.X) + (M12 * p.Y) + Tx, (M21 * p.X) + (M22 * p.Y) + Ty);

    public Vector2 Apply(float x, float y) => new((M11 * x) + (M12 * y) + Tx, (M21 * x) + (M22 * y) + Ty);

    /// <summary>The map back (the identity's shift only, for a map that flattens space).</summary>
    public Affine2 Inverse()
    {
        var det = (M11 * M22) - (M12 * M21);
        if (MathF.Abs(det) < 1e-20f)
        {
            return Translation(-Tx, -Ty);
        }

        var i11 = M22 / det;
        var i12 = -M12 / det;
        var i21 = -M21 / det;
        var i22 = M11 / det;
        return new Affine2(i11, i12, i21, i22, -((i11 * Tx) + (i12 * Ty)), -((i21 * Tx) + (i22 * Ty)));
    }

    /// <summary>A direction through the map (no shift).</summary>
    /// <summary>The axis-aligned box (min x, min y, max x, max y) round the box from <paramref name="min"/> to <paramref name="max"/> once mapped.</summary>
    public Vector4 BoxOf(Vector2 min, Vector2 max)
    {
        var c0 = Apply(min.X, min.Y);
        var c1 = Apply(max.X, min.Y);
        var c2 = Apply(max.X, max.Y);
        var c3 = Apply(min.X, max.Y);
        var lo = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var hi = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        return new Vector4(lo.X, lo.Y, hi.X, hi.Y);
    }

    public Vector2 ApplyLinear(Vector2 v) => new((M11 * v.X) + (M12 * v.Y), (M21 * v.X) + (M22 * v.Y));

    /// <summary>
    /// Whether the map only turns, scales alike in both directions and shifts, without mirroring: then angles
    /// survive it, and a shape's outline and its soft edge's directions can be worked out before it.
    /// </summary>
    public bool IsSimilarity
    {
        get
        {
            var size = MathF.Abs(M11) + MathF.Abs(M12);
            var tolerance = size * 1e-5f;
            return MathF.Abs(M11 - M22) <= tolerance && MathF.Abs(M12 + M21) <= tolerance && (M11 * M22) - (M12 * M21) > 0f;
        }
    }

    /// <summary>This map after another: first <paramref name="inner"/>, then this.</summary>
    public Affine2 Then(Affine2 inner) => new(
        (M11 * inner.M11) + (M12 * inner.M21),
        (M11 * inner.M12) + (M12 * inner.M22),
        (M21 * inner.M11) + (M22 * inner.M21),
        (M21 * inner.M12) + (M22 * inner.M22),
        (M11 * inner.Tx) + (M12 * inner.Ty) + Tx,
        (M21 * inner.Tx) + (M22 * inner.Ty) + Ty);
}
