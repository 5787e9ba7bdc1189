using System.Collections.Concurrent;
using System.Reflection;

namespace Zantor.Platform.Content;

/// <summary>
/// Turns a loaded asset into the object a component field holds when that is not the asset itself
/// (the sprite that draws a sprite asset, the font that lays out a font asset), so content names
/// such fields by the asset's name. The drawing layer defines its conversions as subclasses; they
/// join on first use, as the platform's component types do.
/// </summary>
public abstract class AssetConversion
{
    public abstract Type AssetType { get; }

    public abstract Type TargetType { get; }

    public abstract object? Convert(Asset asset);
}

/// <summary>A conversion from assets of type <typeparamref name="TAsset"/> to field values of type <typeparamref name="TTarget"/>.</summary>
public abstract class AssetConversion<TAsset, TTarget> : AssetConversion
    where TAsset : Asset
{
    public override Type AssetType => typeof(TAsset);

    public override Type TargetType => typeof(TTarget);

    public override object? Convert(Asset asset) => Convert((TAsset)asset);

    protected abstract TTarget? Convert(TAsset asset);
}

public static class AssetConversions
{
    private static readonly ConcurrentDictionary<Type, AssetConversion> s_ByTarget = new();
    private static readonly Lazy<bool> s_PlatformJoined = new(JoinPlatform);

    /// <summary>Adds a conversion (or replaces the one for its target type).</summary>
    public static void Register(AssetConversion conversion) => s_ByTarget[conversion.TargetType] = conversion;

    /// <summary>The conversion that gives values of <paramref name="target"/>; null when there is none.</summary>
    public static AssetConversion? Find(Type target)
    {
        _ = s_PlatformJoined.Value;
        return s_ByTarget.GetValueOrDefault(target);
    }

    private static bool JoinPlatform()
    {
        foreach (Type type in typeof(AssetConversion).Assembly.GetTypes())
        {
            if (!type.IsAbstract && typeof(AssetConversion).IsAssignableFrom(type)
                && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } constructor)
            {
                var conversion = (AssetConversion)constructor.Invoke(null);
                s_ByTarget.TryAdd(conversion.TargetType, conversion);
            }
        }

        return true;
    }
}
