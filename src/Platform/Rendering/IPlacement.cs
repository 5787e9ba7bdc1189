using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>Where a camera or renderer stands: what drawing needs of a scene object and its transform.</summary>
public interface IPlacement
{
    /// <summary>World position; z is the depth along the cameras' view (larger is farther).</summary>
    Vector3 WorldPosition { get; }

    /// <summary>Local x, y to world x, y (rotation about z and scale included).</summary>
    Matrix3x2 WorldMatrix { get; }

    /// <summary>Render layer 0..31, tested against the cameras' culling masks.</summary>
    int Layer { get; }

    /// <summary>False while the object or one of its parents is inactive.</summary>
    bool IsActive { get; }
}

/// <summary>A free-standing placement with settable values (tests, tools, objects without a scene).</summary>
public sealed class Placement : IPlacement
{
    public Vector3 Position { get; set; }

    /// <summary>Rotation about z, degrees counter-clockwise.</summary>
    public float RotationZ { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    public int Layer { get; set; }

    public bool IsActive { get; set; } = true;

    public Vector3 WorldPosition => Position;

    public Matrix3x2 WorldMatrix =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(RotationZ * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(Position.X, Position.Y);
}
