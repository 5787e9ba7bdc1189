using System.Diagnostics.CodeAnalysis;
using System.Xml;
using System.Xml.Linq;
using Zantor.Client.Core;
using Zantor.Client.Resources;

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

    /// <summary>Reads and parses the file at <paramref name="path"/>; a missing, empty or broken file logs
    /// the update's own error line under the name of <paramref name="step"/>, the file and the parser's
    /// reason on an info line, and gives false.</summary>
    public static bool TryLoad(string path, string step, [NotNullWhen(true)] out XElement? root)
    {
        root = null;
        string text = ZTArchiveManager.Instance.LoadXMLString(path);
        if (text.Length == 0)
        {
            ZTLogManager.Instance.LogError("{0} Failed! LocalInfoFile doesn't exist or file is empty!", step);
            ZTLogManager.Instance.LogInfo("{0}: File: {1}", step, path);
            return false;
        }
        try
        {
            root = Parse(text);
            return true;
        }
        catch (XmlException e)
        {
            ZTLogManager.Instance.LogError("{0} Failed! LoadInfoFile Has no node!", step);
            ZTLogManager.Instance.LogInfo("{0}: File: {1}, Error: {2}", step, path, e.Message);
            return false;
        }
    }
}
