using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>
/// Plants a numbered sign every <see cref="spacing"/> metres ahead of the camera, so speed reads at a glance.
/// With <see cref="relabel"/> a sign that has scrolled past is kept and relabelled for a later distance
/// instead of building a new one.
/// </summary>
public sealed class DistanceSigns : Component
{
    public float spacing = 50f;
    public float buffer = 80f;
    public float removeBehind = 120f;
    public Func<int, Template>? signFor;
    public Action<SceneObject, int>? relabel;

    private readonly TemplatePool pool = new();
    private Action<SceneObject>? keepSign;
    private int next = 1;

    /// <summary>
    /// With relabelling, as many signs as can stand between the look-ahead and the removal distance are
    /// built now and kept, so signs are never built in flight.
    /// </summary>
    protected override void Start()
    {
        if (relabel is null || signFor is null || spacing <= 0f)
        {
            return;
        }

        var most = (int)MathF.Ceiling((buffer + removeBehind) / spacing) + 1;
        keepSign ??= pool.Return;
        for (int i = pool.FreeCount; i < most; i++)
        {
            var sign = signFor((int)spacing).Create(Engine, new Vector3(0f, -10000f, 0f), 0f, Transform);
            var destroyer = sign.AddComponent<ScrollingDestroyer>();
            destroyer.destroyDistance = removeBehind;
            destroyer.keep = keepSign;
            pool.Return(sign);
        }
    }

    protected override void Update()
    {
        var camera = Engine.Rendering.Main;
        if (camera is null || signFor is null)
        {
            return;
        }

        var x = camera.Transform.Position.X;
        while ((next * spacing) < x + buffer)
        {
            var metres = (int)(next * spacing);
            if (metres > x - removeBehind)
            {
                Plant(metres);
            }

            next++;
        }
    }

    private void Plant(int metres)
    {
        var at = new Vector3(metres, 0f, 0f);
        SceneObject sign;
        if (relabel is not null && pool.TryReuse(at, 0f, Transform, out var kept))
        {
            relabel!(kept, metres);
            sign = kept;
        }
        else
        {
            sign = signFor!(metres).Create(Engine, at, 0f, Transform);
        }

        var destroyer = sign.GetComponent<ScrollingDestroyer>() ?? sign.AddComponent<ScrollingDestroyer>();
        destroyer.destroyDistance = removeBehind;
        destroyer.keep = relabel is null ? null : keepSign ??= pool.Return;
    }
}
