/*
 * Checks an asset by loading its bytes as the real type and discarding the result: returning means
 * accepted, throwing means refused. Image, font, audio and JSON checks go through Content first,
 * while the shader checks look only at a name.
 */
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>The pack-time checks that several kinds share: each refuses what the bundle decoder would refuse.</summary>
internal static class AssetChecks
{
    public static void None(string name, byte[]? content, AssetCheckContext context)
    {
    }

    public static void Image(string name, byte[]? content, AssetCheckContext context) => TextureAsset.FromImageFile(name, Content(content));

    /// <summary>
    /// The constructor is the check; Destroy then drops the data the throwaway font holds.
    /// </summary>
    public static void Font(string name, byte[]? content, AssetCheckContext context) => new FontAsset(name, Content(content)).Destroy();

    public static void Audio(string name, byte[]? content, AssetCheckContext context) => AudioClip.FromFile(name, Content(content));

    public static void Json(string name, byte[]? content, AssetCheckContext context)
    {
        // Parsing alone is the check, so the body is empty and the document is disposed at once.
        using (JsonSettings.ParseDocument(Content(content), name))
        {
        }
    }

    /// <summary>
    /// The asset's own name is the shader name looked up; content is ignored, so null passes.
    /// </summary>
    public static void Shader(string name, byte[]? content, AssetCheckContext context) => KnownShader(name, context);

    public static void KnownShader(string shaderName, AssetCheckContext context)
    {
        if (!context.IsKnownShader(shaderName))
            throw new InvalidDataException($"the shader \"{shaderName}\" is not one the drawing layer serves");
    }

    /// <summary>
    /// Only null is refused here; an empty array goes on to the loader.
    /// </summary>
    private static byte[] Content(byte[]? content) => content ?? throw new InvalidDataException("the asset has no file");
}
