using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// What makes the world read as a place: the crane's guy wires, power lines along the road, bunting at the
/// start, clouds drifting on the wind, birds and a little plane crossing the sky and far windmills turning.
/// All of it is built with the scene; nothing of it is made or thrown away in flight.
/// </summary>
public static class WorldDressing
{
    public const int PoleCount = 6;
    public const float PoleSpacing = 32f;
    public const float CloudDrift = 0.6f;

    public static void Build(Engine engine)
    {
        GuyWires(engine);
        PowerLine(engine);
        Bunting(engine, new Vector2(-14f, 3.2f), new Vector2(-4f, 3.6f));
        if (engine.FindByName("Clouds") is { } clouds)
        {
            DriftClouds(clouds);
            Birds(engine, clouds);
        }

        if (engine.FindByName("Mountains") is { } mountains)
        {
            Plane(engine, mountains);
        }

        if (engine.FindByName("Hills") is { } hills)
        {
            Windmills(engine, hills);
        }
    }

    /// <summary>Two steel guy wires from the crane's peak and counter-jib down to the ground behind it, hanging a little.</summary>
    private static void GuyWires(Engine engine)
    {
        var holder = engine.CreateObject("Guy Wires");
        var a = FlightTunables.Anchor;
        Wire(engine, holder, new Vector2(a.X - 9f, a.Y + 3.35f), new Vector2(a.X - 21f, 0f), 0.3f, Palette.Steel, 0.07f);
        Wire(engine, holder, new Vector2(a.X - 13.4f, a.Y + 0.55f), new Vector2(a.X - 25f, 0f), 0.3f, Palette.Steel, 0.07f);
    }

    private static void PowerLine(Engine engine)
    {
        var row = engine.CreateObject("Power Line").AddComponent<PoleRow>();
        row.firstPos = 12f;
        row.spacing = PoleSpacing;
        row.passedDistance = 45f;
        for (int i = 0; i < PoleCount; i++)
        {
            var pole = engine.CreateObject("Power Pole", row.Object);
            var ends = new SceneObject[2];
            for (int k = 0; k < 2; k++)
            {
                ends[k] = engine.CreateObject("wire end " + k, pole);
                ends[k].Transform.LocalPosition = new Vector3(k == 0 ? -DressingArt.ArmHalf : DressingArt.ArmHalf, DressingArt.PoleHeight + 0.2f, 0f);
            }

            for (int k = 0; k < 2; k++)
            {
                var wireObject = engine.CreateObject("wire", pole);
                var line = wireObject.AddComponent<LineRenderer>();
                line.Width = 0.05f;
                line.StartColor = Palette.Outline;
                line.EndColor = Palette.Outline;
                line.SortingLayer = WorldArt.FarPropLayer + 2;
                var wire = wireObject.AddComponent<LineSlacking>();
                wire.endPoint = ends[k];
                wire.lineLength = PoleSpacing + 0.7f;
                wire.pointsCount = 13;
                wire.textureScale = 1f;
            }

            var look = engine.CreateObject("look", pole);
            DressingArt.DrawPole(engine, look);
            SetLayer(pole.Transform, WorldBuilder.SceneryLayer);
            row.poles.Add(pole);
        }
    }

    /// <summary>A string of flags between the crane's mast and the fence behind the swing.</summary>
    private static void Bunting(Engine engine, Vector2 from, Vector2 to)
    {
        var holder = engine.CreateObject("Bunting");
        var line = Wire(engine, holder, from, to, 0.6f, Color.White, 0.55f);
        line.Texture = DressingArt.BuntingTexture;
        var wire = line.GetComponent<LineSlacking>()!;
        wire.textureScale = Vector2.Distance(from, to) / DressingArt.BuntingRepeatLength;
        var post = new[] { from, to };
        foreach (var p in post)
        {
            var pole = engine.CreateObject("Bunting Post", holder);
            pole.Transform.Position = new Vector3(p.X, 0f, 0f);
            var art = pole.AddComponent<SpriteRenderer>();
            art.Size = new Vector2(0.12f, p.Y * 2f + 0.3f);
            art.Color = Palette.WoodDark;
            art.OutlineWidth = 0.03f;
            art.OutlineColor = Palette.Outline;
            art.SortingLayer = WorldArt.FarPropLayer + 1;
        }
    }

