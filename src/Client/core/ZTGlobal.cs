using System.Globalization;
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.Core;

/// <summary>Small shared helpers: colours from text, layers of object trees, float and angle helpers, number lists.</summary>
public static class ZTGlobal
{
    /// <summary>
    /// "RRGGBBAA" or "0xRRGGBBAA" (either case) to a colour of four 0..1 floats; too short a text gives
    /// opaque white, characters after the eighth digit are ignored and a pair that is not hexadecimal throws.
    /// </summary>
    public static Color ConvertRGBAToColor(string? color)
    {
        if (color == null || color.Length < 8)
            return Color.White;
        int start = 0;
        if (color.StartsWith("0x", StringComparison.Ordinal))
        {
            if (color.Length < 10)
                return Color.White;
            start = 2;
        }
        return new Color(Channel(color, start), Channel(color, start + 2), Channel(color, start + 4), Channel(color, start + 6));
    }

    private static float Channel(string text, int at) =>
        byte.Parse(text.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;

    /// <summary>Puts the tree on a layer; below an effect-tagged object everything keeps to the effect layer unless hidden or shown in the UI.</summary>
    public static void SetToLayer(Transform? root, int layer)
    {
        if (root == null)
            return;
        if (layer != ZantorDefine.LayerUI && layer != ZantorDefine.LayerEffect && layer != ZantorDefine.LayerHidden
            && root.SceneObject.CompareTag(ZantorDefine.TagEffect))
            layer = ZantorDefine.LayerEffect;
        root.SceneObject.Layer = layer;
        for (int i = 0; i < root.ChildCount; i++)
            SetToLayer(root.GetChild(i), layer);
    }

    /// <summary>True when the two differ by less than the smallest float step.</summary>
    public static bool IsEqual(float a, float b) => Math.Abs(a - b) < float.Epsilon;

    public static float CrossVector2(Vector2 lhs, Vector2 rhs) => lhs.X * rhs.Y - lhs.Y * rhs.X;

    /// <summary>The angle in [0, 360).</summary>
    public static float GetNormalizedAngle(float angle)
    {
        float a = angle % 360f;
        if (a >= 0)
            return a;
        a += 360f;
        // A remainder a hair below 0 rounds up to 360 itself, which is 0 again.
        return a < 360f ? a : 0f;
    }

    /// <summary>Splits at any separator and reads each part as an integer; a part that does not read stays 0 and is logged.</summary>
    public static int[]? GetNumberFromString(string? str, char[] separator)
    {
        if (IsNullOrEmpty(str))
            return null;
        string[] parts = str!.Split(separator);
        if (parts.Length == 0)
            return null;
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                ZTLogManager.Instance.LogError("GetNumberFromString convert Error! {0} with spearator {1}", str, new string(separator));
        }
        return numbers;
    }

    public static bool IsNullOrEmpty(string? str) => string.IsNullOrEmpty(str) || str == "null" || str == "NULL";
}
