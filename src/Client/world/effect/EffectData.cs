using System.Xml;

namespace Zantor.Client.World;

/// <summary>One effect of the table: its instances and the rules for its life and its stopping.</summary>
public sealed class EffectData
{
    /// <summary>The compact form's instance count is one byte.</summary>
    public const int MaxCompactInstances = 255;

    public List<SubEffectData> SubEffectDatas { get; } = [];
    public int Id;
    public float Life;
    public bool IsLoop;
    public bool StopByCaster;
    public bool StopByTarget;
    public bool StopOnDead;
    public bool ForceToPlay;
    public bool FollowActorHide;

    /// <summary>
    /// Fills the record from the "Effect" element the reader stands on and leaves the reader after
    /// its end. A text that is not a number is named in <paramref name="bad"/>; the caller drops the record then.
    /// </summary>
    public bool Load(XmlReader? reader, ref string? bad)
    {
        if (reader == null)
            return false;
        Reset();
        if (!EffectXmlChildren.Enter(reader, out int depth))
            return true;
        while (EffectXmlChildren.Next(reader, depth))
        {
            string tag = reader.Name;
            switch (tag)
            {
                case "ID":
                    Id = EffectXmlText.Integer(tag, EffectXmlChildren.Text(reader), Id, ref bad);
                    break;
                case "Life":
                    Life = EffectXmlText.Number(tag, EffectXmlChildren.Text(reader), Life, ref bad);
                    if (Life > 0f) IsLoop = false;
                    break;
                case "StopByCaster": StopByCaster = Flag(tag, reader, StopByCaster, ref bad); break;
                case "StopByTarget": StopByTarget = Flag(tag, reader, StopByTarget, ref bad); break;
                case "StopOnDead": StopOnDead = Flag(tag, reader, StopOnDead, ref bad); break;
                case "ForceToPlay": ForceToPlay = Flag(tag, reader, ForceToPlay, ref bad); break;
                case "FollowActorHide": FollowActorHide = Flag(tag, reader, FollowActorHide, ref bad); break;
                case "Instance":
                    var instance = new SubEffectData();
                    instance.Load(reader, ref bad);
                    SubEffectDatas.Add(instance);
                    if (instance.Life > 0f) IsLoop = false;
                    break;
                default:
                    EffectXmlChildren.Skip(reader);
                    break;
            }
        }
        return true;
    }

    private static bool Flag(string tag, XmlReader reader, bool current, ref string? bad) =>
        EffectXmlText.Integer(tag, EffectXmlChildren.Text(reader), current ? 1 : 0, ref bad) > 0;

    private void Reset()
    {
        SubEffectDatas.Clear();
        StopByCaster = StopByTarget = StopOnDead = ForceToPlay = FollowActorHide = false;
        IsLoop = true;
    }

    /// <summary>
    /// Reads one effect of the compact form. Its instance lives do not make it a timed effect there:
    /// only its own life does.
    /// </summary>
    public bool Load(BinaryReader? reader)
    {
        if (reader == null)
            return false;
        Reset();
        Id = reader.ReadInt32();
        Life = reader.ReadSingle();
        IsLoop = !(Life > 0f);
        StopByCaster = reader.ReadByte() != 0;
        StopByTarget = reader.ReadByte() != 0;
        StopOnDead = reader.ReadByte() != 0;
        ForceToPlay = reader.ReadByte() != 0;
        FollowActorHide = reader.ReadByte() != 0;
        int count = reader.ReadByte();
        for (int i = 0; i < count; i++)
        {
            var instance = new SubEffectData();
            instance.Load(reader);
            SubEffectDatas.Add(instance);
        }
        return true;
    }

    /// <summary>Writes the effect in the compact form; the caller has checked it holds at most 255 instances.</summary>
    public bool Save(BinaryWriter? writer)
    {
        if (writer == null)
            return false;
        writer.Write(Id);
        writer.Write(Life);
        writer.Write(StopByCaster);
        writer.Write(StopByTarget);
        writer.Write(StopOnDead);
        writer.Write(ForceToPlay);
        writer.Write(FollowActorHide);
        writer.Write((byte)SubEffectDatas.Count);
        foreach (SubEffectData instance in SubEffectDatas)
            instance.Save(writer);
        return true;
    }
}
