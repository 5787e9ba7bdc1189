using System.Xml;
using System.Xml.Linq;

namespace Zantor.Client.Online;

/// <summary>Parses the update's XML files, which come from outside: no document type, no external entities.</summary>
internal static class ZTXml
{
    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>The root element; throws <see cref="XmlException"/> for text that is not a document.</summary>
    public static XElement Parse(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), s_settings);
        return XDocument.Load(reader).Root ?? throw new XmlException("The document has no root element.");
    }
}
