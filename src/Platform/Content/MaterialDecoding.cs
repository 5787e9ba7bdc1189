/*
 * Reads a material's JSON in two ways. Decode builds the MaterialAsset: shader name first, then
 * the shader object if the bundle has one, then floats, vectors and textures. Check looks at the
 * shader name alone and leaves the parameters unexamined. Both get the name through ShaderNameOf,
 * so a material without one fails in either.
 */
using System.Numerics;
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>Decodes a material file: its shader's name and its float, vector and texture parameters.</summary>
internal static class MaterialDecoding
{
    public static Asset[] Decode(AssetDecoder bundle, BundleAssetEntry entry)
    {
        using JsonDocument document = JsonSettings.ParseDocument(bundle.ReadFile(entry), "material");
        JsonElement root = document.RootElement;
        // This goes before the sections below because it also refuses a root that is not an
        // object, on which TryGetProperty would throw a different exception.
        var material = new MaterialAsset(entry.Name, ShaderNameOf(root));
        // A shader absent from this bundle is no error: Shader stays null and the material carries
        // only the name.
        if (bundle.HasShaderEntry(material.ShaderName))
            material.Shader = bundle.ShaderNamed(material.ShaderName);
        // A section that is missing or not an object is skipped, while a bad value inside one
        // fails the whole material.
        if (root.TryGetProperty("floats", out JsonElement floats) && floats.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in floats.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number)
                    throw new InvalidDataException($"float \"{p.Name}\" is not a number");
                material.SetFloat(p.Name, JsonSettings.Number(p.Value, p.Name));
            }
        }
        if (root.TryGetProperty("vectors", out JsonElement vectors) && vectors.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in vectors.EnumerateObject())
            {
                float[] v = JsonSettings.Floats(p.Value, p.Name, 4);
                material.SetVector(p.Name, new Vector4(v[0], v[1], v[2], v[3]));
            }
        }
        if (root.TryGetProperty("textures", out JsonElement textures) && textures.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in textures.EnumerateObject())
            {
                if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    throw new InvalidDataException($"texture \"{p.Name}\" is not a texture name");
                string? reference = p.Value.GetString();
                // Null and "" both store a null texture under the name, so HasProperty still
                // reports it although GetTexture gives null.
                material.SetTexture(p.Name, string.IsNullOrEmpty(reference) ? null : bundle.TextureNamed(reference));
            }
        }
        return [material];
    }

    /// <summary>A material whose shader the drawing layer does not serve would draw nothing, so the packer refuses it.</summary>
    public static void Check(string name, byte[]? content, AssetCheckContext context)
    {
        using JsonDocument document = JsonSettings.ParseDocument(content ?? throw new InvalidDataException("the asset has no file"), "material");
        AssetChecks.KnownShader(ShaderNameOf(document.RootElement), context);
    }

    private static string ShaderNameOf(JsonElement root) =>
        JsonSettings.String(root, "shader") ?? throw new InvalidDataException("material names no \"shader\"");
}
