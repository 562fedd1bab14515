using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Scenery pieces that have scrolled past, kept switched off and dressed again as whichever piece is wanted
/// next, so a long flight stops building (and throwing away) props once as many exist as fit on the way.
/// A piece is a root with shape children only, as the props are drawn; each kind is read once from a build of
/// its template, and every kept piece has as many children as the largest kind, the spare ones switched off.
/// A template whose build has any other make-up is simply built fresh each time and destroyed when passed.
/// </summary>
internal sealed class SceneryPool
{
    private readonly Dictionary<Template, Recipe?> recipes = new();
    private readonly Dictionary<Template, Recipe?> book;
    private readonly TemplatePool free = new();
    private readonly Action<SceneObject> keep;
    private int partCount;

    /// <param name="book">Where the recipes read so far are kept, by template, for every pool that learns the same
    /// templates later (the next flight's scene); by default the pool's own.</param>
    public SceneryPool(Dictionary<Template, Recipe?>? book = null)
    {
        keep = free.Return;
        this.book = book ?? recipes;
    }

    /// <summary>
    /// Reads each template from a build of it, which is destroyed again at the end of the frame, unless the book
    /// has it already: a template builds the same piece every time, so it is read once for all the flights.
    /// </summary>
    public void Learn(Engine engine, IReadOnlyList<Template> templates)
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var template = templates[i];
            if (recipes.ContainsKey(template))
            {
                continue;
            }

            if (!book.TryGetValue(template, out var recipe))
            {
                var model = template.Create(engine, new Vector3(0f, -10000f, 0f));
                recipe = Recipe.Read(model);
                model.SetActive(false);
                model.Destroy();
                book[template] = recipe;
            }

            recipes[template] = recipe;
            if (recipe is not null)
            {
                partCount = Math.Max(partCount, recipe.Parts.Length);
                PassedDistance = Math.Max(PassedDistance, recipe.PassedDistance);
            }
        }
    }

    /// <summary>The farthest behind the camera any learned piece goes before it is kept (0 before learning).</summary>
    public float PassedDistance { get; private set; }

    /// <summary>
    /// Builds switched-off pieces until this many are kept, so that no piece is built in flight when at most
    /// this many can be on the way at once. They wake only when first placed, as a fresh build would.
    /// </summary>
    public void Stock(Engine engine, int count, Transform parent)
    {
        Recipe? any = null;
        foreach (var recipe in recipes.Values)
        {
            any ??= recipe;
        }

        while (any is not null && free.FreeCount < count)
        {
            free.Return(Build(engine, any, new Vector3(0f, -10000f, 0f), parent, switchedOn: false));
        }
    }

    /// <summary>The piece a template makes, at a position under a parent: a kept piece dressed as it, or a fresh one.</summary>
    public SceneObject Create(Template template, Engine engine, Vector3 position, Transform parent)
    {
        if (!recipes.TryGetValue(template, out var recipe) || recipe is null)
        {
            return template.Create(engine, position, 0f, parent);
        }

        if (!free.TryTake(parent, out var piece))
        {
            return Build(engine, recipe, position, parent, switchedOn: true);
        }

        Dress(piece, recipe);
        free.Place(piece, position, 0f);
        return piece;
    }

    private SceneObject Build(Engine engine, Recipe recipe, Vector3 position, Transform parent, bool switchedOn)
    {
        engine.BeginConstruction();
        try
        {
            var piece = engine.CreateObject(recipe.Name, parent);
            for (int i = 0; i < partCount; i++)
            {
                engine.CreateObject(string.Empty, piece).AddComponent<SpriteRenderer>();
            }

            piece.AddComponent<ScrollingDestroyer>().keep = keep;
            Dress(piece, recipe);
            piece.Transform.SetPositionAndRotation(position, 0f);
            if (!switchedOn)
            {
                piece.SetActive(false); // before the build ends, so nothing of it wakes yet
            }

            return piece;
        }
        finally
        {
            engine.EndConstruction();
        }
    }

    private static void Dress(SceneObject piece, Recipe recipe)
    {
        piece.Name = recipe.Name;
        piece.Tag = recipe.Tag;
        piece.Layer = recipe.Layer;
        if (piece.GetComponent<ScrollingDestroyer>() is { } destroyer)
        {
            destroyer.destroyDistance = recipe.PassedDistance;
        }

        var parts = recipe.Parts;
        for (int i = 0; i < piece.Transform.ChildCount; i++)
        {
            var child = piece.Transform.GetChild(i);
            var obj = child.Object;
            if (i >= parts.Length)
            {
                obj.SetActive(false);
                continue;
            }

            var part = parts[i];
            var model = part.Shape.Object;
            var modelTransform = model.Transform;
            obj.Name = model.Name;
            obj.Tag = model.Tag;
            obj.Layer = model.Layer;
            child.LocalPosition = modelTransform.LocalPosition;
            child.LocalRotation = modelTransform.LocalRotation;
            child.LocalScale = modelTransform.LocalScale;
            obj.GetComponent<SpriteRenderer>()!.CopyLookFrom(part.Shape);
            obj.SetActive(part.Active);
        }
    }

    internal readonly record struct Part(SpriteRenderer Shape, bool Active);

    /// <summary>How a kind of piece looks: read from its model, whose shape renderers keep the values.</summary>
    internal sealed class Recipe
    {
        private Recipe(string name, string tag, int layer, float passedDistance, Part[] parts)
        {
            Name = name;
            Tag = tag;
            Layer = layer;
            PassedDistance = passedDistance;
            Parts = parts;
        }

        public string Name { get; }

        public string Tag { get; }

        public int Layer { get; }

        public float PassedDistance { get; }

        public Part[] Parts { get; }

        /// <summary>Null when the piece is not a root with a passing destroyer over children that are one shape each.</summary>
        public static Recipe? Read(SceneObject model)
        {
            var found = new List<Component>(4);
            model.GetComponents(found);
            if (found.Count != 1 || found[0] is not ScrollingDestroyer destroyer)
            {
                return null;
            }

            var t = model.Transform;
            var parts = new Part[t.ChildCount];
            for (int i = 0; i < parts.Length; i++)
            {
                var child = t.GetChild(i).Object;
                found.Clear();
                child.GetComponents(found);
                if (child.Transform.ChildCount != 0 || found.Count != 1 || found[0] is not SpriteRenderer shape)
                {
                    return null;
                }

                parts[i] = new Part(shape, child.ActiveSelf);
            }

            return new Recipe(model.Name, model.Tag, model.Layer, destroyer.destroyDistance, parts);
        }
    }
}
