namespace Brindle.Platform.Scenes;

/// <summary>
/// Builds one scene in code: creates its objects, sets every tunable and wires the references, as a level
/// designer would. Registered with the scene manager under its index.
/// </summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }

    /// <summary>Creates the scene's objects. Their components wake once the whole scene exists.</summary>
    public abstract void Build(Engine engine);

    /// <summary>
    /// Work a background load can spread over frames before the scene is built (making pictures and sounds);
    /// each item is the fraction done so far. None by default.
    /// </summary>
    public virtual IEnumerable<float> Prepare(Engine engine)
    {
        yield break;
    }
}

/// <summary>A scene built by a function, for tests and small scenes.</summary>
public sealed class FunctionScene : SceneBuilder
{
    private readonly Action<Engine> build;

    public FunctionScene(string name, Action<Engine> build)
    {
        Name = name;
        this.build = build;
    }

    public override string Name { get; }

    public override void Build(Engine engine) => build(engine);
}
