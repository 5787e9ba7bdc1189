using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;

namespace Zantor.Client.UI;

public sealed partial class ZTUIManager
{
    /// <summary>Opaque material for raw images that show render textures (the UI material bundle's "uinoalpha").</summary>
    public Material? matNoAlpha;

    /// <summary>Running number for the names of the render textures handed out.</summary>
    public int RenderTextureID;

    /// <summary>
    /// A temporary render texture for a model or camera view: the configured height, the width that
    /// height times the ratio, both halved (and one sample in place of two) at low resolution.
    /// </summary>
    /// <returns>Null when the size comes out empty (the error is logged).</returns>
    public RenderTexture? GetRenderTexture(bool lowRes, float widthHeightRatio)
    {
        int height = ZantorDefine.UIRenderTextureHeight;
        int width = (int)(height * widthHeightRatio);
        int samples = 2;
        if (lowRes)
        {
            width /= 2;
            height /= 2;
            samples = 1;
        }

        var texture = Engine.Current.Rendering.TemporaryTextures.GetTemporary(width, height, 24, samples, string.Format("RenderTexure{0}", RenderTextureID));
        if (texture == null) return null;
        RenderTextureID++;
        texture.Filter = FilterMode.Bilinear;
        return texture;
    }

    /// <summary>Gives a texture of <see cref="GetRenderTexture"/> back to the pool; null is ignored.</summary>
    public void PutRenderTexture(RenderTexture? texture)
    {
        if (texture != null && Engine.HasCurrent) Engine.Current.Rendering.TemporaryTextures.ReleaseTemporary(texture);
    }
}
