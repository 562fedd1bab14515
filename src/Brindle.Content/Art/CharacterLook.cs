using Microsoft.Xna.Framework;

namespace Brindle.Content.Art;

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

    /// <summary>A soft felt hat with a pinched crown and a wide brim.</summary>
    Fedora,

    /// <summary>A round steel helmet with a rim and a chin strap.</summary>
    ArmyHelmet,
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

    /// <summary>A dollar sign.</summary>
    Dollar,

    /// <summary>A nucleus with three orbits.</summary>
    Atom,

    /// <summary>A strap across the chest to a bag at the back hip.</summary>
    Satchel,

    /// <summary>The straps and buckle of a parachute harness.</summary>
    Harness,

    /// <summary>A hero's diamond-shaped badge.</summary>
    Emblem,

    /// <summary>A round medal with a one on it.</summary>
    NumberOne,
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

    /// <summary>A few days' growth along the jaw, drawn see-through over the skin.</summary>
    public Color? Stubble { get; init; }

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

    /// <summary>The dummy's older model: orange paint with black marks.</summary>
    public static CharacterLook Dummyer { get; } = Dummy with
    {
        Name = "Dummyer",
        Skin = new Color(255, 140, 40),
        Shirt = new Color(255, 140, 40),
        Trousers = new Color(250, 248, 242),
        Shoes = new Color(44, 40, 52),
        Accent = new Color(255, 140, 40),
        ChestMarkColor = new Color(44, 40, 52),
        Belt = new Color(44, 40, 52),
        Gloves = new Color(44, 40, 52),
    };

    /// <summary>A dummy with a cape and a headband: chrome paint and red trim.</summary>
    public static CharacterLook Powerdummy { get; } = Dummy with
    {
        Name = "Powerdummy",
        Skin = new Color(196, 208, 226),
        Shirt = new Color(196, 208, 226),
        Trousers = new Color(206, 40, 52),
        Shoes = new Color(206, 40, 52),
        Gloves = new Color(206, 40, 52),
        Accent = new Color(206, 40, 52),
        ChestMarkColor = new Color(206, 40, 52),
        Belt = new Color(255, 206, 40),
        Cape = new Color(206, 40, 52),
        Headgear = Headgear.Headband,
        HeadgearColor = new Color(206, 40, 52),
        BodyWidth = 1.08f,
    };

    public static CharacterLook AverageJoe { get; } = new()
    {
        Name = "Average Joe",
        Skin = new Color(246, 200, 164),
        Hair = new Color(110, 72, 46),
        HairStyle = HairStyle.Short,
        Shirt = new Color(96, 170, 96),
        Trousers = new Color(70, 96, 150),
        Shoes = new Color(236, 236, 230),
        Accent = new Color(96, 170, 96),
        Headgear = Headgear.Cap,
        HeadgearColor = new Color(60, 110, 200),
        Face = FaceKind.Happy,
        ShortSleeves = true,
        Belt = new Color(90, 60, 40),
        BodyWidth = 1.06f,
    };

    public static CharacterLook Archeologist { get; } = new()
    {
        Name = "Archeologist",
        Skin = new Color(232, 180, 136),
        Hair = new Color(96, 62, 40),
        HairStyle = HairStyle.Short,
        Stubble = new Color(90, 60, 40),
        Shirt = new Color(214, 188, 136),
        Sleeves = new Color(214, 188, 136),
        Trousers = new Color(128, 96, 64),
        Shoes = new Color(96, 62, 40),
        Accent = new Color(176, 120, 60),
        Headgear = Headgear.Fedora,
        HeadgearColor = new Color(142, 98, 58),
        Face = FaceKind.Determined,
        ChestMark = ChestMark.Satchel,
        ChestMarkColor = new Color(120, 78, 44),
        Belt = new Color(80, 52, 34),
    };

    public static CharacterLook LightningLady { get; } = new()
    {
        Name = "Lightning Lady",
        Skin = new Color(244, 196, 160),
        Hair = new Color(250, 228, 120),
        HairStyle = HairStyle.Long,
        Shirt = new Color(48, 70, 200),
        Trousers = new Color(48, 70, 200),
        Shoes = new Color(255, 214, 40),
        Gloves = new Color(255, 214, 40),
        Accent = new Color(255, 214, 40),
        Face = FaceKind.Determined,
        ChestMark = ChestMark.Bolt,
        ChestMarkColor = new Color(255, 214, 40),
        Stripe = new Color(255, 214, 40),
        Belt = new Color(255, 214, 40),
        BodyWidth = 0.9f,
    };

    /// <summary>A rich kid: a top hat, a purple waistcoat with a golden dollar, a big head.</summary>
    public static CharacterLook MoneymanJr { get; } = new()
    {
        Name = "Moneyman Jr",
        Skin = new Color(252, 210, 178),
        Hair = new Color(200, 140, 60),
        HairStyle = HairStyle.Short,
        Shirt = new Color(110, 52, 150),
        Sleeves = new Color(250, 248, 242),
        Trousers = new Color(40, 36, 52),
        Shoes = new Color(28, 24, 30),
        Gloves = new Color(250, 248, 242),
        Accent = new Color(255, 200, 50),
        Headgear = Headgear.TopHat,
        HeadgearColor = new Color(36, 32, 44),
        Face = FaceKind.Grin,
        ChestMark = ChestMark.Dollar,
        ChestMarkColor = new Color(255, 200, 50),
        HeadScale = 1.15f,
        LimbLength = 0.9f,
    };

    public static CharacterLook MrAtomic { get; } = new()
    {
        Name = "Mr Atomic",
        Skin = new Color(240, 196, 160),
        Hair = new Color(110, 240, 130),
        HairStyle = HairStyle.Spiky,
        Shirt = new Color(236, 110, 30),
        Trousers = new Color(36, 84, 96),
        Shoes = new Color(36, 84, 96),
        Gloves = new Color(60, 220, 230),
        Accent = new Color(60, 220, 230),
        Face = FaceKind.Grin,
        ChestMark = ChestMark.Atom,
        ChestMarkColor = new Color(60, 220, 230),
        Belt = new Color(36, 84, 96),
        Stripe = new Color(60, 220, 230),
    };

    /// <summary>An old ninja: a red hood and a long white beard.</summary>
    public static CharacterLook NinjaMaster { get; } = Ninja with
    {
        Name = "Ninja Master",
        Skin = new Color(236, 186, 150),
        Shirt = new Color(150, 34, 44),
        Trousers = new Color(150, 34, 44),
        Shoes = new Color(40, 30, 34),
        Gloves = new Color(40, 30, 34),
        Accent = new Color(255, 200, 60),
        HeadgearColor = new Color(150, 34, 44),
        Beard = new Color(244, 244, 240),
        Belt = new Color(30, 28, 34),
    };

    /// <summary>A ninja in armour: black with gold trim and plates on the chest.</summary>
    public static CharacterLook NinjaWarrior { get; } = Ninja with
    {
        Name = "Ninja Warrior",
        Shirt = new Color(34, 34, 40),
        Sleeves = new Color(60, 60, 70),
        Trousers = new Color(34, 34, 40),
        Shoes = new Color(22, 22, 26),
        Gloves = new Color(120, 40, 40),
        Accent = new Color(240, 190, 60),
        HeadgearColor = new Color(34, 34, 40),
        ChestMark = ChestMark.Stripes,
        ChestMarkColor = new Color(120, 124, 140),
        Belt = new Color(240, 190, 60),
        BodyWidth = 1.08f,
    };

    public static CharacterLook Paratrooper { get; } = new()
    {
        Name = "Paratrooper",
        Skin = new Color(226, 172, 130),
        Hair = new Color(70, 50, 36),
        HairStyle = HairStyle.None,
        Shirt = new Color(112, 128, 72),
        Trousers = new Color(96, 106, 64),
        Shoes = new Color(40, 34, 30),
        Gloves = new Color(80, 64, 46),
        Accent = new Color(112, 150, 80),
        Headgear = Headgear.ArmyHelmet,
        HeadgearColor = new Color(90, 104, 60),
        Face = FaceKind.Determined,
        ChestMark = ChestMark.Harness,
        ChestMarkColor = new Color(60, 54, 44),
        Belt = new Color(60, 54, 44),
    };

    public static CharacterLook SuperFellow { get; } = new()
    {
        Name = "Super Fellow",
        Skin = new Color(248, 204, 170),
        Hair = new Color(30, 30, 50),
        HairStyle = HairStyle.Short,
        Shirt = new Color(40, 90, 210),
        Trousers = new Color(40, 90, 210),
        Shoes = new Color(214, 36, 44),
        Accent = new Color(214, 36, 44),
        Face = FaceKind.Grin,
        ChestMark = ChestMark.Emblem,
        ChestMarkColor = new Color(255, 214, 40),
        Belt = new Color(255, 214, 40),
        Cape = new Color(214, 36, 44),
        BodyWidth = 1.1f,
    };

    public static CharacterLook ToughGuy { get; } = new()
    {
        Name = "Tough Guy",
        Skin = new Color(222, 166, 124),
        HairStyle = HairStyle.None,
        Stubble = new Color(60, 44, 36),
        Shirt = new Color(244, 244, 238),
        Trousers = new Color(54, 70, 110),
        Shoes = new Color(40, 30, 28),
        Accent = new Color(200, 60, 50),
        Headgear = Headgear.Beanie,
        HeadgearColor = new Color(64, 66, 78),
        Face = FaceKind.Determined,
        ShortSleeves = true,
        Belt = new Color(40, 30, 28),
        BodyWidth = 1.2f,
        HeadScale = 0.95f,
    };

    /// <summary>The one at the end of the roster: gold, a crown, a royal cape and shades.</summary>
    public static CharacterLook TheBest { get; } = new()
    {
        Name = "The Best Character",
        Skin = new Color(240, 190, 150),
        Hair = new Color(60, 40, 30),
        HairStyle = HairStyle.Short,
        Shirt = new Color(252, 196, 44),
        Sleeves = new Color(252, 196, 44),
        Trousers = new Color(120, 40, 160),
        Shoes = new Color(250, 248, 242),
        Gloves = new Color(250, 248, 242),
        Accent = new Color(150, 50, 200),
        Headgear = Headgear.Crown,
        HeadgearColor = new Color(252, 196, 44),
        Face = FaceKind.Shades,
        ChestMark = ChestMark.NumberOne,
        ChestMarkColor = new Color(150, 50, 200),
        Cape = new Color(150, 50, 200),
        Stripe = new Color(250, 248, 242),
        Belt = new Color(120, 40, 160),
    };

    /// <summary>The presets the roster can start from.</summary>
    public static IReadOnlyList<CharacterLook> Presets { get; } = [Dummy, Daredevil, Ninja, Spaceman, Skellington, SharpDressed, Viking, Cowpoke, Punk, Dummyer, Powerdummy, AverageJoe, Archeologist, LightningLady, MoneymanJr, MrAtomic, NinjaMaster, NinjaWarrior, Paratrooper, SuperFellow, ToughGuy, TheBest];
}
