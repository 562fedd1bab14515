using Brindle.Character;
using Brindle.Content.Art;
using Brindle.Content.Effects;
using Brindle.Flight;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// A character's rag-doll, built hanging from its hands the way it starts every flight: head, torso,
/// upper and lower arms and legs joined by hinges with limits and break limits, the rope on the front
/// hand, a jetpack on the back whose thrust point sits off the centre of mass, and a parachute and an
/// airbag waiting hidden. The root (tagged "PlayerMaster") is placed at the torso's centre.
/// </summary>
public sealed class CharacterTemplate : Template
{
    /// <summary>The collision layer of the parts: they hit the world but never one another.</summary>
    public const int PlayerLayer = 8;

    // Part sizes at scale 1, in metres.
    public static readonly Vector2 TorsoSize = new(0.44f, 0.70f);
    public const float HeadRadius = 0.17f;
    public static readonly Vector2 UpperArmSize = new(0.13f, 0.34f);
    public static readonly Vector2 LowerArmSize = new(0.11f, 0.32f);
    public static readonly Vector2 UpperLegSize = new(0.17f, 0.44f);
    public static readonly Vector2 LowerLegSize = new(0.15f, 0.44f);
    public static readonly Vector2 JetpackSize = new(0.26f, 0.46f);
    public const float ParachuteWidth = 2.6f;
    public const float AirbagRadius = 1.1f;

    /// <summary>How far the jetpack's thrust leans forward from the torso's up, in degrees (clockwise).</summary>
    public const float NozzleLean = -36f;

    /// <summary>Relative speed (m/s) from which a part's knock throws up hit particles: landings, not brushes.</summary>
    public const float HitParticleSpeed = 6f;

    private readonly Sounds sounds;

    /// <summary>The part sizes at scale 1, the standard ones in the look's proportions.</summary>
    private readonly (Vector2 Torso, float Head, Vector2 UpperArm, Vector2 LowerArm, Vector2 UpperLeg, Vector2 LowerLeg) parts;

    public CharacterTemplate(CharacterPhysique physique, CharacterLook look, Sounds sounds)
        : base(physique.Name)
    {
        Physique = physique;
        Look = look;
        this.sounds = sounds;
        parts = CharacterArt.PartSizes(look);
    }

    public CharacterPhysique Physique { get; }

    public CharacterLook Look { get; }

    /// <summary>How far above the torso's centre the hands hold the rope.</summary>
    public float HandHeight => (0.30f + parts.UpperArm.Y + parts.LowerArm.Y) * Physique.Scale;

    /// <summary>The clips a character needs, handed in by the scene.</summary>
    public sealed record Sounds(AudioClip? Swoosh, AudioClip? Thrust);

