using Brindle.Platform.Interface;

namespace Brindle.Meta;

/// <summary>A button that repeats its click on every frame while it is held down, besides the click on release.</summary>
public class HoldableButton : Button
{
    protected override void Update()
    {
        base.Update();
        if (IsPressed)
        {
            Press();
        }
    }
}