    private static LineRenderer Wire(Engine engine, SceneObject parent, Vector2 from, Vector2 to, float slack, Color color, float width)
    {
        var a = engine.CreateObject("wire start", parent);
        a.Transform.Position = new Vector3(from, 0f);
        var b = engine.CreateObject("wire end", parent);
        b.Transform.Position = new Vector3(to, 0f);
        var obj = engine.CreateObject("wire", parent);
        var line = obj.AddComponent<LineRenderer>();
        line.Width = width;
        line.StartColor = color;
        line.EndColor = color;
        line.SortingLayer = WorldArt.FarPropLayer + 2;
        var wire = obj.AddComponent<LineSlacking>();
        wire.startPoint = a;
        wire.endPoint = b;
        wire.lineLength = Vector2.Distance(from, to) + slack;
        wire.pointsCount = 15;
        wire.textureScale = 1f;
        return line;
    }

    /// <summary>
    /// The whole sky of clouds drifts slowly with the wind, inside its parallax layer: one mover for all of
    /// them, so the drift costs nothing per cloud. A flight never outlasts the layer's spare width.
    /// </summary>
    private static void DriftClouds(SceneObject holder)
    {
        if (holder.Transform.ChildCount == 0)
        {
            return;
        }

        var mover = holder.Transform.GetChild(0).Object.AddComponent<MovingObject>();
        mover.moveVector = new Vector3(-CloudDrift, 0f, 0f);
        mover.spinEnabled = false;
        Still(mover.Object);
    }

    private static void Birds(Engine engine, SceneObject clouds)
    {
        Vector3[] flock = [new(30f, 14f, 0f), new(31.5f, 14.8f, 0f), new(32.6f, 13.6f, 0f), new(120f, 24f, 0f), new(121.2f, 24.6f, 0f)];
        foreach (var at in flock)
        {
            var bird = engine.CreateObject("Bird", clouds);
            bird.Transform.Position = at;
            DressingArt.DrawBird(engine, bird, 0.5f);
            var mover = bird.AddComponent<MovingObject>();
            mover.moveVector = new Vector3(-2.5f, 0.15f, 0f);
            mover.spinEnabled = false;
            mover.wrapAround = true;
            mover.wrapDistance = 90f;
            mover.wrapStart = 90f;
            Still(bird);
            SetLayer(bird.Transform, WorldBuilder.BackdropLayer);
        }
    }

    private static void Plane(Engine engine, SceneObject mountains)
    {
        var plane = engine.CreateObject("Plane", mountains);
        plane.Transform.Position = new Vector3(-20f, 32f, 0f);
        DressingArt.DrawPlane(engine, plane);
        var mover = plane.AddComponent<MovingObject>();
        mover.moveVector = new Vector3(4f, 0f, 0f);
        mover.spinEnabled = false;
        mover.wrapAround = true;
        mover.wrapDistance = 160f;
        mover.wrapStart = 160f;
        Still(plane);
        SetLayer(plane.Transform, WorldBuilder.BackdropLayer);
    }

    private static void Windmills(Engine engine, SceneObject hills)
    {
        float[] spots = [34f, 95f, 170f, 260f];
        for (int i = 0; i < spots.Length; i++)
        {
            var mill = engine.CreateObject("Far Windmill", hills);
            mill.Transform.Position = new Vector3(spots[i], 1.5f, 0f);
            var sails = engine.CreateObject("sails", mill);
            DressingArt.DrawWindmill(engine, mill, sails);
            var spin = sails.AddComponent<MovingObject>();
            spin.moveEnabled = false;
            spin.spinVector = Vector3.UnitZ;
            spin.spinSpeed = -40f - (i * 7f);
            Still(sails);
            SetLayer(mill.Transform, WorldBuilder.BackdropLayer);
        }
    }

    /// <summary>
    /// What a mover carries keeps its shape: it draws as a group of its own, apart from the still layer round it,
    /// which would otherwise have to learn its shapes again every time the mover moves.
    /// </summary>
    private static void Still(SceneObject moving) => moving.AddComponent<StaticRenderGroup>();

    private static void SetLayer(Transform root, int layer)
    {
        root.Object.Layer = layer;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SetLayer(root.GetChild(i), layer);
        }
    }
}
