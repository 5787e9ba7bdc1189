namespace Zantor.Platform.Audio;

public static class AudioVolume
{
    /// <summary>A volume within 0..1; not-a-number counts as silence.</summary>
    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
