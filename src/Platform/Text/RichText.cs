using System.Globalization;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>
/// Reads the markup of rich text: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt;,
/// each closed by its end tag. A tag that is not one of these, or is not closed properly, stays text.
/// </summary>
internal static class RichText
{
    /// <summary>A character of the text; markup characters take part in the layout with no width
    /// and no picture, so character i of a layout is always character i of the string.</summary>
    public readonly record struct Character(char Value, Color Color, int Size, bool IsMarkup = false);

    [ThreadStatic]
    private static Stack<Color>? s_Colors;
    [ThreadStatic]
    private static Stack<int>? s_Sizes;

    // The colour names that markup may use in place of a hex value.
    private static readonly Dictionary<string, Color> s_Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["red"] = Color.FromBytes(255, 0, 0),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
    };

    /// <summary>Fills <paramref name="output"/> with every character of the text, its colour and size,
    /// the characters of the tags it reads marked as markup.</summary>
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

        // Texts lay out on their engine's thread; the scratch stacks are kept per thread, so a layout makes no garbage.
        var colors = s_Colors ??= new Stack<Color>();
        var sizes = s_Sizes ??= new Stack<int>();
        colors.Clear();
        sizes.Clear();
        int styles = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, colors, sizes, ref styles, out int end))
            {
                var color = colors.Count > 0 ? colors.Peek() : baseColor;
                int size = sizes.Count > 0 ? sizes.Peek() : baseSize;
                for (; i < end; i++)
                {
                    output.Add(new Character(text[i], color, size, IsMarkup: true));
                }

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
        return new string(chars.Where(c => !c.IsMarkup).Select(c => c.Value).ToArray());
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
            if (Color.TryParseHex(value, out var c) && value.StartsWith("#") || s_Named.TryGetValue(value.ToString(), out c))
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
