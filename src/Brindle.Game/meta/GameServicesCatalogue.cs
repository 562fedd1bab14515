using Brindle.Content.Art;
using Brindle.Services;
using G = Brindle.Meta.PlayGamesConstants;

namespace Brindle.Meta;

/// <summary>
/// One achievement as the profile keeps it and the achievements screen shows it. <see cref="TotalSteps"/> is 0
/// for one that unlocks at once, else the steps it takes; a hidden one shows only once it is unlocked.
/// </summary>
public sealed record AchievementInfo(string Id, string TitleKey, string DescriptionKey, int TotalSteps, bool Hidden, IconKind Picture, uint Colour)
{
    public bool Incremental => TotalSteps > 0;
}

/// <summary>
/// One leaderboard: the all-time board has texts of its own, a character's board is called after the character
/// (<see cref="TitleKey"/> is the character's name) and shares one description with the others.
/// </summary>
public sealed record BoardInfo(string Id, string TitleKey, string DescriptionKey);

/// <summary>Every achievement and leaderboard of the game, in the order the screens list them.</summary>
public static class GameServicesCatalogue
{
    public static readonly AchievementInfo[] Achievements =
    [
        Make(G.achievement_keep_going, 10, IconKind.Play, 0x4FC3F7),
        Make(G.achievement_getting_the_hang_of_it, 100, IconKind.Restart, 0x29B6F6),
        Make(G.achievement_frequent_flyer, 500, IconKind.Jetpack, 0x42A5F5),
        Make(G.achievement_pro_flyer, 1000, IconKind.Star, 0x5C6BC0),
        Make(G.achievement_nolife, 5000, IconKind.Trophy, 0x7E57C2),
        Make(G.achievement_lets_glide, 0, IconKind.Parachute, 0x66BB6A),
        Make(G.achievement_lets_bounce, 0, IconKind.Airbag, 0xFFA726),
        Make(G.achievement_spin_me_right_round, 0, IconKind.Spin, 0xEC407A),
        Make(G.achievement_quadriplegic, 0, IconKind.Characters, 0xEF5350, hidden: true),
        Make(G.achievement_thats_a_dud, 0, IconKind.ArrowDown, 0x8D6E63, hidden: true),
        Make(G.achievement_never_go_back, 0, IconKind.Back, 0x78909C, hidden: true),
        Make(G.achievement_wrong_way, 0, IconKind.Back, 0x546E7A, hidden: true),
        Make(G.achievement_the_first_kilometer, 0, IconKind.ArrowUp, 0x9CCC65),
        Make(G.achievement_a_bit_further, 0, IconKind.ArrowUp, 0x26A69A),
        Make(G.achievement_full_ten, 0, IconKind.Star, 0xFFCA28),
        Make(G.achievement_halfway_there, 0, IconKind.Leaderboard, 0xFF7043),
        Make(G.achievement_100_km, 0, IconKind.Trophy, 0xAB47BC),
        Make(G.achievement_extended_mileage, 0, IconKind.Fuel, 0x8D6E63),
        Make(G.achievement_the_longest_journey, 0, IconKind.Leaderboard, 0x5C6BC0),
        Make(G.achievement_around_the_world, 0, IconKind.Trophy, 0x26C6DA),
        Make(G.achievement_much_appreciated, 0, IconKind.Coin, 0xFFD54F),
        Make(G.achievement_darwin_award, 0, IconKind.Close, 0xE53935, hidden: true),
    ];

    public static readonly BoardInfo[] Boards =
    [
        new(G.leaderboard_alltimebest, TextKeys.BoardAllTimeTitle, TextKeys.BoardAllTimeText),
        Board(G.leaderboard_dummy_leaderboard, TextKeys.CrashDummy),
        Board(G.leaderboard_average_joe_leaderboard, TextKeys.AverageJoe),
        Board(G.leaderboard_tough_guy_leaderboard, TextKeys.ToughGuy),
        Board(G.leaderboard_sharp_dressed_leaderboard, TextKeys.SharpDressed),
        Board(G.leaderboard_ninja_leaderboard, TextKeys.Ninja),
        Board(G.leaderboard_archeologist_leaderboard, TextKeys.Archeologist),
        Board(G.leaderboard_paratrooper_leaderboard, TextKeys.Paratrooper),
        Board(G.leaderboard_daredevil_leaderboard, TextKeys.Daredevil),
        Board(G.leaderboard_moneyman_jr_leaderboard, TextKeys.MoneymanJr),
        Board(G.leaderboard_skellington_leaderboard, TextKeys.Skellington),
        Board(G.leaderboard_lightning_lady_leaderboard, TextKeys.LightningLady),
        Board(G.leaderboard_dummyer_leaderboard, TextKeys.Dummyer),
        Board(G.leaderboard_ninja_warrior_leaderboard, TextKeys.NinjaWarrior),
        Board(G.leaderboard_spaceman_leaderboard, TextKeys.Spaceman),
        Board(G.leaderboard_powerdummy_leaderboard, TextKeys.Powerdummy),
        Board(G.leaderboard_super_fellow_leaderboard, TextKeys.SuperFellow),
        Board(G.leaderboard_mr_atomic_leaderboard, TextKeys.MrAtomic),
        Board(G.leaderboard_ninja_master_leaderboard, TextKeys.NinjaMaster),
        Board(G.leaderboard_the_best_character_leaderboard, TextKeys.TheBestCharacter),
    ];

    /// <summary>Scores are distances in hundredths of a metre.</summary>
    public const float ScorePerMetre = 100f;

    public static AchievementInfo? Achievement(string id)
    {
        foreach (var a in Achievements)
        {
            if (a.Id == id)
            {
                return a;
            }
        }

        return null;
    }

    public static BoardInfo? FindBoard(string id)
    {
        foreach (var b in Boards)
        {
            if (b.Id == id)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>A distance as a score: hundredths of a metre, in single precision, cut towards zero.</summary>
    public static long Score(float metres) => (long)(metres * ScorePerMetre);

    private static AchievementInfo Make(string id, int steps, IconKind picture, uint colour, bool hidden = false)
    {
        var name = id["achievement_".Length..];
        return new AchievementInfo(id, TextKeys.AchievementTitle(name), TextKeys.AchievementText(name), steps, hidden, picture, colour);
    }

    private static BoardInfo Board(string id, string characterName) => new(id, characterName, TextKeys.BoardCharacterText);
}
