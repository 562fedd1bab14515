/*
 * Looks up the parts of one level entry by child path when Init is called; a path that finds
 * nothing leaves null.
 */
using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>A level entry of the menu; binds its parts by their child paths.</summary>
public sealed class LevelButton : Component
{
    public SceneObject? button;
    public SceneObject? iconsParent;
    public SceneObject? lockIcon;
    public List<SceneObject?> starIcons = new();
    public SceneObject? levelRecord;

    public void Init()
    {
        button = Transform.Find("Button")?.Object;
        iconsParent = Transform.Find("IconParent")?.Object;
        lockIcon = Transform.Find("LockIcon")?.Object;
        // Emptied first so a repeated Init still leaves three entries; a missing star keeps its
        // slot as null, so index 2 is EnabledStar3.
        starIcons.Clear();
        starIcons.Add(Transform.Find("IconParent/EnabledStar1")?.Object);
        starIcons.Add(Transform.Find("IconParent/EnabledStar2")?.Object);
        starIcons.Add(Transform.Find("IconParent/EnabledStar3")?.Object);
        levelRecord = Transform.Find("IconParent/RecordText")?.Object;
    }
}
