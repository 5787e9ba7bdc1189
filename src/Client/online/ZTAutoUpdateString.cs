/*
 * Init fills an in-memory table from the XML file, and GetString answers from that table alone,
 * giving a visible placeholder instead of throwing when a key is absent.
 */
using Zantor.Client.Core;
using Zantor.Client.Resources;

namespace Zantor.Client.Online;

/// <summary>The update dialog's texts, from "pruxconfig/localstr.text": a "strings" root whose child
/// elements give a key (the tag) and its text.</summary>
public sealed class ZTAutoUpdateString : ZTSingleton<ZTAutoUpdateString>
{
    public const string StringsFile = "pruxconfig/localstr.text";

    private readonly Dictionary<string, string> m_Strings = new(StringComparer.Ordinal);

    public bool Init()
    {
        string path = ZTArchiveManager.GetPath(StringsFile);
        if (!ZTXml.TryLoad(path, "ZTAutoUpdateString.Init", out var root)) return false;
        if (root.Name.LocalName != "strings")
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdateString.Init failed! The root of {0} is not strings.", path);
            return false;
        }
        // Cleared only after both checks pass, so a failed reload keeps the earlier texts.
        m_Strings.Clear();
        // A repeated tag overwrites the earlier text; Add would throw.
        foreach (var element in root.Elements()) m_Strings[element.Name.LocalName] = element.Value;
        return true;
    }

    public string GetString(string key)
    {
        if (string.IsNullOrEmpty(key)) return "Key is Null or Empty!";
        // Case matters: with only "Title" loaded, "title" returns "NULL = title".
        return m_Strings.TryGetValue(key, out var text) ? text : "NULL = " + key;
    }
}
