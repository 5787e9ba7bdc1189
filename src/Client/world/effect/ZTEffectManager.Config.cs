using System.Text;
using System.Xml;
using Zantor.Client.Core;
using Zantor.Client.Resources;

namespace Zantor.Client.World;

/// <summary>The effect table: read from "pruxconfig/effect.xml", or from and to its compact form.</summary>
public sealed partial class ZTEffectManager
{
    public const string EffectConfigFile = "pruxconfig/effect.xml";

    /// <summary>The smallest compact effect record: its fixed fields and an instance count of 0.</summary>
    private const int MinCompactRecordSize = 14;

    private static readonly XmlReaderSettings s_XmlSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    private readonly OrderedDictionary<int, EffectData> m_EffectDataMap = new();

    internal IReadOnlyDictionary<int, EffectData> EffectDataMap => m_EffectDataMap;

    public EffectData? GetEffectData(int id) => m_EffectDataMap.GetValueOrDefault(id);

    /// <summary>
    /// Fills the table from the XML file. An "Effect" whose numbers do not read is left out with an
    /// error naming it, and the others still load; a text that is not XML ends the load there.
    /// </summary>
    public bool LoadFromXml(string? fileName)
    {
        m_EffectDataMap.Clear();
        if (string.IsNullOrEmpty(fileName))
            return false;
        string text = ZTArchiveManager.Instance.LoadXMLString(fileName);
        if (text.Length == 0)
            return false;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), s_XmlSettings);
            if (reader.MoveToContent() != XmlNodeType.Element || !EffectXmlChildren.Enter(reader, out int depth))
                return true;
            int index = 0;
            while (EffectXmlChildren.Next(reader, depth))
            {
                if (reader.Name != "Effect")
                {
                    EffectXmlChildren.Skip(reader);
                    continue;
                }
                index++;
                var data = new EffectData();
                string? bad = null;
                data.Load(reader, ref bad);
                if (bad != null)
                    ZTLogManager.Instance.LogError("{0}: effect {1} (ID {2}) is left out: {3}", fileName, index, data.Id, bad);
                else if (!m_EffectDataMap.TryAdd(data.Id, data))
                    ZTLogManager.Instance.LogWarn("{0}: effect {1} repeats ID {2}; the first one is kept", fileName, index, data.Id);
            }
            return true;
        }
        catch (XmlException e)
        {
            ZTLogManager.Instance.LogError("{0} is not readable XML ({1}); {2} effects were read before it", fileName, e.Message, m_EffectDataMap.Count);
            return false;
        }
    }

    /// <summary>
    /// Fills the table from the compact form. Its counts are checked against the bytes there are, and
    /// data that ends inside a record fails the load, keeping the records read before it.
    /// </summary>
    public bool LoadFromData(string? fileName)
    {
        m_EffectDataMap.Clear();
        byte[]? bytes = ZTArchiveManager.Instance.LoadFile(fileName);
        if (bytes == null)
        {
            ZTLogManager.Instance.LogError("Effect data {0} is missing", fileName ?? "");
            return false;
        }
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false));
        int record = 0;
        try
        {
            int count = reader.ReadInt32();
            int room = (bytes.Length - 4) / MinCompactRecordSize;
            if (count < 0 || count > room)
            {
                ZTLogManager.Instance.LogError("Effect data {0} claims {1} effects but has room for {2} at most", fileName, count, room);
                return false;
            }
            for (record = 0; record < count; record++)
            {
                var data = new EffectData();
                data.Load(reader);
                if (!m_EffectDataMap.TryAdd(data.Id, data))
                    ZTLogManager.Instance.LogError("Effect data {0}: effect {1} repeats ID {2} and is left out", fileName, record + 1, data.Id);
            }
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            ZTLogManager.Instance.LogError("Effect data {0} is damaged in effect {1}: {2}", fileName, record + 1, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes the whole table in the compact form, replacing the file. An effect of more than 255
    /// instances cannot be written: the save is refused before the file is touched.
    /// </summary>
    public bool SaveToData(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return false;
        foreach (EffectData data in m_EffectDataMap.Values)
        {
            if (data.SubEffectDatas.Count > EffectData.MaxCompactInstances)
            {
                ZTLogManager.Instance.LogError("Effect data {0} is not written: effect {1} has {2} instances, the compact form holds {3}",
                    filePath, data.Id, data.SubEffectDatas.Count, EffectData.MaxCompactInstances);
                return false;
            }
        }
        try
        {
            using var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write);
            using var writer = new BinaryWriter(stream, new UTF8Encoding(false));
            writer.Write(m_EffectDataMap.Count);
            foreach (EffectData data in m_EffectDataMap.Values)
                data.Save(writer);
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("Effect data {0} cannot be written: {1}", filePath, e.Message);
            return false;
        }
    }

    public int GetEffectDataMapCount() => m_EffectDataMap.Count;

    /// <summary>The id at that place of the table's order; 0 outside it.</summary>
    public int GetEffectIDByIndex(int index) =>
        (uint)index < (uint)m_EffectDataMap.Count ? m_EffectDataMap.GetAt(index).Key : 0;

    /// <summary>The type of the effect's first instance; 0 for an unknown id or an effect without instances.</summary>
    public int GetEffectType(int id) =>
        m_EffectDataMap.TryGetValue(id, out EffectData? data) && data.SubEffectDatas.Count > 0 ? (int)data.SubEffectDatas[0].Type : 0;

    /// <summary>The path of the effect's first instance; "" for an unknown id or an effect without instances.</summary>
    public string GetEffectPath(int id) =>
        m_EffectDataMap.TryGetValue(id, out EffectData? data) && data.SubEffectDatas.Count > 0 ? data.SubEffectDatas[0].Path : string.Empty;
}
