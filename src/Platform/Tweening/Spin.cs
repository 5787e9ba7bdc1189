using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tweening;

/// <summary>Turns its object about its local z axis at a steady rate of game time, from where it stood.</summary>
public sealed class Spin : Behaviour
{
    private Vector3 m_StartAngles;
    private float m_Turned;

    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Start() => m_StartAngles = Transform.LocalEulerAngles;

    protected override void Update()
    {
        // Kept in one turn, so a long run does not lose the angle's precision.
        m_Turned = (m_Turned + DegreesPerSecond * World.Clock.Delta) % 360f;
        Transform.LocalEulerAngles = m_StartAngles + new Vector3(0, 0, m_Turned);
    }
}
