using System.Globalization;
using System.Text.Json;
using Brindle.Platform.Storage;

namespace Brindle.Services;

/// <summary>The notices about the saves for a moment with no game running yet: the language is found by hand.</summary>
public static class SaveNoticeTexts
{
    /// <summary>
    /// "The game is already running on these saves" in the language this run would speak: the one tried with
    /// --lang, else the one stored in the folder's save (read, never written), else the device's, else English.
    /// </summary>
    public static string FolderInUse(string dataFolder, string? trialLanguage)
    {
        var code = trialLanguage ?? StoredLanguage(dataFolder) ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToUpperInvariant();
        if (!Localization.TryParseLanguage(code, out var language))
        {
            language = Localization.Language.EN;
        }

        var texts = new Localization();
        texts.LoadLocalizedText(Localization.FileOf(language));
        return texts.TryGetText(TextKeys.SaveFolderInUse, out var text) ? text : "The game is already running on these saves";
    }

    private static string? StoredLanguage(string dataFolder)
    {
        try
        {
            var bytes = File.ReadAllBytes(Path.Combine(dataFolder, PreferenceStore.FileName));
            using var doc = JsonDocument.Parse(bytes.AsMemory().TrimStart(new byte[] { 0xEF, 0xBB, 0xBF }));
            return doc.RootElement.GetProperty("values").GetProperty(StoredKeys.Language).GetProperty("string").GetString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            return null; // no save, or none that says
        }
    }
}
