/*
 * Checks, for each listed language, that the chest and ad texts with a placeholder exist and hold
 * exactly one lowercase x, since a second one in an ordinary word would be replaced as well.
 */
using System.Text.Json;
using Brindle.Services;

namespace Brindle.Tests;

public class PlaceholderTextTests
{
    public static TheoryData<string> Languages => new() { "EN", "DE", "ES", "FI", "FR", "PT", "RU" };

    /// <summary>Every lowercase "x" of these texts is replaced, so the placeholder must be the only one.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_placeholder_is_the_only_lowercase_x_of_each_text_that_has_one(string language)
    {
        var json = TextResources.Load("Brindle/Localization/" + language);
        Assert.NotNull(json);
        using var document = JsonDocument.Parse(json!);
        // ToDictionary throws when a key occurs twice, so a duplicate entry in a language file
        // fails the test too.
        var texts = document.RootElement.GetProperty("items").EnumerateArray()
            .ToDictionary(i => i.GetProperty("key").GetString()!, i => i.GetProperty("value").GetString()!);

        foreach (var key in TextKeys.ChestPlaceholderKeys.Concat(TextKeys.AdPlaceholderKeys))
        {
            Assert.True(texts.TryGetValue(key, out var text), $"{language} lacks {key}");
            Assert.True(text!.Count(c => c == 'x') == 1, $"{language} {key}: \"{text}\" needs exactly one lowercase x");
        }
    }
}
