using Brindle.Content.Art;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Rendering;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// The privacy card: a friendly word about anonymous play statistics, the on/off switch, links to the privacy
/// policy and the partners page, and OK. It sits in the middle of the dimmed screen, in front of everything, and
/// the player's choice counts when OK is pressed. <see cref="DataPrivacy"/> shows it on the very first start.
/// </summary>
public static class ConsentDialog
{
    public const string DialogName = ControlNames.ConsentDialog;
    public const string SwitchName = ControlNames.ConsentSwitch;
    public const string OkButtonName = ControlNames.ConsentOk;
    public const string PrivacyButtonName = "Consent Privacy";
    public const string PartnersButtonName = "Consent Partners";

    // Large enough that every language's words stay readable at 16 pixels and more in a 1280x720 window.
    private static readonly Vector2 Size = new(1000f, 700f);

    /// <summary>Builds the card on the canvas with the scene's <see cref="DataPrivacy"/>, which decides whether it shows.</summary>
    public static DataPrivacy Build(Engine engine, SceneObject canvas)
    {
        var privacy = engine.CreateObject("Data Privacy").AddComponent<DataPrivacy>();

        // The whole screen behind the card is dimmed and takes every press: the first start asks before play.
        var dialog = UiKit.Group(engine, canvas, DialogName);
        dialog.AddComponent<UIImage>().Color = Palette.UiDim;
        var card = UiKit.Panel(engine, dialog, "Card", UiKit.Centre, Vector2.Zero, Size, Palette.UiPanel, 40f);
        card.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        var face = card.GetComponent<UIImage>()!;
        face.OutlineWidth = 5f;
        face.OutlineColor = Palette.UiOutline;

        var shield = engine.CreateObject("Icon", card);
        shield.AddComponent<UIRect>().Place(UiKit.TopLeft, new Vector2(80f, -72f), new Vector2(84f, 84f), UiKit.Centre);
        InterfaceIcons.Build(IconKind.Lock, shield, 78f, Palette.UiRecord);
        var title = UiKit.Label(engine, card, "Title", TextKeys.ConsentTitle, UiKit.TopLeft, new Vector2(530f, -72f), new Vector2(760f, 84f), 58f, Palette.UiTitle, bold: true, alignment: TextAlignment.MiddleLeft);

        SettingsPage.Centred(title.Object);
        var body = UiKit.Label(engine, card, "Body", TextKeys.ConsentBody, UiKit.Top, new Vector2(0f, -248f), new Vector2(Size.X - 80f, 236f), 34f, Palette.UiText);
        body.Wrap = true;
        body.RaycastTarget = false;
        SettingsPage.Centred(body.Object);

        var row = UiKit.Panel(engine, card, "Switch Row", UiKit.Top, new Vector2(0f, -440f), new Vector2(Size.X - 60f, 100f), Palette.UiRow, 24f);
        row.GetComponent<UIImage>()!.RaycastTarget = false;
        SettingsPage.Centred(row);
        var label = UiKit.Label(engine, row, "Label", TextKeys.ConsentSwitch, new Vector2(0f, 0.5f), new Vector2(365f, 0f), new Vector2(670f, 80f), 36f, Palette.UiText, bold: true, alignment: TextAlignment.MiddleLeft);
        label.RaycastTarget = false;
        SettingsPage.Centred(label.Object);
        var toggle = SettingsPage.Switch(engine, row, SwitchName, new Vector2(1f, 0.5f), new Vector2(-95f, 0f));
        toggle.SetIsOnWithoutNotify(DataPrivacy.analyticsConsent);

        var policy = UiKit.Button(engine, card, PrivacyButtonName, UiKit.BottomLeft, new Vector2(195f, 75f), new Vector2(350f, 100f), Palette.UiButton, null, TextKeys.PrivacyPolicy, 32f);
        SettingsPage.Centred(policy.Object);
        policy.Clicked += privacy.OpenPrivacyPage;
        var partners = UiKit.Button(engine, card, PartnersButtonName, UiKit.BottomLeft, new Vector2(540f, 75f), new Vector2(300f, 100f), Palette.UiButton, null, TextKeys.Partners, 32f);
        SettingsPage.Centred(partners.Object);
        partners.Clicked += privacy.OpenPartnersPage;
        var ok = UiKit.Button(engine, card, OkButtonName, UiKit.BottomRight, new Vector2(-155f, 75f), new Vector2(270f, 100f), Palette.UiPlay, null, TextKeys.ConsentOk, 40f);
        SettingsPage.Centred(ok.Object);
        ok.Clicked += privacy.CloseDialog;

        privacy.consentDialog = dialog;
        privacy.consentToggle = toggle;
        dialog.SetActive(false);
        return privacy;
    }

    /// <summary>Shows the card again (from the settings page), in front of whatever is open.</summary>
    public static void Reopen(Engine engine)
    {
        var privacy = engine.FindFirst<DataPrivacy>();
        if (privacy?.consentDialog is not { IsDestroyed: false } card)
        {
            return;
        }

        // Last among its canvas's children: drawn on top and the first to take a press.
        var parent = card.Transform.Parent;
        if (parent is not null)
        {
            card.Transform.SetParent(null, worldPositionStays: false);
            card.Transform.SetParent(parent, worldPositionStays: false);
        }

        privacy.ShowConsentDialog();
    }
}
