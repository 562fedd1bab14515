/*
 * Gives each achievement and leaderboard one compile-time string, so that callers name a constant
 * and the compiler catches a misspelling. The class holds no state and runs no code: an identifier
 * goes as a plain string to the static methods of PlayServices, which pass it to the engine's game
 * services unchanged. Those methods ignore the reported outcome, so their callback would not
 * reveal a mistyped literal. Being constants, the values are copied into the code that uses them,
 * and an assembly compiled separately keeps the old text until it is rebuilt.
 */
namespace Brindle.Meta;

/// <summary>
/// The identifiers of the game's achievements and leaderboards. They are stored with the player's profile,
/// so a value never changes once released.
/// </summary>
public static class PlayGamesConstants
{
    /// <summary>
    /// Name and text match by convention only. Renaming a constant leaves its string alone, so
    /// stored progress still matches; editing the string breaks that link even if the name stays.
    /// The achievement_ prefix is likewise the only mark of the kind: both kinds are strings, so
    /// the compiler accepts one of these where a leaderboard is expected.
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
    public const string achievement_100_km = "achievement_100_km";
    public const string achievement_a_bit_further = "achievement_a_bit_further";
    public const string achievement_around_the_world = "achievement_around_the_world";
    public const string achievement_darwin_award = "achievement_darwin_award";
    public const string achievement_extended_mileage = "achievement_extended_mileage";
    public const string achievement_full_ten = "achievement_full_ten";
    public const string achievement_halfway_there = "achievement_halfway_there";
    public const string achievement_much_appreciated = "achievement_much_appreciated";
    public const string achievement_the_first_kilometer = "achievement_the_first_kilometer";
    public const string achievement_the_longest_journey = "achievement_the_longest_journey";
    /// <summary>
    /// Unlike the boards below, this identifier has no _leaderboard ending, so an identifier built
    /// as prefix, name and ending would miss it. PlayServices.ShowLeaderboard opens this one board
    /// when given it, but the list of all boards when given an empty string.
    /// </summary>
    public const string leaderboard_alltimebest = "leaderboard_alltimebest";
    public const string leaderboard_dummy_leaderboard = "leaderboard_dummy_leaderboard";
    public const string leaderboard_archeologist_leaderboard = "leaderboard_archeologist_leaderboard";
    public const string leaderboard_average_joe_leaderboard = "leaderboard_average_joe_leaderboard";
    public const string leaderboard_daredevil_leaderboard = "leaderboard_daredevil_leaderboard";
    /// <summary>
    /// Differs from leaderboard_dummy_leaderboard by two letters and is a separate board; a mix-up
    /// compiles and posts the score under the other identifier.
    /// </summary>
    public const string leaderboard_dummyer_leaderboard = "leaderboard_dummyer_leaderboard";
    public const string leaderboard_lightning_lady_leaderboard = "leaderboard_lightning_lady_leaderboard";
    public const string leaderboard_moneyman_jr_leaderboard = "leaderboard_moneyman_jr_leaderboard";
    public const string leaderboard_mr_atomic_leaderboard = "leaderboard_mr_atomic_leaderboard";
    /// <summary>
    /// The three ninja identifiers are separate whole strings, not levels of one board: a score
    /// posted to one is reported under that identifier alone.
    /// </summary>
    public const string leaderboard_ninja_leaderboard = "leaderboard_ninja_leaderboard";
    public const string leaderboard_ninja_master_leaderboard = "leaderboard_ninja_master_leaderboard";
    public const string leaderboard_ninja_warrior_leaderboard = "leaderboard_ninja_warrior_leaderboard";
    public const string leaderboard_paratrooper_leaderboard = "leaderboard_paratrooper_leaderboard";
    public const string leaderboard_powerdummy_leaderboard = "leaderboard_powerdummy_leaderboard";
    public const string leaderboard_sharp_dressed_leaderboard = "leaderboard_sharp_dressed_leaderboard";
    public const string leaderboard_skellington_leaderboard = "leaderboard_skellington_leaderboard";
    public const string leaderboard_spaceman_leaderboard = "leaderboard_spaceman_leaderboard";
    public const string leaderboard_super_fellow_leaderboard = "leaderboard_super_fellow_leaderboard";
    public const string leaderboard_the_best_character_leaderboard = "leaderboard_the_best_character_leaderboard";
    public const string leaderboard_tough_guy_leaderboard = "leaderboard_tough_guy_leaderboard";
}
