/*
 * Checks the mass, centre of mass and inertia that a capsule collider gives its solver body. Each
 * test builds a scene in a TestGame, runs one frame, then reads the Rigidbody's Native body. The
 * reference comes from ThreePieces, which builds a box and two full circles in a separate Aether
 * world, so nothing is shared but the unit scale. Tests pass sizes in game units; ThreePieces
 * divides by MetresPerUnit before it hands them to the solver.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Brindle.Platform.Tests;

/// <summary>
/// A capsule is one outline for the solver, but it must weigh and turn exactly like the rectangle and two
/// end circles it replaced, or a rag-doll built from capsules would fly differently.
/// </summary>
public class CapsuleMassTests
{
    /// <summary>
    /// The last row has mass 0 and so takes the density branch of ThreePieces; the third is the
    /// horizontal one, with its long side along x.
    /// </summary>
    public static TheoryData<float, float, bool, float, float, float, float> Capsules => new()
    {
        // width, height, vertical, offset x, offset y, part rotation (degrees), mass (0: from density)
        { 0.15f, 0.44f, true, 0f, 0f, 0f, 1.2f },
        { 0.13f, 0.34f, true, 0f, 0f, 180f, 0.6f },
        { 1.2f, 0.3f, false, 0.2f, -0.1f, 30f, 2f },
        { 0.5f, 1f, true, 0.3f, 0.4f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Capsules))]
    public void A_capsule_is_one_solver_shape_with_the_mass_centre_and_inertia_of_a_box_and_two_circles(
        float width, float height, bool vertical, float offsetX, float offsetY, float rotation, float mass)
    {
        using var game = new TestGame(engine =>
        {
            var root = engine.CreateObject("Body");
            // This turn is not passed to ThreePieces: centre and inertia are compared in the
            // body's own frame, so it must not affect them.
            root.Transform.LocalRotation = 10f;
            var body = root.AddComponent<Rigidbody>();
            body.GravityScale = 0f;
            body.Mass = mass;
            var part = engine.CreateObject("Part", root);
            part.Transform.LocalPosition = new Vector3(0.25f, -0.5f, 0f);
            part.Transform.LocalRotation = rotation;
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.Direction = vertical ? CapsuleDirection.Vertical : CapsuleDirection.Horizontal;
            capsule.Size = new Vector2(width, height);
            capsule.Offset = new Vector2(offsetX, offsetY);
        });
        game.Frame();
        var native = game.Find("Body").GetComponent<Rigidbody>()!.Native!;
        Assert.Single(native.FixtureList);

        var expected = ThreePieces(width, height, vertical, new Vector2(offsetX, offsetY), new Vector2(0.25f, -0.5f), rotation, mass);
        Assert.Equal(expected.Mass, native.Mass, 4);
        Assert.Equal(expected.Centre.X, native.LocalCenter.X, 5);
        Assert.Equal(expected.Centre.Y, native.LocalCenter.Y, 5);
        Assert.Equal(expected.Inertia, native.Inertia, expected.Inertia * 1e-4f);

        // The outline stays inside the capsule and is not much smaller than it.
        var outline = (PolygonShape)native.FixtureList[0].Shape;
        Assert.Equal(8, outline.Vertices.Count);
        // A capsule is its bounding rectangle less the corners outside the round ends, d² · (1 −
        // π/4) in total. For 0.15 by 0.44 that is 0.066 − 0.0048 = 0.0612.
        var capsuleArea = (width * height) - (MathF.Min(width, height) * MathF.Min(width, height) * (1f - (MathF.PI / 4f)));
        var solverArea = outline.MassData.Area * PhysicsWorld.MetresPerUnit * PhysicsWorld.MetresPerUnit;
        Assert.InRange(solverArea / capsuleArea, 0.9f, 1f);
    }

    [Fact]
    public void Letting_go_of_a_frozen_rotation_gives_the_capsule_its_inertia_back()
    {
        using var game = new TestGame(engine =>
        {
            var part = engine.CreateObject("Limb");
            var body = part.AddComponent<Rigidbody>();
            body.Mass = 1f;
            part.AddComponent<CapsuleCollider>().Size = new Vector2(0.2f, 0.8f);
        });
        game.Frame();
        var body = game.Find("Limb").GetComponent<Rigidbody>()!;
        var before = body.Native!.Inertia;

        // No frame runs between the two writes and the check, so the setter itself has to restore
        // the inertia.
        body.FreezeRotation = true;
        body.FreezeRotation = false;

        Assert.Equal(before, body.Native!.Inertia, before * 1e-5f);
        // Checks the starting value too, since an inertia wrong both before and after would pass
        // the line above.
        Assert.Equal(ThreePieces(0.2f, 0.8f, true, Vector2.Zero, Vector2.Zero, 0f, 1f).Inertia, before, before * 1e-4f);
    }

    /// <summary>What the solver made of a rectangle and two full circles, built straight in Aether.</summary>
    private static (float Mass, Vector2 Centre, float Inertia) ThreePieces(float width, float height, bool vertical, Vector2 offset, Vector2 at, float rotation, float mass)
    {
        var world = new World(Vector2.Zero);
        var body = world.CreateBody(Vector2.Zero, 0f, BodyType.Dynamic);
        var across = vertical ? width : height;
        var along = vertical ? height : width;
        var r = across * 0.5f;
        // Distance from the capsule's middle to each circle's centre: 0.15 by 0.44 gives r = 0.075
        // and half = 0.145. The long side must exceed the short one, or the box has no length.
        var half = (along * 0.5f) - r;
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        var (sin, cos) = MathF.SinCos(MathHelper.ToRadians(rotation));
        // The order matters: offset in the part's frame, then the part's rotation, then its
        // position in the body, then solver units.
        Vector2 Place(Vector2 p)
        {
            p += offset;
            return (at + new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos))) / PhysicsWorld.MetresPerUnit;
        }

        var box = new Vertices
        {
            Place((-axis * half) - (side * r)),
            Place((-axis * half) + (side * r)),
            Place((axis * half) + (side * r)),
            Place((axis * half) - (side * r)),
        };
        // The corners above run clockwise when the capsule is horizontal, because axis and side
        // swap, and a polygon shape needs them counter-clockwise.
        box.ForceCounterClockWise();
        body.CreateFixture(new PolygonShape(box, 1f));
        body.CreateFixture(new CircleShape(r / PhysicsWorld.MetresPerUnit, 1f) { Position = Place(axis * half) });
        body.CreateFixture(new CircleShape(r / PhysicsWorld.MetresPerUnit, 1f) { Position = Place(-axis * half) });
        if (mass > 0f)
        {
            // The circles are whole, so the halves overlapping the box count twice. Dividing by
            // this sum still makes the total equal the requested mass.
            var area = body.FixtureList.Sum(f => f.Shape.MassData.Area);
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = mass / area;
            }
        }
        else
        {
            // Solver areas are smaller by MetresPerUnit squared, so this density makes the mass
            // equal the summed area in game units, about 0.643 for the 0.5 by 1 row.
            var density = PhysicsWorld.MetresPerUnit * PhysicsWorld.MetresPerUnit;
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = density;
            }
        }

        // Changing a shape's density updates only that shape, so the body must add up its fixtures
        // again before being read.
        body.ResetMassData();
        return (body.Mass, body.LocalCenter, body.Inertia);
    }
}
