using Microsoft.Xna.Framework;

namespace Brindle.Content;

public enum HairStyle
{
    None,
    Short,
    Spiky,
    Long,
    Mohawk,
    Bun,
    Curly,
}

public enum Headgear
{
    None,

    /// <summary>A round stunt helmet with a stripe over the top and goggles pushed up.</summary>
    StuntHelmet,

    /// <summary>An astronaut's helmet: a shell with a visor over the face (set <see cref="CharacterLook.Visor"/>).</summary>
    SpaceHelmet,

    /// <summary>A hood over the whole head with a slit for the eyes.</summary>
    NinjaHood,
    Cap,
    TopHat,
    Beanie,
    Crown,
    CowboyHat,
    VikingHelmet,
    Headband,
}

public enum FaceKind
{
    /// <summary>Round eyes and an open smile.</summary>
    Happy,

    /// <summary>Frowning brows and a set mouth.</summary>
    Determined,

    /// <summary>A wide grin with teeth.</summary>
    Grin,

    /// <summary>A crash-test dummy's painted dots and line.</summary>
    Dummy,

    /// <summary>Dark sockets, a nose hole and teeth.</summary>
    Skull,

    /// <summary>Sunglasses and a smirk.</summary>
    Shades,

    /// <summary>Wide eyes and an O of a mouth.</summary>
    Surprised,
}

public enum ChestMark
{
    None,

    /// <summary>The round black-and-yellow marks of a crash-test dummy.</summary>
    Target,
    Star,
    Ribs,
    Stripes,
    Bolt,
    Buttons,
    Heart,
}

/// <summary>
/// How a character is dressed and proportioned. The rig reads the proportions to size its parts; the art
/// draws whatever sizes the rig passes. Colours left null fall back to a sensible neighbour.
/// </summary>
public sealed record CharacterLook
{
    public string Name { get; init; } = "Character";

    public Color Skin { get; init; } = new(250, 206, 170);

    public Color Hair { get; init; } = new(90, 56, 40);

    public HairStyle HairStyle { get; init; } = HairStyle.Short;

    public Color Shirt { get; init; } = new(70, 150, 230);

    /// <summary>Sleeves of another colour than the shirt (a jacket, a striped top); null: the shirt's.</summary>
    public Color? Sleeves { get; init; }

    public Color Trousers { get; init; } = new(60, 70, 110);

    public Color Shoes { get; init; } = new(70, 50, 50);

    /// <summary>Gloves; null shows bare hands in the skin colour.</summary>
    public Color? Gloves { get; init; }

    /// <summary>The character's signature colour: jetpack, parachute panels, trims.</summary>
    public Color Accent { get; init; } = new(255, 92, 120);

    public Headgear Headgear { get; init; }

    public Color HeadgearColor { get; init; } = new(230, 60, 60);

    public FaceKind Face { get; init; } = FaceKind.Happy;

    public Color Eyes { get; init; } = new(40, 32, 48);

    /// <summary>Head radius relative to the standard head.</summary>
    public float HeadScale { get; init; } = 1f;

    /// <summary>Torso width relative to the standard torso.</summary>
    public float BodyWidth { get; init; } = 1f;

    /// <summary>Arm and leg length relative to the standard limbs.</summary>
    public float LimbLength { get; init; } = 1f;

    public bool ShortSleeves { get; init; }

    public bool Shorts { get; init; }

    public Color? Tie { get; init; }

    public Color? Belt { get; init; }

    public Color? Cape { get; init; }

    /// <summary>A visor or mask over the face; it hides the face's skin.</summary>
    public Color? Visor { get; init; }

    public Color? Beard { get; init; }

    public ChestMark ChestMark { get; init; }

    public Color ChestMarkColor { get; init; } = new(255, 255, 255);

    /// <summary>A stripe down the outside of sleeves and trouser legs.</summary>
    public Color? Stripe { get; init; }

    /// <summary>The dummy's round marks on the head and thighs as well as the chest.</summary>
    public bool TargetMarks { get; init; }

    /// <summary>What covers the middle of the face: the visor, a hood, or the skin.</summary>
    public Color FaceColor => Visor ?? (Headgear == Headgear.NinjaHood ? HeadgearColor : Skin);

    public static CharacterLook Dummy { get; } = new()
    {
        Name = "Dummy",
        Skin = new Color(255, 206, 40),
        HairStyle = HairStyle.None,
        Shirt = new Color(255, 206, 40),
        Trousers = new Color(44, 40, 52),
        Shoes = new Color(44, 40, 52),
        Accent = new Color(255, 206, 40),
        Face = FaceKind.Dummy,
        Eyes = new Color(44, 40, 52),
        ChestMark = ChestMark.Target,
        TargetMarks = true,
        Belt = new Color(44, 40, 52),
    };

    public static CharacterLook Daredevil { get; } = new()
    {
        Name = "Daredevil",
        Skin = new Color(248, 196, 160),
        HairStyle = HairStyle.None,
        Shirt = new Color(236, 48, 56),
        Sleeves = new Color(250, 248, 242),
        Trousers = new Color(250, 248, 242),
        Shoes = new Color(40, 60, 150),
        Gloves = new Color(40, 60, 150),
        Accent = new Color(40, 90, 220),
        Headgear = Headgear.StuntHelmet,
        HeadgearColor = new Color(250, 248, 242),
        Face = FaceKind.Grin,
        ChestMark = ChestMark.Star,
        ChestMarkColor = new Color(255, 214, 60),
        Stripe = new Color(236, 48, 56),
        Belt = new Color(40, 60, 150),
        Cape = new Color(40, 90, 220),
    };

