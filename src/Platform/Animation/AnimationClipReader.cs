using System.Text.Json;
using Zantor.Platform.Content;

namespace Zantor.Platform.Animation;

/// <summary>
/// Reads a clip authored as JSON:
/// <code>
/// { "length": 0.5, "wrap": "once",
///   "curves": [ { "path": "Panel", "component": "transform", "property": "position.x",
///                 "keys": [ { "time": 0, "value": -8, "interpolation": "smooth", "inSlope": 0, "outSlope": 0 },
///                           { "time": 0.5, "value": 0 } ] } ] }
/// </code>
/// "length" defaults to the last key's time, "wrap" to once, "path" to the animated object itself,
/// "interpolation" to linear. A curve of a property that nothing animates still loads (a player logs it
/// once and skips it); <see cref="UnknownProperties"/> lets the packer refuse it early.
/// </summary>
public static class AnimationClipReader
{
    public static AnimationClip Read(string name, byte[] json)
    {
        using JsonDocument document = JsonSettings.ParseDocument(json, "animation clip");
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("an animation clip is a JSON object");
        }

        var wrapText = JsonSettings.String(root, "wrap") ?? "once";
        if (!Enum.TryParse(wrapText, ignoreCase: true, out ClipWrap wrap) || int.TryParse(wrapText, out _))
        {
            throw new InvalidDataException($"\"wrap\" is \"{wrapText}\"; it is once, loop, pingpong or clamp");
        }

        if (!root.TryGetProperty("curves", out JsonElement curveList) || curveList.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("\"curves\" is missing or not an array");
        }

        var curves = new List<ClipCurve>();
        foreach (JsonElement c in curveList.EnumerateArray())
        {
            curves.Add(ReadCurve(c));
        }

        float end = curves.Count == 0 ? 0f : curves.Max(c => c.EndTime);
        float length = JsonSettings.Float(root, "length", end);
        try
        {
            return new AnimationClip(name, length, wrap, curves);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException(ex.Message);
        }
    }

    private static ClipCurve ReadCurve(JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("a curve is not a JSON object");
        }

        string path = JsonSettings.String(c, "path") ?? "";
        string component = JsonSettings.String(c, "component") ?? throw new InvalidDataException($"the curve at \"{path}\" names no \"component\"");
        string property = JsonSettings.String(c, "property") ?? throw new InvalidDataException($"the curve at \"{path}\" names no \"property\"");
        if (!c.TryGetProperty("keys", out JsonElement keyList) || keyList.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"the curve of {component}.{property} at \"{path}\" has no \"keys\" array");
        }

        var keys = new List<ClipKey>();
        foreach (JsonElement k in keyList.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object || !k.TryGetProperty("time", out JsonElement time) || !k.TryGetProperty("value", out JsonElement value))
            {
                throw new InvalidDataException($"a key of {component}.{property} at \"{path}\" lacks \"time\" or \"value\"");
            }

            string interpolationText = JsonSettings.String(k, "interpolation") ?? "linear";
            if (!Enum.TryParse(interpolationText, ignoreCase: true, out KeyInterpolation interpolation) || int.TryParse(interpolationText, out _))
            {
                throw new InvalidDataException($"a key of {component}.{property} at \"{path}\" has the interpolation \"{interpolationText}\"; it is constant, linear or smooth");
            }

            keys.Add(new ClipKey(JsonSettings.Number(time, "time"), JsonSettings.Number(value, "value"), interpolation,
                JsonSettings.Float(k, "inSlope", 0f), JsonSettings.Float(k, "outSlope", 0f)));
        }

        try
        {
            return new ClipCurve(path, component, property, keys.ToArray());
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException(ex.Message);
        }
    }

    /// <summary>The curves of <paramref name="clip"/> that name no property of <see cref="AnimatedProperties"/>, as "component.property at path".</summary>
    public static IEnumerable<string> UnknownProperties(AnimationClip clip) =>
        clip.Curves.Where(c => AnimatedProperties.Find(c.Component, c.Property) == null)
            .Select(c => $"{c.Component}.{c.Property} at \"{c.Path}\"");

    /// <summary>The packer's check: the clip must read, and every curve must name a property clips can animate.</summary>
    public static void Check(string name, byte[]? content, AssetCheckContext context)
    {
        var clip = Read(name, content ?? throw new InvalidDataException("an animation clip needs its file"));
        if (UnknownProperties(clip).FirstOrDefault() is { } unknown)
        {
            throw new InvalidDataException($"a curve animates {unknown}, which no clip can animate");
        }
    }
}
