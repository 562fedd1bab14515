namespace Brindle.Services;

public static partial class TextKeys
{
    /// <summary>Shown on the result when the flight's top speed beat the best speed.</summary>
    public const string NewSpeedRecord = "new_speed_record";
}
