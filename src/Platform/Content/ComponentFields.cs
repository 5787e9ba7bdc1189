using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Content;

/// <summary>
/// Sets a component's public fields and settable properties from a prefab's JSON fields. Names
/// match without regard to case; numbers, texts, flags, enumerations (by name or value), vectors
/// and quaternions (arrays), colours ("RRGGBBAA" or an array of channels), assets of the prefab's
/// own bundle (by name, also as their drawing-side sprites, textures, materials and fonts), assets of
/// other bundles through <see cref="AssetResolver"/>, objects and components of the prefab's tree
/// (by path, through a finder), and arrays and lists of any of these are understood.
/// A field that does not fit is logged and skipped, so one bad field does not lose the object.
/// </summary>
public static class ComponentFields
{
    /// <param name="strict">A field that does not fit throws (naming it) instead of being logged and skipped: for
    /// content that must load whole or not at all, such as a scene.</param>
    public static void Apply(object component, JsonElement fields, IReadOnlyList<Asset>? assets, string where,
        Func<string, Type, object?>? findInTree = null, bool strict = false)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            return;
        Type type = component.GetType();
        foreach (JsonProperty field in fields.EnumerateObject())
        {
            MemberInfo? member = Find(type, field.Name);
            if (member == null)
            {
                Refuse(strict, $"{Prefix(where)}{type.Name} has no field \"{field.Name}\"");
                continue;
            }
            Type target = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            try
            {
                object? value = Convert(field.Value, target, assets, findInTree, where, strict);
                if (member is PropertyInfo property) property.SetValue(component, value);
                else ((FieldInfo)member).SetValue(component, value);
            }
            catch (Exception ex) when (IsFieldFault(ex))
            {
                // A setter that refuses the value reports its own reason, not the reflection wrapper's.
                Exception reason = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                Refuse(strict, $"{Prefix(where)}field \"{field.Name}\" of {type.Name}: {reason.Message}");
            }
        }
    }

    private static string Prefix(string where) => where.Length == 0 ? "" : where + ": ";

    private static void Refuse(bool strict, string message)
    {
        if (strict)
            throw new InvalidDataException(message);
        PlatformLog.Warn(message);
    }

    private static bool IsFieldFault(Exception ex) =>
        ex is JsonException or InvalidDataException or FormatException or InvalidOperationException or ArgumentException
            or NotSupportedException or TargetInvocationException;

    private static MemberInfo? Find(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        PropertyInfo? property = type.GetProperty(name, Flags);
        if (property is { CanWrite: true } && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0)
            return property;
        FieldInfo? field = type.GetField(name, Flags);
        return field is { IsInitOnly: false } ? field : null;
    }

    public static object? Convert(JsonElement value, Type target, IReadOnlyList<Asset>? assets, Func<string, Type, object?>? findInTree = null,
        string where = "", bool strict = false)
    {
        Type type = Nullable.GetUnderlyingType(target) ?? target;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return target.IsValueType && Nullable.GetUnderlyingType(target) == null
                ? throw new InvalidDataException($"null is not a {target.Name}")
                : null;
        }

        if (typeof(Zantor.Platform.Scene.SceneEntity).IsAssignableFrom(type))
        {
            string path = value.GetString() ?? throw new InvalidDataException("an object is named by its path in the prefab");
            return findInTree?.Invoke(path, type) ?? throw new InvalidDataException($"no {type.Name} at \"{path}\" in the prefab");
        }
        if (typeof(Asset).IsAssignableFrom(type))
            return FindAsset(value, type, assets);
        if (AssetConversions.Find(type) is { } conversion)
        {
            Asset asset = FindAsset(value, conversion.AssetType, assets);
            return conversion.Convert(asset) ?? throw new InvalidDataException($"{conversion.AssetType.Name} \"{asset.Name}\" gives no {type.Name}");
        }
        if (type == typeof(Rendering.Color) && value.ValueKind is JsonValueKind.String or JsonValueKind.Array)
            return ReadColor(value);
        if (value.ValueKind == JsonValueKind.Array && ElementType(type) is { } element)
        {
            // Each element is read as a field of its own type, so arrays and lists of objects, assets and vectors work too.
            var items = new List<object?>();
            foreach (JsonElement item in value.EnumerateArray())
                items.Add(Convert(item, element, assets, findInTree, where, strict));
            if (type.IsArray || type.IsInterface)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }

            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (object? item in items) list.Add(item);
            return list;
        }
        if (value.ValueKind == JsonValueKind.Object && IsSettingsType(type))
        {
            // A settings object is filled field by field, so its own fields may name assets too. A strict
            // refusal names the inner field and reaches the caller through the outer one, which says where.
            object settings = Activator.CreateInstance(type)!;
            Apply(settings, value, assets, strict ? "" : where, findInTree, strict);
            return settings;
        }
        if (type.IsEnum)
            return value.ValueKind == JsonValueKind.String ? Enum.Parse(type, value.GetString()!, ignoreCase: true) : Enum.ToObject(type, value.GetInt64());
        if (type == typeof(Vector2)) { float[] f = JsonSettings.Floats(value, "value", 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { float[] f = JsonSettings.Floats(value, "value", 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { float[] f = JsonSettings.Floats(value, "value", 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { float[] f = JsonSettings.Floats(value, "value", 4); return new Quaternion(f[0], f[1], f[2], f[3]); }
        return value.Deserialize(type, s_Options);
    }

    /// <summary>An asset named by a text (the content's own bundle first, then the bundles the resolver
    /// knows) or by { "bundle": ..., "asset": ... }.</summary>
    private static Asset FindAsset(JsonElement value, Type type, IReadOnlyList<Asset>? assets)
    {
        string? bundle = null, name;
        if (value.ValueKind == JsonValueKind.Object)
        {
            bundle = JsonSettings.String(value, "bundle") ?? throw new InvalidDataException("an asset of another bundle names its \"bundle\"");
            name = JsonSettings.String(value, "asset") ?? throw new InvalidDataException("an asset of another bundle names its \"asset\"");
        }
        else
        {
            name = value.GetString() ?? throw new InvalidDataException("an asset is named by a text");
            Asset? own = assets?.FirstOrDefault(a => type.IsInstanceOfType(a) && a.Name == name);
            if (own != null)
                return own;
        }

        return AssetResolver.Current?.Find(bundle, name, type)
            ?? throw new InvalidDataException(bundle == null
                ? $"no {type.Name} \"{name}\" in the content's bundle or the bundles it may use"
                : $"no {type.Name} \"{name}\" in bundle {bundle}");
    }

    /// <summary>"RRGGBB" or "RRGGBBAA" (with or without "#"), or an array of three or four channels 0..1.</summary>
    private static Rendering.Color ReadColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Rendering.Color.TryParseHex(value.GetString(), out var c)
                ? c
                : throw new InvalidDataException($"\"{value.GetString()}\" is no colour (RRGGBB or RRGGBBAA)");
        }

        int n = value.GetArrayLength();
        if (n is not (3 or 4))
            throw new InvalidDataException($"a colour has 3 or 4 channels, not {n}");
        float[] f = JsonSettings.Floats(value, "colour", n);
        return new Rendering.Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
    }

    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        // A read-only list takes an array.
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>A type made empty and then filled: one with a public constructor without arguments that is not a collection.</summary>
    private static bool IsSettingsType(Type type) =>
        !type.IsPrimitive && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null;

    private static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };
}
