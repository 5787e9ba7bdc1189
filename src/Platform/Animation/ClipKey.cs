namespace Zantor.Platform.Animation;

/// <summary>How a curve runs from a key to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,

    /// <summary>A straight line to the next key.</summary>
    Linear,

    /// <summary>A cubic curve leaving with this key's out-slope and arriving with the next key's in-slope
    /// (slopes in value per second; 0 eases out and in).</summary>
    Smooth,
}

/// <summary>One key of a curve: a value at a time and how the curve leaves it.</summary>
public readonly record struct ClipKey(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear,
    float InSlope = 0f, float OutSlope = 0f);
