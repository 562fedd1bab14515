using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Microsoft.Xna.Framework;

namespace Brindle.Character;

/// <summary>One row of the upgrade menu, showing the stat of the same index. Every element is optional.</summary>
public sealed class UpgradeStatUI
{
    public string name = string.Empty;

    /// <summary>Frame round the stat's icon: green while a level can be bought, grey otherwise.</summary>
    public UIImage? iconBorder;

    /// <summary>Buys one level of the row's stat.</summary>
    public Button? upgradeButton;

    /// <summary>A level for watching an advert; every refresh hides it.</summary>
    public Button? adButton;

    public UIText? priceText;

    /// <summary>Nothing writes it; the scene may give it a fixed label.</summary>
    public UIText? discountText;

    /// <summary>The lock message while the stat is still locked.</summary>
    public UIText? upgradeText;

    /// <summary>The "Level up!" that rises and fades after each level gained.</summary>
    public UIText? levelUpText;

    /// <summary>The level bar: its fill is the level over the maximum.</summary>
    public UIImage? levelIndicator;

    /// <summary>Level and maximum, as in 3/10.</summary>
    public UIText? levelText;

    public UIImage? coinImage;

    public UIImage? lockIcon;

    /// <summary>The stat's icon; an animator on it pops it when a level is gained.</summary>
    public SceneObject? icon;

    /// <summary>Where <see cref="levelUpText"/> starts its rise (its local position).</summary>
    public Vector3 levelUpTextStartPos;
}
