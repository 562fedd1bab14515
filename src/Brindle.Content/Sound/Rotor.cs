namespace Brindle.Content.Sound;

/// <summary>
/// A sine at a fixed frequency made by turning a point round a circle: a multiply-add per sample instead of
/// a sine call, which keeps the music quick to build. Kept in double so it does not drift over a long note.
/// </summary>
internal struct Rotor
{
    private readonly double cos;
    private readonly double sin;
    private double x;
    private double y;

    public Rotor(float frequency, float phase = 0f)
    {
        var w = 2.0 * Math.PI * frequency / Dsp.Rate;
        cos = Math.Cos(w);
        sin = Math.Sin(w);
        x = Math.Cos(phase);
        y = Math.Sin(phase);
    }

    public float Next()
    {
        var value = y;
        var nx = (x * cos) - (y * sin);
        y = (y * cos) + (x * sin);
        x = nx;
        return (float)value;
    }
}
