using System.Diagnostics.CodeAnalysis;

namespace Zantor.Platform.Scene;

/// <summary>What scene objects and components share: a process-wide instance id and the destroyed test.</summary>
public abstract class SceneEntity
{
    private static int s_NextId;

    private protected SceneEntity() => InstanceId = Interlocked.Increment(ref s_NextId);

    /// <summary>Unique for the life of the process, never reused; always above 0.</summary>
    public int InstanceId { get; }

    /// <summary>True once the entity has been destroyed (a deferred destroy sets it at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a deferred destroy request until the destroy runs.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public abstract World World { get; }

    /// <summary>Destroys at the end of the current frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys now, with its disable and destroy callbacks run before the call returns.</summary>
    public void DestroyImmediate() => World.DestroyImmediate(this);

    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId}{(IsDestroyed ? ", destroyed" : "")})";
}

public static class SceneEntityExtensions
{
    /// <summary>Null-safe life test: false for null and for destroyed entities.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneEntity? entity) => entity is { IsDestroyed: false };
}
