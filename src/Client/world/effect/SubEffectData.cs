/*
 * Holds the settings of one effect instance, which SubEffect reads while loading, placing and
 * timing its object. They come either from XML, where Apply handles one child element at a time
 * and absent elements keep their defaults, or from a binary form with a fixed field order that
 * Load and Save must share. Both loaders also reset the cached list of sound names, which GetSound
 * builds again on demand.
 */
using System.Numerics;
using System.Xml;
using Zantor.Client.Resources;

namespace Zantor.Client.World;

/// <summary>One instance of an effect: the scene object it shows, where and how long.</summary>
public sealed class SubEffectData
{
    /// <summary>Marks an offset that is not given: every component 2^31.</summary>
    public static readonly Vector3 UnsetOffset = new(2147483648f, 2147483648f, 2147483648f);

    public ZTEffect.EffectInstanceType Type;
    public ZTEffect.EffectInstanceBindType CasterBindType;
    public ZTEffect.EffectInstanceBindType TargetBindType;
    public string CasterBindName = string.Empty;
    public string TargetBindName = string.Empty;
    public ZTEffect.TraceType InstanceTraceType;
    /// <summary>
    /// Counted from the moment the sub-effect is loaded, start delay included; 0 or less means no
    /// time limit.
    /// </summary>
    public float Life;
    /// <summary>
    /// Key for the pool lookup, the asset load and the return to the pool, so it must not change
    /// while an object is out.
    /// </summary>
    public string Path = string.Empty;
    public string Sound = string.Empty;
    /// <summary>
    /// Unset differs from zero, above all for the rotation: a given zero sets the local angles to
    /// zero, while unset leaves the facing alone.
    /// </summary>
    public Vector3 OffsetLocalPos = UnsetOffset;
    public Vector3 OffsetLocalRotation = UnsetOffset;
    /// <summary>
    /// Sound split at blanks, or null until GetSound needs it. Whatever changes Sound must set this
    /// back to null, or the old names keep playing.
    /// </summary>
    private string[]? m_randomSounds;
    /// <summary>
    /// Multiplied by the effect's own scale; a product of 0 or less leaves the object's size
    /// unchanged.
    /// </summary>
    public float Scale = 1f;
    public float StartDelay;
    /// <summary>
    /// Holds a flying instance at its start point for this long before it moves.
    /// </summary>
    public float MoveDelay;
    public ZTEffect.FollowDirectionType FollowDirection = ZTEffect.FollowDirectionType.FollowDirectionType_Always;
    /// <summary>
    /// Matters only with direction type Always: the object then points at the target instead of
    /// taking the caster's facing.
    /// </summary>
    public bool FollowTargetPos;
    public float TraceTime;
    public float TraceSpeed;
    public EUseFrequency UseFrequency;
    /// <summary>
    /// The playback speed is 1 divided by this, so 2 plays at half speed; 0 leaves the speed as it
    /// is.
    /// </summary>
    public float AnimationTime = 1f;

    /// <summary>
    /// Fills the record from the children of the "Instance" element the reader stands on, and leaves
    /// the reader after its end. A text that is not a number is named in <paramref name="bad"/>.
    /// </summary>
    public bool Load(XmlReader? reader, ref string? bad)
    {
        if (reader == null)
            return false;
        // With no children to enter, the record keeps its values and still counts as loaded; only
        // a missing reader gives false.
        if (!EffectXmlChildren.Enter(reader, out int depth))
            return true;
        while (EffectXmlChildren.Next(reader, depth))
            Apply(reader.Name, EffectXmlChildren.Text(reader), ref bad);
        return true;
    }

