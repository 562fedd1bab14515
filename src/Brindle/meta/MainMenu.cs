using Brindle.Platform.Core;

namespace Brindle.Meta;

/// <summary>
/// The screen between flights with the character roster. The flight asks it for the chosen character's
/// template; its pages come with the menus.
/// </summary>
public sealed class MainMenu : Component
{
    public CharacterList? characterList;
    public List<SceneObject?> subMenus = new();
    public SceneObject? ratingPrompt;

    public void Init()
    {
    }

    public void InitCharacterIcons()
    {
    }

    public void SelectPlayer()
    {
    }

    public void ShowRatingPrompt()
    {
        ratingPrompt?.SetActive(true);
    }
}
