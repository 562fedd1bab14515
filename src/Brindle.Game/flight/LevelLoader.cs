using System.Collections;
using System.Globalization;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;

namespace Brindle.Flight;

/// <summary>
/// The loader scene's one job: pick the tutorial until it has been watched, else the flight, and load it in
/// the background while the bar fills. Coming back to the menu starts it again, with the flag as it is then.
/// </summary>
public sealed class LevelLoader : Component
{
    public Slider? progressSlider;
    public int tutorialLevel = SceneIndex.Tutorial;
    public int level = SceneIndex.Flight;

    /// <summary>Exactly the integer 1 means watched; anything else stored there (or nothing) means not.</summary>
    public static bool TutorialWatched(Platform.Storage.PreferenceStore prefs) => prefs.GetInt(StoredKeys.TutorialDone) == 1;

    public void LoadLevel(int sceneIndex)
    {
        StartRoutine(LoadAsync(sceneIndex));
        Log.Debug("loading level " + sceneIndex);
    }

    protected override void Start() => LoadLevel(TutorialWatched(Prefs) ? level : tutorialLevel);

    private IEnumerator LoadAsync(int sceneIndex)
    {
        var operation = Scenes.LoadSceneAsync(sceneIndex);
        while (!operation.IsDone && !operation.IsCancelled)
        {
            var progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            progressSlider?.SetValueWithoutNotify(progress);
            Log.Debug("loading progress " + progress.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
    }
}
