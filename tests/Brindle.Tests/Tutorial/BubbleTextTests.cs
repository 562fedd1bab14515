/*
 * Checks that the guide's lines fit her speech bubble in seven languages. Each case starts a
 * tutorial game, switches its language, puts the texts one after another into the real bubble's
 * text and compares the measured size with the rectangle.
 */
using Brindle.Services;
using Brindle.Tests.Flight;
using Language = Brindle.Services.Localization.Language;

namespace Brindle.Tests.Tutorial;

public class BubbleTextTests
{
    private static readonly string[] Bubbles = { TextKeys.Bubble1, TextKeys.Bubble2, TextKeys.Bubble3, TextKeys.Bubble4, TextKeys.Bubble6 };

    public static TheoryData<Language> Languages => new() { Language.EN, Language.FR, Language.DE, Language.FI, Language.ES, Language.PT, Language.RU };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_bubble_text_wraps_inside_the_bubble(Language language)
    {
        using var game = TutorialGame.Start();
        var localization = game.Engine.FindFirst<Localization>()!;
        localization.SelectLanguage((int)language);
        var text = game.Guide().speechBubleText!;

        foreach (var key in Bubbles)
        {
            var value = localization.GetLocalizedValue(key);
            // A key without a translation would give the placeholder, which could fit the bubble
            // and hide the gap.
            Assert.NotEqual(localization.MissingTextString, value);
            text.Text = value;
            // Measured with the running game's fonts, so the result depends on the glyphs of the
            // chosen language.
            var size = text.PreferredSize(game.Engine.Fonts);
            Assert.True(size.X <= text.Rect.Width && size.Y <= text.Rect.Height, $"{language} \"{key}\" needs {size}, the bubble holds {text.Rect.Size}");
            if (key == TextKeys.Bubble3)
            {
                Assert.True(size.Y >= 3 * text.FontSize, $"{language}: the jetpack lesson is measured on one line"); // it is wrapped, over several lines
            }
        }
    }
}
