/*
 * Generates an XML file of 2,000 effects with two instances each, then times two readers of it.
 * The baseline walks the file with an XmlReader, keeping the current effect and instance in two
 * variables that decide where each value goes; the other method loads it through the shared effect
 * manager. Setup runs both readers once and throws unless each yields 2,000 records, so the
 * timings compare complete loads. Both read the file again on every call.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Client.World;
using Zantor.Platform.Hosting;

namespace Zantor.Bench.Effects;

/// <summary>
/// Reading an "effect.xml" of 2,000 effects (two instances each) into the effect table, against
/// reading the same file with a bare forward-only XML reader into plain records.
/// </summary>
[MemoryDiagnoser]
public class EffectTableLoadBenchmarks
{
    private const int Records = 2000;
    private string m_Folder = null!;
    private string m_File = null!;
    private HeadlessHost m_Host = null!;

    private sealed class PlainInstance
    {
        /// <summary>
        /// Sound and Offset keep their raw text, such as "hit0 hit1" and "0,0.5,0"; the baseline
        /// does not split them.
        /// </summary>
        public string Type = "", Path = "", Sound = "", Offset = "";
        public float Life, Scale, StartDelay, AnimationTime;
        public int FollowDirection;
    }

    private sealed class PlainEffect
    {
        public int Id;
        public float Life;
        public bool StopByCaster, StopOnDead;
        public List<PlainInstance> Instances = [];
    }

    [GlobalSetup]
    public void Setup()
    {
        ZTSingletons.ResetAllForTests();
        m_Host = new HeadlessHost();
        m_Folder = Directory.CreateTempSubdirectory("effect-table-bench").FullName;
        m_File = Path.Combine(m_Folder, "effect.xml");
        var xml = new StringBuilder("<Effects>\n");
        for (int i = 0; i < Records; i++)
        {
            // Life cycles through 0, 0.5 and 1: i = 4 gives ID 1004 and Life 0.5. The invariant
            // culture keeps the decimal point that the baseline's parsing expects.
            xml.Append(CultureInfo.InvariantCulture, $"  <Effect>\n    <ID>{1000 + i}</ID>\n    <Life>{i % 3 * 0.5}</Life>\n    <StopByCaster>1</StopByCaster>\n    <StopOnDead>0</StopOnDead>\n");
            for (int k = 0; k < 2; k++)
            {
                // The first instance is "stand" with Life 0 and sounds "hit0 hit1", the second
                // "follow" with Life 0.75 and "hit1 hit2".
                xml.Append(CultureInfo.InvariantCulture,
                    $"    <Instance>\n      <Type>{(k == 0 ? "stand" : "follow")}</Type>\n      <Life>{k * 0.75}</Life>\n      <Path>effect/e{i}_{k}.bundle</Path>\n      <Sound>hit{k} hit{k + 1}</Sound>\n      <Scale>1.25</Scale>\n      <StartDelay>0.1</StartDelay>\n      <FollowDirection>1</FollowDirection>\n      <AnimationTime>0.5</AnimationTime>\n      <OffsetLocalPos>0,0.5,0</OffsetLocalPos>\n    </Instance>\n");
            }
            xml.Append("  </Effect>\n");
        }
        xml.Append("</Effects>\n");
        File.WriteAllText(m_File, xml.ToString());
        if (!ZTEffectManager.Instance.LoadFromXml(m_File) || ZTEffectManager.Instance.GetEffectDataMapCount() != Records)
            throw new InvalidOperationException("the table must load whole");
        if (ReadPlainRecords() != Records)
            throw new InvalidOperationException("the baseline must read every record");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_Folder, true);
    }

    [Benchmark(Baseline = true)]
    public int ReadPlainRecords()
    {
        var records = new List<PlainEffect>();
        using var reader = XmlReader.Create(new StringReader(File.ReadAllText(m_File)), new XmlReaderSettings { IgnoreComments = true });
        PlainEffect? effect = null;
        PlainInstance? instance = null;
        // Reading an element's text moves the reader past it, onto the next node already.
        bool onNext = false;
        // When onNext is set, Read is not called, because it would step over the node the reader
        // already stands on. In the generated file that node is only a line break, but in XML
        // without whitespace it would be the next element, whose value would be lost.
        while (onNext || reader.Read())
        {
            onNext = false;
            // Only the ends of Instance, Effect and the root arrive here, as reading a value
            // consumes its own end tag. Clearing the variable stops later values from landing in a
            // closed record.
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                if (reader.Name == "Instance") instance = null;
                else if (reader.Name == "Effect") effect = null;
                continue;
            }
            // Skips the whitespace between elements and the root element, which is the one at
            // depth 0.
            if (reader.NodeType != XmlNodeType.Element || reader.Depth == 0)
                continue;
            // Containers are handled before any text is read, because ReadElementContentAsString
            // throws on an element with child elements. The continue statements go on with the
            // outer while loop.
            switch (reader.Name)
            {
                case "Effect": records.Add(effect = new PlainEffect()); continue;
                case "Instance": effect!.Instances.Add(instance = new PlainInstance()); continue;
            }
            string tag = reader.Name;
            string text = reader.ReadElementContentAsString();
            onNext = true;
            // Life occurs at both levels, so an open instance has to be tested first. For i = 4,
            // the 0.5 read before any instance goes to the effect, and the later 0.75 goes to its
            // second instance.
            if (instance != null)
            {
                switch (tag)
                {
                    case "Type": instance.Type = text; break;
                    case "Life": instance.Life = float.Parse(text, CultureInfo.InvariantCulture); break;
                    case "Path": instance.Path = text; break;
                    case "Sound": instance.Sound = text; break;
                    case "Scale": instance.Scale = float.Parse(text, CultureInfo.InvariantCulture); break;
                    case "StartDelay": instance.StartDelay = float.Parse(text, CultureInfo.InvariantCulture); break;
                    case "FollowDirection": instance.FollowDirection = int.Parse(text, CultureInfo.InvariantCulture); break;
                    case "AnimationTime": instance.AnimationTime = float.Parse(text, CultureInfo.InvariantCulture); break;
                    case "OffsetLocalPos": instance.Offset = text; break;
                }
            }
            else if (effect != null)
            {
                switch (tag)
                {
                    case "ID": effect.Id = int.Parse(text, CultureInfo.InvariantCulture); break;
                    case "Life": effect.Life = float.Parse(text, CultureInfo.InvariantCulture); break;
                    // Flags are numbers in the file: "1" becomes true and "0" false.
                    case "StopByCaster": effect.StopByCaster = int.Parse(text, CultureInfo.InvariantCulture) > 0; break;
                    case "StopOnDead": effect.StopOnDead = int.Parse(text, CultureInfo.InvariantCulture) > 0; break;
                }
            }
        }
        return records.Count;
    }

    /// <summary>
    /// Loads into the same manager that setup has already filled, so no timed call is the first
    /// load.
    /// </summary>
    [Benchmark]
    public int LoadEffectTable()
    {
        ZTEffectManager.Instance.LoadFromXml(m_File);
        return ZTEffectManager.Instance.GetEffectDataMapCount();
    }
}
