namespace Zantor.Platform.Particles;

/// <summary>
/// Where particles are born and which way they leave, in the emitter's own space. Shapes lie in the
/// x-y plane the camera sees; "up" is the emitter's local y.
/// </summary>
public enum EmitterShape
{
    /// <summary>At the emitter's position, leaving in any direction of the plane.</summary>
    Point,

    /// <summary>Anywhere within a circle of the radius, leaving outwards from its centre.</summary>
    Circle,

    /// <summary>At the emitter's position, leaving upwards within the cone's half-angle either side.</summary>
    Cone,

    /// <summary>Anywhere within a box of the box size (centred), leaving upwards.</summary>
    Box,
}

/// <summary>Which space live particles move in.</summary>
public enum SimulationSpace
{
    /// <summary>They move with the emitter: moving it carries them along.</summary>
    Local,

    /// <summary>They stay where they were born when the emitter moves.</summary>
    World,
}

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
