using System.Text.Json;

namespace Zantor.Pack.Generators;

/// <summary>
/// Content that a script of ours makes instead of committing it: a source folder holding
/// "generate.json" ({ "generator": name }) is replaced, at pack time, by the bundle sources that
/// generator writes.
/// </summary>
public static class ContentGenerators
{
    public const string DescriptionFile = "generate.json";

    private static readonly Dictionary<string, Action<string>> s_generators = new(StringComparer.Ordinal)
    {
        ["character-shapes"] = CharacterShapes.Write,
    };

    /// <summary>Writes the sources of the generator the description names into <paramref name="outputFolder"/>.</summary>
    public static void Run(string descriptionPath, string outputFolder)
    {
        string? name;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(descriptionPath));
            name = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("generator", out var g)
                && g.ValueKind == JsonValueKind.String ? g.GetString() : null;
        }
        catch (JsonException ex)
        {
            throw new PackException($"{descriptionPath}: not valid JSON: {ex.Message}");
        }
        if (name == null || !s_generators.TryGetValue(name, out var generate))
            throw new PackException($"{descriptionPath}: \"generator\" must name one of {string.Join(", ", s_generators.Keys)}");
        Directory.CreateDirectory(outputFolder);
        generate(outputFolder);
    }
}
