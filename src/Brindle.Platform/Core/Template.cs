using Microsoft.Xna.Framework;

namespace Brindle.Platform.Core;

/// <summary>
/// Code that builds a fresh object tree (a character, a particle burst, a piece of scenery). Creating it puts
/// the tree in the running scene at a world position; the tree's components wake together, once all of it
/// exists, as a scene's do.
/// </summary>
public abstract class Template
{
    protected Template(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Makes a template from a build function, for small templates that need no class of their own.</summary>
    public static Template From(string name, Func<Engine, SceneObject> build) => new FunctionTemplate(name, build);

    public SceneObject Create(Engine engine, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        engine.BeginConstruction();
        try
        {
            var root = Build(engine);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally
        {
            engine.EndConstruction();
        }
    }

    /// <summary>Builds the tree with its root at the origin; <see cref="Create"/> then puts it in place.</summary>
    protected abstract SceneObject Build(Engine engine);

    public override string ToString() => Name;

    private sealed class FunctionTemplate : Template
    {
        private readonly Func<Engine, SceneObject> build;

        public FunctionTemplate(string name, Func<Engine, SceneObject> build)
            : base(name)
        {
            this.build = build;
        }

        protected override SceneObject Build(Engine engine) => build(engine);
    }
}