    /// <summary>
    /// Tags without a case are skipped, and a repeated tag overwrites the earlier value. Tags and
    /// words are matched with exact case.
    /// </summary>
    private void Apply(string tag, string text, ref string? bad)
    {
        switch (tag)
        {
            case "Type":
                // An unknown word keeps the present type; no word here selects UIStand.
                Type = text switch
                {
                    "stand" => ZTEffect.EffectInstanceType.EffectInstanceType_Stand,
                    "follow" => ZTEffect.EffectInstanceType.EffectInstanceType_Follow,
                    "spacelink" => ZTEffect.EffectInstanceType.EffectInstanceType_SpaceLink,
                    _ => Type,
                };
                break;
            case "Life": Life = EffectXmlText.Number(tag, text, Life, ref bad); break;
            case "Path": Path = text; break;
            case "Sound": Sound = text; m_randomSounds = null; break;
            case "Scale": Scale = EffectXmlText.Number(tag, text, Scale, ref bad); break;
            case "StartDelay": StartDelay = EffectXmlText.Number(tag, text, StartDelay, ref bad); break;
            case "MoveDelay": MoveDelay = EffectXmlText.Number(tag, text, MoveDelay, ref bad); break;
            case "FollowDirection":
                // The cast does not check the range, so a number without an enum member is stored
                // as it is.
                FollowDirection = (ZTEffect.FollowDirectionType)EffectXmlText.Integer(tag, text, (int)FollowDirection, ref bad);
                break;
            case "FollowTargetPos": FollowTargetPos = EffectXmlText.Integer(tag, text, FollowTargetPos ? 1 : 0, ref bad) != 0; break;
            case "TraceTime": TraceTime = EffectXmlText.Number(tag, text, TraceTime, ref bad); break;
            case "TraceSpeed": TraceSpeed = EffectXmlText.Number(tag, text, TraceSpeed, ref bad); break;
            case "TraceType":
                if (text == "line") InstanceTraceType = ZTEffect.TraceType.TraceType_Line;
                break;
            case "CasterBindType":
                // The text is kept as the name even when it is no known type: "hand" leaves the
                // bind type unchanged and stores "hand".
                CasterBindType = BindType(text, CasterBindType);
                CasterBindName = text;
                break;
            case "TargetBindType":
                TargetBindType = BindType(text, TargetBindType);
                TargetBindName = text;
                break;
            case "UseFrequency":
                UseFrequency = text switch
                {
                    "high" => EUseFrequency.High,
                    "normal" => EUseFrequency.Normal,
                    "low" => EUseFrequency.Low,
                    _ => UseFrequency,
                };
                break;
            case "AnimationTime": AnimationTime = EffectXmlText.Number(tag, text, AnimationTime, ref bad); break;
            case "OffsetLocalPos": OffsetLocalPos = EffectXmlText.Vector(tag, text, OffsetLocalPos, ref bad); break;
            case "OffsetLocalRotation": OffsetLocalRotation = EffectXmlText.Vector(tag, text, OffsetLocalRotation, ref bad); break;
        }
    }

    private static ZTEffect.EffectInstanceBindType BindType(string text, ZTEffect.EffectInstanceBindType current) => text switch
    {
        "body" => ZTEffect.EffectInstanceBindType.BindType_Body,
        "hitpoint" => ZTEffect.EffectInstanceBindType.BindType_HitPoint,
        _ => current,
    };

    /// <summary>Reads one instance of the compact form; it carries no move delay and no offsets.</summary>
    public bool Load(BinaryReader? reader)
    {
        // Reads must follow the order and widths in Save exactly, since the data has no tags to
        // realign by. If the stream ends early, the reader throws and the record stays partly
        // filled.
        if (reader == null)
            return false;
        Type = (ZTEffect.EffectInstanceType)reader.ReadByte();
        CasterBindType = (ZTEffect.EffectInstanceBindType)reader.ReadByte();
        TargetBindType = (ZTEffect.EffectInstanceBindType)reader.ReadByte();
        CasterBindName = reader.ReadString();
        TargetBindName = reader.ReadString();
        InstanceTraceType = (ZTEffect.TraceType)reader.ReadByte();
        FollowDirection = (ZTEffect.FollowDirectionType)reader.ReadByte();
        Life = reader.ReadSingle();
        Path = reader.ReadString();
        Sound = reader.ReadString();
        m_randomSounds = null;
        Scale = reader.ReadSingle();
        StartDelay = reader.ReadSingle();
        // Save writes this bool as one byte, 0 or 1, which matches the single byte read here.
        FollowTargetPos = reader.ReadByte() != 0;
        TraceTime = reader.ReadSingle();
        TraceSpeed = reader.ReadSingle();
        UseFrequency = (EUseFrequency)reader.ReadByte();
        AnimationTime = reader.ReadSingle();
        return true;
    }

    /// <summary>
    /// Returns false only without a writer. Any field added here needs its read at the same place
    /// in the binary Load.
    /// </summary>
    public bool Save(BinaryWriter? writer)
    {
        if (writer == null)
            return false;
        // Enums are stored in one byte, so their values must lie between 0 and 255 to come back
        // unchanged.
        writer.Write((byte)Type);
        writer.Write((byte)CasterBindType);
        writer.Write((byte)TargetBindType);
        // BinaryWriter throws on a null string, so the text fields must be empty rather than null.
        writer.Write(CasterBindName);
        writer.Write(TargetBindName);
        writer.Write((byte)InstanceTraceType);
        writer.Write((byte)FollowDirection);
        writer.Write(Life);
        writer.Write(Path);
        writer.Write(Sound);
        writer.Write(Scale);
        writer.Write(StartDelay);
        writer.Write(FollowTargetPos);
        writer.Write(TraceTime);
        writer.Write(TraceSpeed);
        writer.Write((byte)UseFrequency);
        writer.Write(AnimationTime);
        return true;
    }

    /// <summary>The sound for one showing: the whole text, or one of its blank-separated names at random.</summary>
    public string GetSound()
    {
        if (string.IsNullOrEmpty(Sound))
            return string.Empty;
        // Split once and reused for later showings. "a b c" gives three entries and Next(3)
        // returns 0 to 2, so each is equally likely; a single name is returned as the whole text.
        m_randomSounds ??= Sound.Split(' ');
        return m_randomSounds.Length < 2 ? Sound : m_randomSounds[Random.Shared.Next(m_randomSounds.Length)];
    }
}
