using System.Globalization;
using System.Numerics;

namespace Zantor.Client.World;

/// <summary>
/// The number forms of the effect table's XML: the point as decimal separator, an empty text
/// reading 0. A text that is not a number leaves the value as it was and names itself in
/// <c>bad</c> (the first one only), so the reader can drop the whole record and say why.
/// </summary>
internal static class EffectXmlText
{
    public static int Integer(string tag, string text, int current, ref string? bad) =>
        Parse(tag, text, current, NumberStyles.Integer, "a whole number", ref bad);

    public static float Number(string tag, string text, float current, ref string? bad) =>
        Parse(tag, text, current, NumberStyles.Float, "a number", ref bad);

    /// <summary>The first three comma-separated numbers; further parts are ignored.</summary>
    public static Vector3 Vector(string tag, string text, Vector3 current, ref string? bad)
    {
        ReadOnlySpan<char> rest = text;
        Span<float> xyz = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> part = comma < 0 ? rest : rest[..comma];
            bool last = comma < 0;
            if ((last && i < 2) || !float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out xyz[i]))
            {
                bad ??= $"{tag} \"{text}\" is not three comma-separated numbers";
                return current;
            }
            rest = last ? ReadOnlySpan<char>.Empty : rest[(comma + 1)..];
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    private static T Parse<T>(string tag, string text, T current, NumberStyles style, string kind, ref string? bad)
        where T : INumberBase<T>
    {
        if (text.Length == 0)
            return T.Zero;
        if (T.TryParse(text, style, CultureInfo.InvariantCulture, out T? value))
            return value;
        bad ??= $"{tag} \"{text}\" is not {kind}";
        return current;
    }
}
