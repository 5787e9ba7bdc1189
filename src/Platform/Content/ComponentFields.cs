using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Content;

/// <summary>
/// Sets a component's public fields and settable properties from a prefab's JSON fields. Names
/// match without regard to case; numbers, texts, flags, enumerations (by name or value), vectors
/// and quaternions (arrays), assets of the prefab's own bundle (by name) and, through a finder,
/// objects and components of the prefab's tree (by path) are understood.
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
        {
            string name = value.GetString() ?? throw new InvalidDataException("an asset is named by a text");
            return assets?.FirstOrDefault(a => type.IsInstanceOfType(a) && a.Name == name)
                ?? throw new InvalidDataException($"no {type.Name} \"{name}\" in the prefab's bundle");
        }
        if (AssetConversions.Find(type) is { } conversion)
        {
            string name = value.GetString() ?? throw new InvalidDataException("an asset is named by a text");
            Asset asset = assets?.FirstOrDefault(a => conversion.AssetType.IsInstanceOfType(a) && a.Name == name)
                ?? throw new InvalidDataException($"no {conversion.AssetType.Name} \"{name}\" in the prefab's bundle");
            return conversion.Convert(asset) ?? throw new InvalidDataException($"{conversion.AssetType.Name} \"{name}\" gives no {type.Name}");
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

    /// <summary>A type made empty and then filled: one with a public constructor without arguments that is not a collection.</summary>
    private static bool IsSettingsType(Type type) =>
        !type.IsPrimitive && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null;

    private static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };
}
