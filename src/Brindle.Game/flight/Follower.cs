using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>Trails the main camera: its height always, and to the right only (never back) when <see cref="followX"/>.</summary>
public sealed class Follower : Component
{
    public bool followX;
    public float maxDistance;
    public SceneObject? target;

    protected override void Start() => target = Engine.Rendering.Main?.Object;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var own = Transform.Position;
        var t = target.Transform.Position;
        var x = followX ? MathF.Max(own.X, t.X - maxDistance) : own.X;
        Transform.Position = new Vector3(x, t.Y, 0f);
    }
}
