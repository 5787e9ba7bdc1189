/*
 * Turns the escaped text of a bytes default back into raw bytes in one left-to-right pass. Plain
 * characters are copied as single bytes, and a backslash hands over to the switch, which consumes
 * the rest of its escape by advancing the loop's own index. Malformed input throws
 * FormatException, so no partial result is returned.
 */
namespace Zantor.Platform.Lua.Protobuf;

/// <summary>Reads the C-style escapes with which descriptor sets write the default of a bytes field.</summary>
internal static class CEscape
{
    internal static byte[] Unescape(string text)
    {
        // Every output byte uses up at least one character, so this capacity is enough without
        // growing.
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                // One character stands for one byte, so anything above 0xFF cannot be represented.
                if (c > 0xFF)
                {
                    throw new FormatException();
                }

                bytes.Add((byte)c);
                continue;
            }

            // A backslash that ends the text has nothing to escape.
            if (++i >= text.Length)
            {
                throw new FormatException();
            }

            c = text[i];
            switch (c)
            {
                case 'n': bytes.Add((byte)'\n'); break;
                case 'r': bytes.Add((byte)'\r'); break;
                case 't': bytes.Add((byte)'\t'); break;
                case 'a': bytes.Add(7); break;
                case 'b': bytes.Add(8); break;
                case 'f': bytes.Add(12); break;
                case 'v': bytes.Add(11); break;
                case '\\' or '\'' or '"' or '?': bytes.Add((byte)c); break;
                case 'x':
                    int hex = 0, hexDigits = 0;
                    // Stops after two digits, so \x414 gives the byte 0x41 followed by a plain
                    // '4'.
                    while (hexDigits < 2 && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]))
                    {
                        hex = hex * 16 + Convert.ToInt32(text[++i].ToString(), 16);
                        hexDigits++;
                    }

                    if (hexDigits == 0)
                    {
                        throw new FormatException();
                    }

                    bytes.Add((byte)hex);
                    break;
                case >= '0' and <= '7':
                    int octal = c - '0';
                    // The first digit is already in octal, so at most two more follow: \101 goes
                    // 1, 8, 65, which is 'A'.
                    for (int digits = 1; digits < 3 && i + 1 < text.Length && text[i + 1] is >= '0' and <= '7'; digits++)
                    {
                        octal = octal * 8 + (text[++i] - '0');
                    }

                    bytes.Add((byte)octal);
                    break;
                default:
                    throw new FormatException();
            }
        }

        return bytes.ToArray();
    }
}
