using System.Xml;

namespace Zantor.Client.World;

/// <summary>Walks the child elements of one element of the effect table with a forward-only reader.</summary>
internal static class EffectXmlChildren
{
    /// <summary>
    /// Steps into the element the reader stands on; false (and the reader past it) when it has no
    /// content. Returns the depth to hand to <see cref="Next"/>.
    /// </summary>
    public static bool Enter(XmlReader reader, out int depth)
    {
        depth = reader.Depth;
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return false;
        }
        reader.Read();
        return true;
    }

    /// <summary>Moves to the next child element; false, with the reader past the parent's end, when there is none.</summary>
    public static bool Next(XmlReader reader, int depth)
    {
        while (!reader.EOF)
        {
            if (reader.NodeType == XmlNodeType.Element)
                return true;
            if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth)
            {
                reader.Read();
                return false;
            }
            reader.Read();
        }
        return false;
    }

    /// <summary>The text of the child the reader stands on ("" when it has none), leaving the reader after it.</summary>
    public static string Text(XmlReader reader) => reader.ReadElementContentAsString();

    /// <summary>Passes over the child the reader stands on.</summary>
    public static void Skip(XmlReader reader) => reader.Skip();
}
