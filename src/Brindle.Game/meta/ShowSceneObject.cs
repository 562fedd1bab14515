using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>Shows or hides one object, for buttons and events to call.</summary>
public sealed class ShowSceneObject : Component
{
    public SceneObject? selectedObject;

    public void ShowObject() => selectedObject?.SetActive(true);

    public void HideObject() => selectedObject?.SetActive(false);
}