    protected override SceneObject Build(Engine engine)
    {
        var s = Physique.Scale;
        var root = engine.CreateObject(Physique.Name);
        root.Tag = "PlayerMaster";

        var torso = Part(engine, root, "torso", Vector2.Zero, 0f, Box(parts.Torso * s), Physique.TorsoMass);
        torso.Object.Tag = "PlayerBody";

        // The character is a speck on the minimap: a bright dot there, which the main camera leaves out.
        // A bead just above the head in the air, clear of the body: green while the head points up and ahead.
        var attitude = engine.CreateObject("attitude bead", torso.Object);
        attitude.Transform.LocalPosition = new Vector3(0f, 1.25f * Physique.Scale, 0f);
        var ringSprite = attitude.AddComponent<SpriteRenderer>();
        ringSprite.Shape = ShapeKind.Circle;
        ringSprite.Size = new Vector2(0.34f, 0.34f) * Physique.Scale;
        ringSprite.Color = AttitudeIndicator.Bad;
        ringSprite.OutlineWidth = 0.04f * Physique.Scale;
        ringSprite.OutlineColor = Color.White;
        ringSprite.SortingLayer = WorldArt.EffectLayer;
        ringSprite.Enabled = false;
        attitude.AddComponent<AttitudeIndicator>().ring = ringSprite;

        var marker = engine.CreateObject("minimap marker", torso.Object);
        marker.Layer = WorldBuilder.MinimapOnlyLayer;
        var dot = marker.AddComponent<SpriteRenderer>();
        dot.Shape = ShapeKind.Circle;
        dot.Size = new Vector2(4.4f, 4.4f);
        dot.Color = Palette.RecordFlag;
        dot.OutlineWidth = 0.8f;
        dot.OutlineColor = Color.White;
        dot.SortingLayer = WorldArt.EffectLayer;
        var head = Part(engine, root, "dummy_head", new Vector2(0f, ((parts.Torso.Y * 0.5f) + 0.03f + parts.Head) * s), 0f, Circle(parts.Head * s), Physique.TorsoMass * 0.35f);
        Hinge(head, torso, new Vector2(0f, -parts.Head * s), -35f, 35f, Physique.NeckBreakForce);

        // Arms held up to the rope: built upside down, so each part's lower end (the hand) points up.
        var shoulder = new Vector2(0f, 0.30f * s);
        var upperArmCentre = shoulder + new Vector2(0f, parts.UpperArm.Y * 0.5f * s);
        var elbow = shoulder + new Vector2(0f, parts.UpperArm.Y * s);
        var lowerArmCentre = elbow + new Vector2(0f, parts.LowerArm.Y * 0.5f * s);
        var arms = new Rigidbody[4];
        for (int side = 0; side < 2; side++)
        {
            var front = side == 0;
            var name = front ? "front" : "back";
            var upper = Part(engine, root, "upper arm " + name, upperArmCentre + new Vector2(front ? 0.02f : -0.02f, 0f), 180f, Capsule(parts.UpperArm * s), Physique.TorsoMass * 0.15f);
            Hinge(upper, torso, new Vector2(0f, parts.UpperArm.Y * 0.5f * s), -170f, 60f, Physique.ArmBreakForce);
            var lower = Part(engine, root, "lower arm " + name, lowerArmCentre + new Vector2(front ? 0.02f : -0.02f, 0f), 180f, Capsule(parts.LowerArm * s), Physique.TorsoMass * 0.12f);
            Hinge(lower, upper, new Vector2(0f, parts.LowerArm.Y * 0.5f * s), -10f, 140f, Physique.ArmBreakForce);
            arms[side * 2] = upper;
            arms[(side * 2) + 1] = lower;
        }

        // The hands hold on together.
        var frontHand = arms[1];
        var backHand = arms[3];
        var clasp = Hinge(backHand, frontHand, new Vector2(0f, -parts.LowerArm.Y * 0.5f * s), 0f, 0f, float.PositiveInfinity, limited: false);
        clasp.EnableCollision = false;

        var hip = new Vector2(0f, -0.33f * s);
        var legs = new Rigidbody[4];
        for (int side = 0; side < 2; side++)
        {
            var front = side == 0;
            var name = front ? "front" : "back";
            var upper = Part(engine, root, "upper leg " + name, hip - new Vector2(front ? -0.03f : 0.03f, parts.UpperLeg.Y * 0.5f * s), 0f, Capsule(parts.UpperLeg * s), Physique.TorsoMass * 0.3f);
            Hinge(upper, torso, new Vector2(0f, parts.UpperLeg.Y * 0.5f * s), -100f, 45f, Physique.LimbBreakForce);
            var lower = Part(engine, root, "lower leg " + name, hip - new Vector2(front ? -0.03f : 0.03f, (parts.UpperLeg.Y + (parts.LowerLeg.Y * 0.5f)) * s), 0f, Capsule(parts.LowerLeg * s), Physique.TorsoMass * 0.25f);
            Hinge(lower, upper, new Vector2(0f, parts.LowerLeg.Y * 0.5f * s), 0f, 135f, Physique.LimbBreakForce);
            legs[side * 2] = upper;
            legs[(side * 2) + 1] = lower;
        }

        var swing = AddRope(engine, frontHand, torso);
        var powers = AddPowers(engine, root, torso, head, arms, legs);
        powers.bodies = new[] { torso, head, arms[0], arms[1], arms[2], arms[3], legs[0], legs[1], legs[2], legs[3] };
        swing.leaderBoardId = Physique.LeaderBoardId;
        Dress(root, torso, head, arms, legs, powers);
        AddDamage(engine, powers.bodies);
        foreach (var body in powers.bodies)
        {
            LeaveOffMinimap(body.Transform);
        }

        // The flight's spin nudge turns the body of the character that flies now.
        if (engine.FindFirst<Enablerscript>() is { } enabler)
        {
            enabler.pelaaja = torso.Object;
        }

        return root;
    }

    /// <summary>
    /// The clothes, the jetpack and the effects hung on a body part go on the parts' layer too, which the
    /// minimap does not draw: there the character is a speck under its marker, and drawing every piece of it
    /// again cost more than the rest of the map. The airbag, which shows round the marker when it is out,
    /// keeps its own layer, as does anything with a collider (layers decide collisions).
    /// </summary>
    private static void LeaveOffMinimap(Transform part)
    {
        for (int i = 0; i < part.ChildCount; i++)
        {
            var child = part.GetChild(i);
            if (child.Object.GetComponent<Collider>() is not null)
            {
                continue;
            }

            if (child.Object.Layer == 0)
            {
                child.Object.Layer = PlayerLayer;
            }

            LeaveOffMinimap(child);
        }
    }

