using System.Numerics;

namespace Zantor.Platform.Particles;

/// <summary>One live particle: where it is (in the emitter's space or the world's, by its simulation
/// space), how it moves, how old it is and for how long it lives, its start size and start colour.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>The start colour packed as the draw list packs colours (R in the lowest byte).</summary>
    public uint Color;
}
