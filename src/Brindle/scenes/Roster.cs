using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Flight;
using Brindle.Services;
using Microsoft.Xna.Framework;
using Board = Brindle.Meta.PlayGamesConstants;

namespace Brindle.Scenes;

/// <summary>
/// The playable characters in roster order, each with its price, its look and the way it flies. Balancing
/// the roster means editing this table. A better character costs more and flies further for the same
/// play: it swings faster, cuts through the air more cleanly and holds together on harder landings,
/// but on the same release the best of them flies only some two thirds further than the dummy (about
/// 130 m against 80 m without the jetpack), so upgrades and skill still matter.
/// </summary>
public static class Roster
{
    /// <summary>
    /// The rig's parts weigh this many torsos altogether (head 0.35, arms 0.54, legs 1.1): the swing's
    /// push is set against the whole body's weight.
    /// </summary>
    private const float BodyMassInTorsos = 2.99f;

    // Coins: a first flight pays a few dozen, so the first characters take several flights each; the
    // prices then grow about as fast as the distances do.
    private static readonly Entry[] Entries =
    [
        new(TextKeys.CrashDummy, CharacterLook.Dummy, 0, CharacterPhysique.Dummy with { Name = TextKeys.CrashDummy }),
        new(TextKeys.AverageJoe, CharacterLook.AverageJoe, 500, Body(Board.leaderboard_average_joe_leaderboard, mass: 4.2f, push: 0.95f, topSpeed: 27.5f, drag: 0.019f, legs: 1600f, arms: 4200f, neck: 3800f, chute: new(-4f, 46f))),
        new(TextKeys.ToughGuy, CharacterLook.ToughGuy, 1000, Body(Board.leaderboard_tough_guy_leaderboard, mass: 4.8f, push: 0.97f, topSpeed: 28f, drag: 0.02f, legs: 2600f, arms: 5600f, neck: 5200f, chute: new(-4f, 50f))),
        new(TextKeys.SharpDressed, CharacterLook.SharpDressed, 2000, Body(Board.leaderboard_sharp_dressed_leaderboard, mass: 3.9f, push: 0.96f, topSpeed: 28.5f, drag: 0.016f, legs: 1500f, arms: 4000f, neck: 3600f, chute: new(-4f, 47f))),
        new(TextKeys.Ninja, CharacterLook.Ninja, 3500, Body(Board.leaderboard_ninja_leaderboard, mass: 3.5f, push: 0.98f, topSpeed: 29f, drag: 0.017f, legs: 1700f, arms: 4200f, neck: 3800f, chute: new(-4f, 46f))),
        new(TextKeys.Archeologist, CharacterLook.Archeologist, 5000, Body(Board.leaderboard_archeologist_leaderboard, mass: 4.1f, push: 0.97f, topSpeed: 29f, drag: 0.017f, legs: 1900f, arms: 4600f, neck: 4200f, chute: new(-5f, 52f)), IsReward: true),
        new(TextKeys.Paratrooper, CharacterLook.Paratrooper, 7500, Body(Board.leaderboard_paratrooper_leaderboard, mass: 4.3f, push: 0.98f, topSpeed: 29.5f, drag: 0.017f, legs: 2100f, arms: 4800f, neck: 4400f, chute: new(-6f, 64f))),
        new(TextKeys.Daredevil, CharacterLook.Daredevil, 12000, Body(Board.leaderboard_daredevil_leaderboard, mass: 4f, push: 1f, topSpeed: 30.5f, drag: 0.016f, legs: 2300f, arms: 5000f, neck: 4600f, chute: new(-4f, 48f))),
        new(TextKeys.MoneymanJr, CharacterLook.MoneymanJr, 18000, Body(Board.leaderboard_moneyman_jr_leaderboard, mass: 3.7f, push: 1f, topSpeed: 30.5f, drag: 0.015f, legs: 1800f, arms: 4400f, neck: 4000f, chute: new(-4f, 50f)), IsReward: true),
        new(TextKeys.Skellington, CharacterLook.Skellington, 27000, Body(Board.leaderboard_skellington_leaderboard, mass: 3f, push: 1f, topSpeed: 31f, drag: 0.013f, legs: 1200f, arms: 3600f, neck: 3000f, chute: new(-4f, 44f))),
        new(TextKeys.LightningLady, CharacterLook.LightningLady, 40000, Body(Board.leaderboard_lightning_lady_leaderboard, mass: 3.5f, push: 1.02f, topSpeed: 31.5f, drag: 0.013f, legs: 2000f, arms: 4800f, neck: 4400f, chute: new(-4f, 50f))),
        new(TextKeys.Dummyer, CharacterLook.Dummyer, 60000, Body(Board.leaderboard_dummyer_leaderboard, mass: 4.4f, push: 1.02f, topSpeed: 31.5f, drag: 0.015f, legs: 2800f, arms: 6000f, neck: 5600f, chute: new(-4f, 52f)), IsReward: true),
        new(TextKeys.NinjaWarrior, CharacterLook.NinjaWarrior, 85000, Body(Board.leaderboard_ninja_warrior_leaderboard, mass: 3.8f, push: 1.03f, topSpeed: 32f, drag: 0.013f, legs: 2400f, arms: 5400f, neck: 5000f, chute: new(-4f, 52f))),
        new(TextKeys.Spaceman, CharacterLook.Spaceman, 125000, Body(Board.leaderboard_spaceman_leaderboard, mass: 4.2f, push: 1.04f, topSpeed: 32.5f, drag: 0.012f, legs: 2500f, arms: 5600f, neck: 5400f, chute: new(-5f, 56f))),
        new(TextKeys.Powerdummy, CharacterLook.Powerdummy, 200000, Body(Board.leaderboard_powerdummy_leaderboard, mass: 4.4f, push: 1.05f, topSpeed: 33f, drag: 0.013f, legs: 3000f, arms: 6400f, neck: 6000f, chute: new(-4f, 54f)), IsReward: true),
        new(TextKeys.SuperFellow, CharacterLook.SuperFellow, 350000, Body(Board.leaderboard_super_fellow_leaderboard, mass: 4f, push: 1.06f, topSpeed: 33.5f, drag: 0.012f, legs: 2800f, arms: 6200f, neck: 5800f, chute: new(-5f, 56f))),
        new(TextKeys.MrAtomic, CharacterLook.MrAtomic, 600000, Body(Board.leaderboard_mr_atomic_leaderboard, mass: 3.9f, push: 1.07f, topSpeed: 34f, drag: 0.012f, legs: 2800f, arms: 6200f, neck: 5800f, chute: new(-5f, 56f))),
        new(TextKeys.NinjaMaster, CharacterLook.NinjaMaster, 1500000, Body(Board.leaderboard_ninja_master_leaderboard, mass: 3.4f, push: 1.08f, topSpeed: 34.5f, drag: 0.011f, legs: 2800f, arms: 6200f, neck: 5800f, chute: new(-5f, 56f))),
        new(TextKeys.TheBestCharacter, CharacterLook.TheBest, 3000000, Body(Board.leaderboard_the_best_character_leaderboard, mass: 3.8f, push: 1.1f, topSpeed: 35f, drag: 0.01f, legs: 3000f, arms: 6600f, neck: 6200f, chute: new(-5f, 60f))),
    ];

