using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Services;

namespace Brindle.Meta;

/// <summary>
/// A page whose contents are built the first time it is opened instead of with every flight's scene: most
/// flights start and end without the roster, the chest or the achievements ever shown, and a restart paid for
/// building them all again. The page's own object stands in its place from the start (hidden, at its place in
/// the draw order), so what is built later lands exactly where the scene would have put it.
/// </summary>
public sealed class DeferredPage : Component
{
    private Action<SceneObject>? build;
    private Action? built;

    /// <summary>Whether the contents stand (always true once <see cref="Build"/> ran).</summary>
    public bool Built => build is null;

    /// <summary>
    /// Puts off <paramref name="build"/>, which fills <paramref name="page"/>, until the page is first opened;
    /// <paramref name="built"/> then sets the new contents to the game's state of that moment, once they stand.
    /// </summary>
    public static DeferredPage On(SceneObject page, Action<SceneObject> build, Action? built = null)
    {
        var deferred = page.AddComponent<DeferredPage>();
        deferred.build = build;
        deferred.built = built;
        return deferred;
    }

    /// <summary>Builds the contents now if they are not built yet; the objects wake together, as a scene's do.</summary>
    public void Build()
    {
        if (build is not { } pending)
        {
            return;
        }

        build = null;
        Engine.BeginConstruction();
        try
        {
            pending(Object);
        }
        finally
        {
            Engine.EndConstruction();
        }

        // Its buttons click as the ones built with the scene do.
        if (ButtonSound.instance is { IsDestroyed: false, toBeDestroyed: false } clicks)
        {
            clicks.HookButtonsUnder(Object);
        }

        var then = built;
        built = null;
        then?.Invoke();
    }

    /// <summary>Builds the page of <paramref name="page"/> if it waits to be built; a page built with its scene is left as it is.</summary>
    public static void Build(SceneObject? page) => page?.GetComponent<DeferredPage>()?.Build();

    /// <summary>Builds every page of the scene still waiting, for a look over all of them; returns how many were built.</summary>
    public static int BuildAll(Engine engine)
    {
        var built = 0;
        foreach (var page in engine.FindAll<DeferredPage>(includeInactive: true))
        {
            if (!page.Built)
            {
                page.Build();
                built++;
            }
        }

        return built;
    }
}