    private static ColliderShape Box(Vector2 size) => new(ColliderKind.Box, size);

    private static ColliderShape Capsule(Vector2 size) => new(ColliderKind.Capsule, size);

    private static ColliderShape Circle(float radius) => new(ColliderKind.Circle, new Vector2(radius * 2f));

    private static HingeJoint Hinge(Rigidbody child, Rigidbody parent, Vector2 anchor, float lower, float upper, float breakForce, bool limited = true)
    {
        var joint = child.Object.AddComponent<HingeJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = anchor;
        joint.UseLimits = limited;
        joint.LowerAngle = lower;
        joint.UpperAngle = upper;
        joint.BreakForce = breakForce;
        return joint;
    }

    private Rigidbody Part(Engine engine, SceneObject root, string name, Vector2 at, float rotation, ColliderShape shape, float mass)
    {
        var obj = engine.CreateObject(name, root);
        obj.Tag = "Player";
        obj.Layer = PlayerLayer;
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        obj.Transform.LocalRotation = rotation;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.LinearDamping = Physique.Drag;
        body.AngularDamping = 0.4f;
        Collider collider = shape.Kind switch
        {
            ColliderKind.Circle => obj.AddComponent<CircleCollider>(),
            ColliderKind.Capsule => obj.AddComponent<CapsuleCollider>(),
            _ => obj.AddComponent<BoxCollider>(),
        };
        switch (collider)
        {
            case CircleCollider c:
                c.Radius = shape.Size.X * 0.5f;
                break;
            case CapsuleCollider c:
                c.Size = shape.Size;
                break;
            case BoxCollider c:
                c.Size = shape.Size;
                break;
        }

        collider.Material = FlightTunables.Flesh;
        return body;
    }

    private LongJump AddRope(Engine engine, Rigidbody frontHand, Rigidbody torso)
    {
        var handObject = frontHand.Object;
        var grip = engine.CreateObject("grip", handObject);
        grip.Transform.LocalPosition = new Vector3(0f, -parts.LowerArm.Y * 0.5f * Physique.Scale, 0f);

        var rope = handObject.AddComponent<DistanceJoint>();
        rope.Anchor = new Vector2(0f, -parts.LowerArm.Y * 0.5f * Physique.Scale);
        var line = handObject.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.SortingLayer = 9;
        line.Texture = WorldArt.RopeTexture;
        line.Color = Color.White;
        var drawing = handObject.AddComponent<SwingRope>();
        drawing.grip = grip;
        var swoosh = handObject.AddComponent<AudioSource>();
        swoosh.Clip = sounds.Swoosh;
        swoosh.Loop = true;
        swoosh.Volume = 0f;
        swoosh.PlayOnAwake = true;

        var swing = handObject.AddComponent<LongJump>();
        swing.startForce = Physique.StartForce;
        swing.maxVelocity = Physique.MaxVelocity;
        swing.body = torso;
        swing.ropeStartPoint = grip;
        swing.bodyTie = torso.Object.AddComponent<RopeJoint>();
        return swing;
    }

    private PlayerPowers AddPowers(Engine engine, SceneObject root, Rigidbody torso, Rigidbody head, Rigidbody[] arms, Rigidbody[] legs)
    {
        var s = Physique.Scale;
        var powers = root.AddComponent<PlayerPowers>();
        powers.jetpack = torso;
        powers.playerHead = head.Object;

        // The nozzle sits low on the back and leans well forward: thrust drives the body on and also turns it.
        // Let go near the bottom of the circle, where the body still hangs back from the hands, and a held
        // jetpack pushes about straight up rather than back, so even a newcomer's flights gain from fuel.
        var nozzle = engine.CreateObject("jetpack nozzle", torso.Object);
        nozzle.Transform.LocalPosition = new Vector3(-0.34f * s, -0.28f * s, 0f);
        nozzle.Transform.LocalRotation = NozzleLean;
        powers.jetpackPosition = nozzle;
        powers.jetpackFlame = Effects.JetpackFlame(engine, nozzle);
        powers.jetpackSmoke = Effects.JetpackSmoke(engine, nozzle);

        var thrust = root.AddComponent<AudioSource>();
        thrust.Clip = sounds.Thrust;
        thrust.Loop = true;
        thrust.Volume = 0f;
        thrust.PlayOnAwake = false;
        thrust.Priority = 100;
        powers.jetpackAudio = thrust;
        var powerSounds = root.AddComponent<AudioSource>();
        powerSounds.PlayOnAwake = false;
        powers.powersAudio = powerSounds;

        var canopyPoint = engine.CreateObject("parachute point", torso.Object);
        canopyPoint.Transform.LocalPosition = new Vector3(0f, 2.4f * s, 0f);
        powers.parachutePosition = canopyPoint;
        var canopy = engine.CreateObject("parachute", root);
        canopy.Layer = PlayerLayer;
        var canopyBody = canopy.AddComponent<Rigidbody>();
        canopyBody.Mass = 0.6f;
        canopyBody.LinearDamping = 1.2f;
        canopyBody.AngularDamping = 4f;
        var cords = canopy.AddComponent<DistanceJoint>();
        cords.ConnectedBody = torso;
        cords.ConnectedAnchor = new Vector2(0f, 0.3f * s);
        cords.AutoConfigureDistance = true;
        canopy.AddComponent<ParachuteCords>().harness = torso.Object;
        canopy.SetActive(false);
        powers.parachute = canopy;
        powers.parachuteForce = Physique.ParachuteForce;

        var bubble = engine.CreateObject("airbag", torso.Object);
        bubble.Layer = PlayerLayer;
        var cushion = bubble.AddComponent<CircleCollider>();
        cushion.Radius = AirbagRadius * s;
        cushion.Material = FlightTunables.Airbag;
        bubble.SetActive(false);
        powers.airbag = bubble;
        return powers;
    }

