using Brindle.Content.Art;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>The flight's world: sky, backdrop layers, the long ground with its trigger, the anchor and the scenery.</summary>
public static class WorldBuilder
{
    /// <summary>The object layer of the sky and the parallax layers, which the minimap leaves out.</summary>
    public const int BackdropLayer = 9;

    /// <summary>The object layer of what only the minimap shows (the character's marker).</summary>
    public const int MinimapOnlyLayer = 10;

    /// <summary>The object layer of the roadside scenery, which is too small on the minimap to be worth drawing there.</summary>
    public const int SceneryLayer = 11;

    public sealed record World(SceneObject Anchor, SceneObject SpawnPoint, SceneObject SwingArea, levelEnder GroundTrigger);

    public static World Build(Engine engine, Camera camera, float handHeight)
    {
        camera.BackgroundColor = WorldArt.SkyColor;
        SetLayer(WorldArt.BuildSky(engine).Transform, BackdropLayer);

        Layer(engine, "Mountains", WorldArt.BuildMountains, 0.92f);
        Layer(engine, "Clouds", WorldArt.BuildClouds, 0.8f);
        Layer(engine, "Hills", WorldArt.BuildHills, 0.6f);
        WorldDressing.Build(engine);

        var ground = engine.CreateObject("Ground");
        WorldArt.BuildGround(engine, ground);
        var length = FlightTunables.GroundEnd - FlightTunables.GroundStart;
        var centreX = (FlightTunables.GroundStart + FlightTunables.GroundEnd) * 0.5f;
        var solid = engine.CreateObject("Ground Collider", ground);
        solid.Transform.Position = new Vector3(centreX, -FlightTunables.GroundDepth * 0.5f, 0f);
        var box = solid.AddComponent<BoxCollider>();
        box.Size = new Vector2(length, FlightTunables.GroundDepth);
        box.Material = FlightTunables.Grass;

        var triggerObject = engine.CreateObject("Ground Trigger", ground);
        var triggerHeight = 4f;
        triggerObject.Transform.Position = new Vector3(centreX, -FlightTunables.GroundTriggerDepth - (triggerHeight * 0.5f), 0f);
        var trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(length, triggerHeight);
        trigger.IsTrigger = true;
        var ender = triggerObject.AddComponent<levelEnder>();

        var anchor = engine.CreateObject("Swing Anchor");
        anchor.Transform.Position = new Vector3(FlightTunables.Anchor, 0f);
        WorldArt.AnchorPost.Create(engine, new Vector3(FlightTunables.Anchor, 0f), 0f, anchor.Transform);

        var spawn = engine.CreateObject("Spawn Point");
        spawn.Transform.Position = new Vector3(FlightTunables.Anchor.X, FlightTunables.Anchor.Y - FlightTunables.RopeLength - handHeight, 0f);

        var swingArea = engine.CreateObject("Swing Area");
        swingArea.Transform.Position = new Vector3(FlightTunables.Anchor + FlightTunables.SwingAreaOffset, 0f);
        swingArea.AddComponent<Rigidbody>().Kind = BodyKind.Static;

        Scenery(engine);
        return new World(anchor, spawn, swingArea, ender);
    }

    /// <summary>A red flag on a pole at the best distance so far, with "Best" over it in the player's language.</summary>
    public static void BuildRecordFlag(Engine engine)
    {
        var flag = engine.CreateObject("Record Flag");
        var pole = engine.CreateObject("pole", flag);
        pole.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var poleArt = pole.AddComponent<SpriteRenderer>();
        poleArt.Size = new Vector2(0.12f, 4f);
        poleArt.Color = Palette.Wood;
        poleArt.OutlineWidth = 0.03f;
        poleArt.OutlineColor = Palette.Outline;
        poleArt.SortingLayer = WorldArt.GroundPropLayer;
        var cloth = engine.CreateObject("cloth", flag);
        cloth.Transform.LocalPosition = new Vector3(0.06f, 3.45f, 0f);
        var clothArt = cloth.AddComponent<SpriteRenderer>();
        clothArt.Shape = ShapeKind.Polygon;
        clothArt.Points = new[] { new Vector2(0f, -0.45f), new Vector2(1.3f, 0f), new Vector2(0f, 0.45f) };
        clothArt.Color = Palette.RecordFlag;
        clothArt.OutlineWidth = 0.03f;
        clothArt.OutlineColor = Palette.Outline;
        clothArt.SortingLayer = WorldArt.GroundPropLayer;
        var label = engine.CreateObject("label", flag);
        label.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        var text = label.AddComponent<WorldText>();
        text.CharacterSize = 0.55f;
        text.Bold = true;
        text.Color = Palette.SignText;
        text.SortingLayer = WorldArt.GroundPropLayer;
        label.AddComponent<Services.LocalizedTextMesh>().key = Services.TextKeys.Best;
        flag.AddComponent<RecordFlag>();
    }

    private static void Layer(Engine engine, string name, Func<Engine, SceneObject, SceneObject> build, float scrollSpeed)
    {
        var holder = engine.CreateObject(name);

        // The layer's shapes are the same in every flight and nothing in a flight changes them: a restart takes
        // back the ones the last flight's scene built (put away as they were made) instead of building them again.
        // Only the holder, which scrolls, and what the dressing adds are made anew.
        var art = engine.Scenes.TakeKept(name, holder.Transform);
        var fresh = art is null;
        art ??= build(engine, holder);
        holder.AddComponent<ParallaxBackground>().scrollSpeed = scrollSpeed;

        // The layer scrolls as a whole and nothing in it moves: the cameras find what they see through the group.
        holder.AddComponent<StaticRenderGroup>();
        SetLayer(holder.Transform, BackdropLayer);
        if (fresh)
        {
            engine.Scenes.KeepForReload(name, art);
        }
    }

    private static void SetLayer(Transform root, int layer)
    {
        root.Object.Layer = layer;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SetLayer(root.GetChild(i), layer);
        }
    }

    private static void Scenery(Engine engine)
    {
        var props = engine.CreateObject("Props");
        var generator = props.AddComponent<LevelGenerator>();
        generator.interval = 9f;
        generator.buffer = 80f;
        generator.ratio = 0.75f;
        generator.offsetLimits = new Vector2(3.5f, 0f);
        generator.firstPos = -120f;
        foreach (var clear in FlightTunables.SceneryKeepClear)
        {
            var margin = FlightTunables.WidestPropHalfWidth;
            generator.keepClear.Add(new Vector2(clear.X - margin - props.Transform.Position.X, clear.Y + margin - props.Transform.Position.X));
        }

        // A prop listed more than once (to make it common) gets one piece template, so its copies share a pool;
        // the run keeps them, so the next flight's generator knows them and need not build each again to read it.
        var pieces = GameRun.Current.sceneryPieces;
        foreach (var prop in WorldArt.PropTemplates)
        {
            if (!pieces.TryGetValue(prop, out var piece))
            {
                piece = ScrollingPiece(prop);
                pieces[prop] = piece;
            }

            generator.prototypes.Add(piece);
        }

        var signs = engine.CreateObject("Distance Signs").AddComponent<DistanceSigns>();
        signs.signFor = WorldArt.DistanceSign;
        signs.relabel = WorldArt.RelabelDistanceSign;
    }

    private static Template ScrollingPiece(Template prop) => Template.From(prop.Name, e =>
    {
        var piece = prop.Create(e, Vector3.Zero);
        piece.AddComponent<ScrollingDestroyer>().destroyDistance = 140f;
        SetLayer(piece.Transform, SceneryLayer);
        return piece;
    });
}
