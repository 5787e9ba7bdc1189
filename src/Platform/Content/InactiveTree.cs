using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>
/// Finishes a tree being built under an inactive root: it is placed before anything in it wakes, and a
/// tree that cannot be finished is destroyed whole, since nobody would hold it in the scene.
/// </summary>
internal static class InactiveTree
{
    public static void Build(SceneObject root, (Vector3 Position, Quaternion Rotation)? placement, Action build)
    {
        try
        {
            build();
            if (placement is { } place)
            {
                root.Transform.Position = place.Position;
                root.Transform.Rotation = place.Rotation;
            }
        }
        catch
        {
            root.DestroyImmediate();
            throw;
        }
    }
}
