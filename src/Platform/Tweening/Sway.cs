using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tweening;

/// <summary>Moves its object to and fro about where it stood: offset = amplitude * sin(game time * speed).</summary>
public sealed class Sway : Behaviour
{
    private Vector3 m_Origin;

    public Vector3 Amplitude { get; set; } = new(0, 1, 0);

    /// <summary>Radians per second of game time.</summary>
    public float Speed { get; set; } = 1f;

    protected override void Start() => m_Origin = Transform.LocalPosition;

    protected override void Update() => Transform.LocalPosition = m_Origin + Amplitude * MathF.Sin(World.Clock.Time * Speed);
}
