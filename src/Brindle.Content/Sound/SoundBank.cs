using Brindle.Content.Effects;
using Brindle.Platform.Audio;

namespace Brindle.Content.Sound;

/// <summary>
/// Every sound and song of the game, synthesised from small recipes the first time each is asked for and then
/// kept. Loops (<see cref="Swoosh"/>, <see cref="Thrust"/>, <see cref="Songs"/>) join without a seam; every
/// other clip starts and ends in silence. All are 44.1 kHz mono.
/// </summary>
public sealed class SoundBank
{
    private readonly Lazy<AudioClip> swoosh = Clip("Swoosh", FlightSounds.Swoosh);
    private readonly Lazy<AudioClip> thrust = Clip("Thrust", FlightSounds.Thrust);
    private readonly Lazy<AudioClip> parachuteOpen = Clip("ParachuteOpen", FlightSounds.ParachuteOpen);
    private readonly Lazy<AudioClip> parachuteClose = Clip("ParachuteClose", FlightSounds.ParachuteClose);
    private readonly Lazy<AudioClip> airbagInflate = Clip("AirbagInflate", FlightSounds.AirbagInflate);
    private readonly Lazy<AudioClip> airbagDeflate = Clip("AirbagDeflate", FlightSounds.AirbagDeflate);
    private readonly Lazy<AudioClip> lowFuelBeep = Clip("LowFuelBeep", FlightSounds.LowFuelBeep);
    private readonly Lazy<AudioClip> outOfFuel = Clip("OutOfFuel", FlightSounds.OutOfFuel);
    private readonly Lazy<AudioClip> win = Clip("Win", RewardSounds.Win);
    private readonly Lazy<AudioClip> winRecord = Clip("WinRecord", RewardSounds.WinRecord);
    private readonly Lazy<AudioClip> levelUp = Clip("LevelUp", RewardSounds.LevelUp);
    private readonly Lazy<AudioClip> coin = Clip("Coin", RewardSounds.Coin);
    private readonly Lazy<AudioClip> coins = Clip("Coins", RewardSounds.Coins);
    private readonly Lazy<AudioClip> buy = Clip("Buy", RewardSounds.Buy);
    private readonly Lazy<AudioClip> click = Clip("Click", RewardSounds.Click);
    private readonly Lazy<AudioClip> appear = Clip("Appear", RewardSounds.Appear);
    private readonly Lazy<AudioClip> explosion = Clip("Explosion", ImpactSoundRecipes.Explosion);
    private readonly Lazy<AudioClip>[] effects;

    public SoundBank()
    {
        effects = [swoosh, thrust, parachuteOpen, parachuteClose, airbagInflate, airbagDeflate, lowFuelBeep, outOfFuel, win, winRecord, levelUp, coin, coins, buy, click, appear];
    }

    /// <summary>The bank the game plays from; built clip by clip as the game first asks.</summary>
    public static SoundBank Shared { get; } = new();

    /// <summary>Wind of the swing, a 2 s loop of breathy band-passed noise. Volume follows swing speed, pitch the time scale.</summary>
    public AudioClip Swoosh => swoosh.Value;

    /// <summary>The jetpack, a 1.5 s loop of rumbling, roaring, crackling burn.</summary>
    public AudioClip Thrust => thrust.Value;

    /// <summary>Cloth flutter, a snap and a whoosh of air (0.5 s).</summary>
    public AudioClip ParachuteOpen => parachuteOpen.Value;

    /// <summary>A short rustle of cloth (0.3 s).</summary>
    public AudioClip ParachuteClose => parachuteClose.Value;

    /// <summary>A rising hiss that ends in a soft pop (0.4 s).</summary>
    public AudioClip AirbagInflate => airbagInflate.Value;

    /// <summary>A hiss falling away as the bag flaps empty (0.6 s).</summary>
    public AudioClip AirbagDeflate => airbagDeflate.Value;

    /// <summary>Two warning beeps and a gap (0.35 s), to repeat while the fuel is low.</summary>
    public AudioClip LowFuelBeep => lowFuelBeep.Value;

    /// <summary>The jetpack coughing and dying (0.7 s).</summary>
    public AudioClip OutOfFuel => outOfFuel.Value;

