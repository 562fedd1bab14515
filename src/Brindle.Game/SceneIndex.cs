namespace Brindle;

/// <summary>The app's scenes by index: the loader picks the tutorial or the flight.</summary>
public static class SceneIndex
{
    public const int Loader = 0;
    public const int Tutorial = 1;
    public const int Flight = 2;
}
