/*
 * Holds the string ids meant for the methods of PlayServices, which accept any string and write it
 * into the debug log as it is, so a mistyped literal would raise no error there.
 */
namespace Brindle.Meta;

/// <summary>The identifiers of the game's achievements and leaderboards.</summary>
public static class PlayGamesConstants
{
    /// <summary>
    /// Each value repeats its constant's name; being const, it is compiled into the calling
    /// assemblies, which need a rebuild after a change.
    /// </summary>
    public const string achievement_quadriplegic = "achievement_quadriplegic";
    public const string achievement_lets_glide = "achievement_lets_glide";
    public const string achievement_lets_bounce = "achievement_lets_bounce";
    public const string achievement_spin_me_right_round = "achievement_spin_me_right_round";
    public const string achievement_keep_going = "achievement_keep_going";
    public const string achievement_getting_the_hang_of_it = "achievement_getting_the_hang_of_it";
    public const string achievement_frequent_flyer = "achievement_frequent_flyer";
    public const string achievement_pro_flyer = "achievement_pro_flyer";
    public const string achievement_nolife = "achievement_nolife";
    public const string achievement_thats_a_dud = "achievement_thats_a_dud";
    public const string achievement_never_go_back = "achievement_never_go_back";
    public const string achievement_wrong_way = "achievement_wrong_way";
    /// <summary>
    /// Leaderboard and achievement ids are both plain strings, so the compiler can't catch one
    /// passed for the other.
    /// </summary>
    public const string leaderboard_alltimebest = "leaderboard_alltimebest";
    public const string leaderboard_dummy_leaderboard = "leaderboard_dummy_leaderboard";
}
