using Zantor.Platform.Content;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Rig;

/// <summary>
/// A 2D skeletal rig read from a bundle: bones in parent-first order with their setup placement,
/// slots in draw order with a colour and an attachment, the region attachments that show parts of
/// an atlas, and the named animations.
/// </summary>
public sealed class RigAsset : Asset
{
    private readonly Dictionary<string, RigAnimation> m_Animations;

    internal RigAsset(string name, string atlasName, BoneData[] bones, SlotData[] slots, RegionAttachment[] attachments,
        int[] drawOrder, RigAnimation[] animations) : base(name)
    {
        AtlasName = atlasName;
        Bones = bones;
        Slots = slots;
        Attachments = attachments;
        DrawOrder = drawOrder;
        DrawOrderArray = drawOrder;
        Animations = animations;
        m_Animations = new Dictionary<string, RigAnimation>(StringComparer.Ordinal);
        foreach (RigAnimation a in animations)
        {
            m_Animations[a.Name] = a;
        }
    }

    /// <summary>The atlas whose sprites the region attachments show: of the rig's own bundle or of any loaded one.</summary>
    public string AtlasName { get; }

    /// <summary>Every parent stands before its children, so one pass in this order poses the tree.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<RegionAttachment> Attachments { get; }

    /// <summary>Slot indexes, first drawn first.</summary>
    public IReadOnlyList<int> DrawOrder { get; }

    internal int[] DrawOrderArray { get; }

    public IReadOnlyList<RigAnimation> Animations { get; }

    /// <summary>The other assets of the bundle the rig came from (its own atlas among them); null when built in code.</summary>
    public IReadOnlyList<Asset>? BundleAssets { get; internal set; }

    public RigAnimation? FindAnimation(string? name) =>
        name != null && m_Animations.TryGetValue(name, out RigAnimation? a) ? a : null;

    public int FindBone(string? name)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public int FindAttachment(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Attachments.Count; i++)
        {
            if (Attachments[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public override long MemorySize => 128 + Bones.Count * 64 + Slots.Count * 64 + Attachments.Count * 96 + Animations.Sum(a => a.MemorySize);
}

/// <summary>A bone's setup placement in its parent's space (degrees counter-clockwise, world units).</summary>
public sealed record BoneData(string Name, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>A slot: the bone that carries it, its setup colour and the attachment it shows first (-1 for none).</summary>
public sealed record SlotData(string Name, int Bone, Color Color, int Attachment);

/// <summary>A sprite of the atlas placed in its slot's bone space: centre, turn and size in world units.</summary>
public sealed record RegionAttachment(string Name, string Region, float X, float Y, float Rotation, float Width, float Height);
