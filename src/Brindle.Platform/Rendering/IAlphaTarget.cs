namespace Brindle.Platform.Rendering;

/// <summary>Anything whose opacity can be faded: renderers, interface graphics, group alpha.</summary>
public interface IAlphaTarget
{
    /// <summary>0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
