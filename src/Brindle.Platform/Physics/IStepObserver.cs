using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brindle.Platform.Physics;

/// <summary>Sees the solver world just before and just after each step: every force of the step is applied by then.</summary>
internal interface IStepObserver
{
    void BeforeSolve(AetherWorld world, float dt);

    void AfterSolve(AetherWorld world, float dt);
}