    public static CharacterLook Ninja { get; } = new()
    {
        Name = "Ninja",
        Skin = new Color(240, 190, 150),
        HairStyle = HairStyle.None,
        Shirt = new Color(46, 44, 66),
        Trousers = new Color(46, 44, 66),
        Shoes = new Color(30, 28, 40),
        Gloves = new Color(30, 28, 40),
        Accent = new Color(226, 40, 52),
        Headgear = Headgear.NinjaHood,
        HeadgearColor = new Color(46, 44, 66),
        Face = FaceKind.Determined,
        Belt = new Color(226, 40, 52),
    };

    public static CharacterLook Spaceman { get; } = new()
    {
        Name = "Spaceman",
        Skin = new Color(244, 200, 166),
        HairStyle = HairStyle.None,
        Shirt = new Color(240, 242, 248),
        Trousers = new Color(240, 242, 248),
        Shoes = new Color(150, 156, 176),
        Gloves = new Color(150, 156, 176),
        Accent = new Color(255, 140, 30),
        Headgear = Headgear.SpaceHelmet,
        HeadgearColor = new Color(240, 242, 248),
        Visor = new Color(60, 90, 160),
        Face = FaceKind.Happy,
        ChestMark = ChestMark.Buttons,
        ChestMarkColor = new Color(255, 140, 30),
        Stripe = new Color(255, 140, 30),
        HeadScale = 1.1f,
    };

    public static CharacterLook Skellington { get; } = new()
    {
        Name = "Skellington",
        Skin = new Color(246, 242, 228),
        HairStyle = HairStyle.None,
        Shirt = new Color(40, 36, 48),
        Trousers = new Color(40, 36, 48),
        Shoes = new Color(30, 26, 34),
        Gloves = new Color(246, 242, 228),
        Accent = new Color(150, 90, 220),
        Face = FaceKind.Skull,
        Eyes = new Color(30, 26, 34),
        ChestMark = ChestMark.Ribs,
        ChestMarkColor = new Color(246, 242, 228),
        Stripe = new Color(246, 242, 228),
        BodyWidth = 0.85f,
        LimbLength = 1.08f,
    };

    public static CharacterLook SharpDressed { get; } = new()
    {
        Name = "Sharp Dressed",
        Skin = new Color(214, 160, 120),
        Hair = new Color(40, 32, 36),
        HairStyle = HairStyle.Short,
        Shirt = new Color(50, 56, 74),
        Trousers = new Color(50, 56, 74),
        Shoes = new Color(28, 24, 30),
        Accent = new Color(200, 40, 60),
        Face = FaceKind.Shades,
        Tie = new Color(200, 40, 60),
        ChestMark = ChestMark.None,
        BodyWidth = 1.05f,
    };

    public static CharacterLook Viking { get; } = new()
    {
        Name = "Viking",
        Skin = new Color(246, 196, 160),
        Hair = new Color(226, 130, 50),
        HairStyle = HairStyle.Long,
        Beard = new Color(226, 130, 50),
        Shirt = new Color(120, 86, 60),
        Sleeves = new Color(196, 60, 50),
        Trousers = new Color(80, 90, 120),
        Shoes = new Color(96, 64, 44),
        Accent = new Color(196, 60, 50),
        Headgear = Headgear.VikingHelmet,
        HeadgearColor = new Color(160, 168, 186),
        Face = FaceKind.Grin,
        Belt = new Color(70, 46, 34),
        BodyWidth = 1.12f,
        HeadScale = 1.05f,
    };

    public static CharacterLook Cowpoke { get; } = new()
    {
        Name = "Cowpoke",
        Skin = new Color(232, 178, 136),
        Hair = new Color(120, 80, 50),
        Shirt = new Color(222, 92, 64),
        Trousers = new Color(70, 100, 160),
        Shoes = new Color(120, 70, 40),
        Gloves = new Color(190, 140, 90),
        Accent = new Color(240, 190, 60),
        Headgear = Headgear.CowboyHat,
        HeadgearColor = new Color(176, 120, 70),
        Face = FaceKind.Happy,
        ChestMark = ChestMark.Buttons,
        ChestMarkColor = new Color(240, 190, 60),
        Belt = new Color(110, 70, 40),
    };

    public static CharacterLook Punk { get; } = new()
    {
        Name = "Punk",
        Skin = new Color(250, 210, 180),
        Hair = new Color(230, 60, 160),
        HairStyle = HairStyle.Mohawk,
        Shirt = new Color(44, 44, 52),
        Trousers = new Color(60, 80, 130),
        Shoes = new Color(200, 40, 50),
        Accent = new Color(230, 60, 160),
        Face = FaceKind.Surprised,
        ChestMark = ChestMark.Bolt,
        ChestMarkColor = new Color(255, 220, 60),
        ShortSleeves = true,
        Shorts = true,
        LimbLength = 0.95f,
    };

    /// <summary>The presets the roster can start from.</summary>
    public static IReadOnlyList<CharacterLook> Presets { get; } = [Dummy, Daredevil, Ninja, Spaceman, Skellington, SharpDressed, Viking, Cowpoke, Punk];
}
