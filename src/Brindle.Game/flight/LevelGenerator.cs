using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Fills spawn slots at regular spacing ahead of the camera with scenery pieces picked at random; a slot
/// is filled with the chance <see cref="ratio"/>. Pieces that have scrolled past are kept and dressed as the
/// pieces wanted next (see <see cref="SceneryPool"/>), so a long flight soon stops building scenery.
/// </summary>
public sealed class LevelGenerator : Component
{
    public float interval = 10f;
    public float buffer = 60f;
    public float ratio = 1f;
    public Vector2 offsetLimits;
    public List<Template> prototypes = new();
    public float firstPos;
    public float lastPos;
    public float lastSpawnPos;

    /// <summary>
    /// Stretches of x (from, to; relative to the generator, like the slots) where no piece is put: the
    /// crane's foot and what stands behind the start screen's texts. A slot whose piece would land there
    /// stays empty, after the same draws as any other slot, so the pieces elsewhere come out as before.
    /// </summary>
    public List<Vector2> keepClear = new();

    // The pieces' recipes are the run's, so the next flight's generator does not build every template again to read it.
    private SceneryPool pool = null!;

    protected override void Start()
    {
        if (lastPos == 0f)
        {
            lastPos = float.PositiveInfinity;
        }

        lastSpawnPos = firstPos;
        pool = new SceneryPool(GameRun.Current.sceneryRecipes);
        if (interval <= 0f)
        {
            // A slot spacing of nothing would fill slots without end.
            Services.LogOnce.Error($"the scenery generator '{Object.Name}' needs a spacing above 0; it stays empty");
            Enabled = false;
            return;
        }

        pool.Learn(Engine, prototypes);

        // Slots from the look-ahead back to where passed pieces are kept, each offset at most either way, and
        // one more for a frame in which a piece is wanted before the one it replaces has been kept.
        var span = buffer + pool.PassedDistance + (2f * MathF.Abs(offsetLimits.X));
        pool.Stock(Engine, (int)(span / interval) + 2, Transform);
    }

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null)
        {
            return;
        }

        var g = Transform.Position.X;
        var cameraX = camera.Transform.Position.X;
        while (cameraX + buffer > lastSpawnPos + g && lastPos > lastSpawnPos + g)
        {
            var index = Random.Range(0, prototypes.Count);
            var r = Random.Value;
            if (ratio >= r && prototypes.Count > 0)
            {
                var x = g + lastSpawnPos + Random.Range(-offsetLimits.X, offsetLimits.X);
                var y = Transform.Position.Y + Random.Range(-offsetLimits.Y, offsetLimits.Y);
                if (!KeptClear(x - g))
                {
                    pool.Create(prototypes[index], Engine, new Vector3(x, y, Transform.Position.Z), Transform);
                }
            }

            lastSpawnPos += interval;
        }
    }

    private bool KeptClear(float x)
    {
        for (int i = 0; i < keepClear.Count; i++)
        {
            if (x >= keepClear[i].X && x <= keepClear[i].Y)
            {
                return true;
            }
        }

        return false;
    }
}
