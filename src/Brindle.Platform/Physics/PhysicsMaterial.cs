namespace Brindle.Platform.Physics;

/// <summary>Surface of a collider: a name that effects look up ("matWood", "matStone", ...), friction and bounce.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>The name a collider without a material goes by.</summary>
    public const string GenericName = "matGeneric";

    public PhysicsMaterial(string name, float friction = 0.4f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }

    public float Friction { get; }

    /// <summary>0 = no bounce, 1 = perfectly elastic.</summary>
    public float Bounciness { get; }

    public override string ToString() => Name;
}
