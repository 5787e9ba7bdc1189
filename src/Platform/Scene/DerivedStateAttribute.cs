namespace Zantor.Platform.Scene;

/// <summary>
/// Marks a component field that holds state derived from other state (a cache, a registration
/// flag, a found reference): copying an object does not copy it, so the copy derives its own.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DerivedStateAttribute : Attribute
{
}
