/*
 * Turns JSON values into floats, whole numbers, flags, texts and rectangles for the content
 * decoders. Readers given an owner look the property up first: an owner that is not an object, or
 * a missing property, gives null or the caller's fallback. A value that is present but of the
 * wrong kind throws InvalidDataException naming it, except in String, which returns null. Single
 * floats and array elements alike pass through Number, and ParseDocument supplies the document the
 * others read from.
 */
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>Typed reads of optional settings in index and content JSON, with errors that name the setting.</summary>
internal static class JsonSettings
{
    public static float[]? OptionalFloats(JsonElement owner, string property, int count)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(property, out JsonElement value))
            return null;
        return Floats(value, property, count);
    }

    /// <summary>
    /// The length must match exactly: a count of 3 refuses both [1, 2] and [1, 2, 3, 4]. Callers
    /// rely on this when they index the result without checking it.
    /// </summary>
    public static float[] Floats(JsonElement value, string what, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new InvalidDataException($"\"{what}\" must be an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (JsonElement e in value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
                throw new InvalidDataException($"\"{what}\" holds something that is not a number");
            result[i++] = Number(e, what);
        }
        return result;
    }

    public static PixelRect? Rect(JsonElement owner, string property = "rect")
    {
        float[]? r = OptionalFloats(owner, property, 4);
        // The casts cut fractions off towards zero, so 10.9 becomes 10. Only the count and kind
        // are checked here; whether the rectangle lies inside an image is for PixelRect.FitsIn to
        // tell.
        return r == null ? null : new PixelRect((int)r[0], (int)r[1], (int)r[2], (int)r[3]);
    }

    /// <summary>
    /// A missing property and one of another kind both give null, so a caller that requires the
    /// text throws its own error.
    /// </summary>
    public static string? String(JsonElement owner, string property) =>
        owner.ValueKind == JsonValueKind.Object && owner.TryGetProperty(property, out JsonElement v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() : null;

    public static float Float(JsonElement owner, string property, float fallback)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(property, out JsonElement v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException($"\"{property}\" is not a number");
        return Number(v, property);
    }

    /// <summary>A JSON number as a float; one beyond the float range would read as infinity and poison every size made from it.</summary>
    public static float Number(JsonElement number, string what)
    {
        float value = number.GetSingle();
        if (!float.IsFinite(value))
            throw new InvalidDataException($"\"{what}\" is outside the range of a float");
        return value;
    }

    public static int Int(JsonElement owner, string property, int fallback)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(property, out JsonElement v))
            return fallback;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for 2147483648, one past the int range, so both are refused rather
        // than rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new InvalidDataException($"\"{property}\" is not a whole number");
        return i;
    }

    public static bool Bool(JsonElement owner, string property, bool fallback)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(property, out JsonElement v))
            return fallback;
        // A property set to null counts as present, so it throws here instead of taking the
        // fallback; so do 1 and "true".
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"\"{property}\" is not true or false"),
        };
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; elements taken from it cannot be
    /// read afterwards.
    /// </summary>
    public static JsonDocument ParseDocument(byte[] bytes, string what)
    {
        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{what} is not valid JSON: {ex.Message}", ex);
        }
    }
}