    /// <summary>A happy marimba jingle for the end of a flight (1.2 s).</summary>
    public AudioClip Win => win.Value;

    /// <summary>A brass and bell fanfare for a new record (1.8 s).</summary>
    public AudioClip WinRecord => winRecord.Value;

    /// <summary>A rising chiptune arpeggio (0.6 s).</summary>
    public AudioClip LevelUp => levelUp.Value;

    /// <summary>A bright double clink (0.25 s).</summary>
    public AudioClip Coin => coin.Value;

    /// <summary>A shower of clinks (0.8 s).</summary>
    public AudioClip Coins => coins.Value;

    /// <summary>Ka-ching: a register's clatter and bell (0.5 s).</summary>
    public AudioClip Buy => buy.Value;

    /// <summary>A soft interface tick (0.06 s).</summary>
    public AudioClip Click => click.Value;

    /// <summary>A pop and a sparkle for a chest or menu appearing (0.5 s).</summary>
    public AudioClip Appear => appear.Value;

    /// <summary>Three crunchy cracks of a limb tearing off (0.25 s each).</summary>
    public ClipList Breaks { get; } = new("Break", ImpactSoundRecipes.Variants, ImpactSoundRecipes.Break);

    /// <summary>Three dull thumps of the body landing slowly (0.3 s each).</summary>
    public ClipList SoftHits { get; } = new("SoftHit", ImpactSoundRecipes.Variants, ImpactSoundRecipes.SoftHit);

    /// <summary>Three heavy smacks of the body landing fast (0.45 s each).</summary>
    public ClipList HardHits { get; } = new("HardHit", ImpactSoundRecipes.Variants, ImpactSoundRecipes.HardHit);

    /// <summary>A boom with debris pattering down (1.2 s).</summary>
    public AudioClip Explosion => explosion.Value;

    /// <summary>Background music loops of about half a minute, mixed quietly (peak 0.5) under the effects.</summary>
    public ClipList Songs { get; } = new("Song", SongBook.Count, SongBook.Render);

    /// <summary>Makes every clip not made yet, the songs too (see <see cref="Prepare(bool, float)"/>).</summary>
    public void Prepare() => Prepare(songs: true);

    /// <summary>
    /// The clips that go on sounding, or start, while a landing plays in slow motion: the powers', the limbs'
    /// breaking and the knocks of the landing itself.
    /// </summary>
    public IEnumerable<AudioClip> SlowMotionClips() =>
        new[] { Swoosh, Thrust, ParachuteOpen, ParachuteClose, AirbagInflate, AirbagDeflate, OutOfFuel }.Concat(ContactLists().SelectMany(list => list));

    /// <summary>The knocks of contacts: the limbs' breaking, the body's thumps and each surface's sounds.</summary>
    private IEnumerable<ClipList> ContactLists() =>
        new[] { ImpactEffects.BreakSounds, Breaks, SoftHits, HardHits }.Concat(MaterialSounds.Shared.All());

    /// <summary>
    /// Makes every clip the game plays that is not made yet, several at a time: the effects, the limbs'
    /// breaking, the contacts' knocks and, with <paramref name="songs"/>, the songs. Safe beside the game asking for clips: one still
    /// being made when it is asked for is waited for.
    /// </summary>
    /// <param name="slowMotionPitch">Above 0: also make the slowed copies these clips play in slow motion at this pitch.</param>
    public void Prepare(bool songs, float slowMotionPitch = 0f)
    {
        // The contact sounds too: made at a knock, a clip would hold up the frame it is first heard in.
        var lists = ContactLists().ToList();
        if (songs)
        {
            lists.Insert(0, Songs);
        }

        var jobs = lists.Sum(l => l.Count) + effects.Length;
        Parallel.For(0, jobs, i =>
        {
            foreach (var list in lists)
            {
                if (i < list.Count)
                {
                    _ = list[i];
                    return;
                }

                i -= list.Count;
            }

            _ = effects[i].Value;
        });

        if (slowMotionPitch > 0f)
        {
            Parallel.ForEach(SlowMotionClips(), clip => clip.PrepareFor(slowMotionPitch));
        }
    }

    private static Lazy<AudioClip> Clip(string name, Func<float[]> recipe) => new(() => AudioClip.TakeOver(name, recipe(), Dsp.Rate));
}
