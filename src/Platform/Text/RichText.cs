using System.Globalization;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>
/// Reads the markup of rich text: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt;,
/// each closed by its end tag. A tag that is not one of these, or is not closed properly, stays text.
/// </summary>
internal static class RichText
{
    public readonly record struct Character(char Value, Color Color, int Size);

    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0, 0.5f, 0, 1),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new Color(1, 1, 0, 1),
        ["orange"] = new Color(1, 0.65f, 0, 1),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new Color(0, 1, 1, 1),
        ["magenta"] = new Color(1, 0, 1, 1),
        ["purple"] = new Color(0.5f, 0, 0.5f, 1),
    };

    /// <summary>Fills <paramref name="output"/> with the characters to draw and their colour and size.</summary>
    public static void Parse(string text, bool rich, Color baseColor, int baseSize, List<Character> output)
    {
        output.Clear();
        if (!rich)
        {
            foreach (char c in text)
            {
                output.Add(new Character(c, baseColor, baseSize));
            }

            return;
        }

        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        int styles = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, colors, sizes, ref styles, out int end))
            {
                i = end;
                continue;
            }

            output.Add(new Character(text[i], colors.Count > 0 ? colors.Peek() : baseColor, sizes.Count > 0 ? sizes.Peek() : baseSize));
            i++;
        }
    }

    /// <summary>Removes the markup the parser reads, keeping everything else.</summary>
    public static string Strip(string text)
    {
        var chars = new List<Character>(text.Length);
        Parse(text, true, Color.White, 1, chars);
        return new string(chars.Select(c => c.Value).ToArray());
    }

    private static bool TryTag(string text, int start, Stack<Color> colors, Stack<int> sizes, ref int styles, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var tag = text.AsSpan(start + 1, end - start - 1);
        end++;
        if (tag.StartsWith("color="))
        {
            var value = tag["color=".Length..].Trim('"');
            if (Color.TryParseHex(value, out var c) && value.StartsWith("#") || s_named.TryGetValue(value.ToString(), out c))
            {
                colors.Push(c);
                return true;
            }

            return false;
        }

        if (tag.StartsWith("size="))
        {
            if (int.TryParse(tag["size=".Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0)
            {
                sizes.Push(s);
                return true;
            }

            return false;
        }

        switch (tag)
        {
            case "/color" when colors.Count > 0:
                colors.Pop();
                return true;
            case "/size" when sizes.Count > 0:
                sizes.Pop();
                return true;
            case "b" or "i":
                styles++;
                return true;
            case "/b" or "/i" when styles > 0:
                styles--;
                return true;
            default:
                return false;
        }
    }
}
