using System.Numerics;

namespace Zantor.Client.UI;

/// <summary>The placement of a rectangle on some devices: those named, or every device with a notch.</summary>
public sealed class UIDeviceOffsetConfig
{
    public string[] deviceModelName = Array.Empty<string>();
    public Vector3 position;
    public Vector2 sizeDelta;
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public float left;
    public float right;
    public float top;
    public float bottom;
    public bool isNotchWork;
}
