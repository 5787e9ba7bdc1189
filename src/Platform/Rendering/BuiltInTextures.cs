namespace Zantor.Platform.Rendering;

/// <summary>Textures every player has without loading anything.</summary>
public static class BuiltInTextures
{
    private static readonly Lazy<ImageTexture> s_White = new(() => ImageTexture.Solid("White", 4, 4, Color.White));

    /// <summary>Plain opaque white, for drawing in a colour alone; shared, so never write into it.</summary>
    public static ImageTexture White => s_White.Value;
}