    private void Dress(SceneObject root, Rigidbody torso, Rigidbody head, Rigidbody[] arms, Rigidbody[] legs, PlayerPowers powers)
    {
        var s = Physique.Scale;
        CharacterArt.DressTorso(torso.Object, Look, parts.Torso * s);
        CharacterArt.DressHead(head.Object, Look, parts.Head * s);
        CharacterArt.DressUpperArm(arms[0].Object, Look, parts.UpperArm * s, true);
        CharacterArt.DressLowerArm(arms[1].Object, Look, parts.LowerArm * s, true);
        CharacterArt.DressUpperArm(arms[2].Object, Look, parts.UpperArm * s, false);
        CharacterArt.DressLowerArm(arms[3].Object, Look, parts.LowerArm * s, false);
        CharacterArt.DressUpperLeg(legs[0].Object, Look, parts.UpperLeg * s, true);
        CharacterArt.DressLowerLeg(legs[1].Object, Look, parts.LowerLeg * s, true);
        CharacterArt.DressUpperLeg(legs[2].Object, Look, parts.UpperLeg * s, false);
        CharacterArt.DressLowerLeg(legs[3].Object, Look, parts.LowerLeg * s, false);
        var pack = root.Engine.CreateObject("jetpack", torso.Object);
        pack.Transform.LocalPosition = new Vector3(-(parts.Torso.X * 0.5f + (JetpackSize.X * 0.35f)) * s, -0.02f * s, 0f);
        CharacterArt.DressJetpack(pack, Look, JetpackSize * s);
        CharacterArt.DressParachute(powers.parachute!, Look, ParachuteWidth * s);
        CharacterArt.DressAirbag(powers.airbag!, AirbagRadius * s);
    }

    /// <summary>
    /// Every part sprays dust on hard knocks and ends the flight on landing; the limbs and the head count
    /// when they come off. The torso is what they come off from: it carries none of the joints, and a joint
    /// put on it later should not count as a lost limb either.
    /// </summary>
    private void AddDamage(Engine engine, Rigidbody[] parts)
    {
        // One set of clips for every part: the controllers only read it.
        var breakSounds = ImpactEffects.BreakSounds.ToArray();
        for (int i = 0; i < parts.Length; i++)
        {
            var obj = parts[i].Object;
            var damage = obj.AddComponent<DamageController>();
            damage.limb = i > 0;
            damage.impactForce = HitParticleSpeed;
            damage.hitParticles = engine.CreateObject("hit marker", obj);
            var cloth = i switch { 0 => Look.Shirt, 1 => Look.Skin, < 6 => Look.Sleeves ?? Look.Shirt, _ => Look.Trousers };
            damage.breakParticles = new ParticleEffect?[] { ImpactEffects.BreakParticles(engine, obj, cloth) };
            damage.breakSounds = breakSounds;
            if (obj.GetComponent<AudioSource>() is null)
            {
                obj.AddComponent<AudioSource>().PlayOnAwake = false;
            }

            var breakAudio = obj.AddComponent<AudioSource>();
            breakAudio.PlayOnAwake = false;
            damage.breakAudio = breakAudio;
            HazardsBuilder.AddImpactFeel(obj);
            if (i == 0)
            {
                HazardsBuilder.AddSpeedTrail(obj);
            }
        }
    }

    private enum ColliderKind
    {
        Box,
        Capsule,
        Circle,
    }

    private readonly record struct ColliderShape(ColliderKind Kind, Vector2 Size);
}
