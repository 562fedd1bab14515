namespace Brindle.Services;

public static partial class TextKeys
{
    // The rest of the roster's names, in roster order after the dummy. Each one's description is its
    // name followed by "_desc".
    public const string AverageJoe = "average_joe";
    public const string ToughGuy = "tough_guy";
    public const string SharpDressed = "sharp_dressed";
    public const string Ninja = "ninja";
    public const string Archeologist = "archeologist";
    public const string Paratrooper = "paratrooper";
    public const string Daredevil = "daredevil";
    public const string MoneymanJr = "moneyman_jr";
    public const string Skellington = "skellington";
    public const string LightningLady = "lightning_lady";
    public const string Dummyer = "dummyer";
    public const string NinjaWarrior = "ninja_warrior";
    public const string Spaceman = "spaceman";
    public const string Powerdummy = "powerdummy";
    public const string SuperFellow = "super_fellow";
    public const string MrAtomic = "mr_atomic";
    public const string NinjaMaster = "ninja_master";
    public const string TheBestCharacter = "the_best_character";
}
