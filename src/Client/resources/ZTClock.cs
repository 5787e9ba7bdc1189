using Zantor.Platform.Scene;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.Resources;

/// <summary>The clocks resource code ages its caches on: real time since start and game time, both from the current world.</summary>
internal static class ZTClock
{
    public static float RealTimeSinceStart => SceneWorld.HasCurrent ? SceneWorld.Current.Clock.RealTimeSinceStart : 0f;

    public static float GameTime => SceneWorld.HasCurrent ? SceneWorld.Current.Clock.Time : 0f;

    public static double RealTimeSinceStartAsDouble => SceneWorld.HasCurrent ? SceneWorld.Current.Clock.RealTimeSinceStartAsDouble : 0.0;

    /// <summary>The frame's game-time delta (the fixed step inside a fixed step).</summary>
    public static float Delta => SceneWorld.HasCurrent ? SceneWorld.Current.Clock.Delta : 0f;
}