    public static int Count => Entries.Length;

    /// <summary>Paints every character's portrait that is not painted yet, in roster order.</summary>
    public static void PaintPortraits() => CharacterArt.PaintPortraits(Entries.Select(e => e.Look));

    /// <summary>The stored defaults: fresh records, only the first unlocked.</summary>
    public static List<PlayerCharacter> Characters()
    {
        var list = new List<PlayerCharacter>(Entries.Length);
        foreach (var entry in Entries)
        {
            list.Add(new PlayerCharacter
            {
                characterName = entry.Key,
                characterDescription = entry.Key + "_desc",
                characterAvatar = CharacterArt.Portrait(entry.Look),
                unlockPrice = entry.Price,
                unlocked = entry.Price == 0,
                isReward = entry.IsReward,
                level = 1,
            });
        }

        return list;
    }

    /// <summary>
    /// The character templates, indexed like <see cref="Characters"/>. A template is only a description:
    /// the rag-doll is built when a flight creates it.
    /// </summary>
    public static List<CharacterTemplate> Templates()
    {
        var sounds = new CharacterTemplate.Sounds(SoundBank.Shared.Swoosh, SoundBank.Shared.Thrust);
        var list = new List<CharacterTemplate>(Entries.Length);
        foreach (var entry in Entries)
        {
            list.Add(new CharacterTemplate(entry.Physique with { Name = entry.Key }, entry.Look, sounds));
        }

        return list;
    }

    /// <summary>
    /// A character's body. <paramref name="push"/> is the swing's push as a share of the body's weight:
    /// under 1 the first circle only just clears the top; above it the swing builds speed sooner.
    /// </summary>
    private static CharacterPhysique Body(string board, float mass, float push, float topSpeed, float drag, float legs, float arms, float neck, Vector2 chute) => new()
    {
        LeaderBoardId = board,
        TorsoMass = mass,
        StartForce = push * mass * BodyMassInTorsos * -FlightTunables.Gravity.Y,
        MaxVelocity = topSpeed,
        Drag = drag,
        LimbBreakForce = legs,
        ArmBreakForce = arms,
        NeckBreakForce = neck,
        ParachuteForce = chute,
    };

    private sealed record Entry(string Key, CharacterLook Look, int Price, CharacterPhysique Physique, bool IsReward = false);
}
