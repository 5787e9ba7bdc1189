namespace Zantor.Platform.Rendering;

public enum ClearFlags
{
    /// <summary>Colour and depth are cleared; the colour to the camera's background.</summary>
    SolidColor,

    /// <summary>Only depth (and stencil) is cleared: the camera draws over what is there.</summary>
    DepthOnly,

    /// <summary>Nothing is cleared.</summary>
    Nothing,
}
