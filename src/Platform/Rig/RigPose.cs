namespace Zantor.Platform.Rig;

/// <summary>
/// A rig's bones and slots as one character shows them: set to the setup pose, an animation applied
/// at a time, then the world matrices worked out parent first.
/// </summary>
public sealed class RigPose
{
    private readonly float[] m_Sample = new float[4];
    private readonly Bone[] m_Bones;
    private readonly Slot[] m_Slots;

    public RigPose(RigAsset rig)
    {
        Rig = rig ?? throw new ArgumentNullException(nameof(rig));
        var bones = new Bone[rig.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            BoneData data = rig.Bones[i];
            bones[i] = new Bone(data, data.Parent >= 0 ? bones[data.Parent] : null);
        }

        var slots = new Slot[rig.Slots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot(rig.Slots[i], bones[rig.Slots[i].Bone]);
        }

        m_Bones = bones;
        m_Slots = slots;
        UpdateWorld();
    }

    public RigAsset Rig { get; }

    public IReadOnlyList<Bone> Bones => m_Bones;

    public IReadOnlyList<Slot> Slots => m_Slots;

    internal Slot[] SlotArray => m_Slots;

    public Bone? FindBone(string? name)
    {
        int i = Rig.FindBone(name);
        return i >= 0 ? m_Bones[i] : null;
    }

    public void SetToSetup()
    {
        foreach (Bone bone in m_Bones)
        {
            bone.SetToSetup();
        }

        foreach (Slot slot in m_Slots)
        {
            slot.SetToSetup();
        }
    }

    /// <summary>Sets the setup pose, then the animation's values at <paramref name="time"/> seconds (clamped to its keys).</summary>
    public void Apply(RigAnimation animation, float time)
    {
        SetToSetup();
        Span<float> v = m_Sample;
        foreach (BoneTimeline t in animation.Bones)
        {
            Bone bone = m_Bones[t.Bone];
            t.Keys.Sample(time, v);
            switch (t.Property)
            {
                case BoneProperty.Rotation:
                    bone.Rotation = bone.Data.Rotation + v[0];
                    break;
                case BoneProperty.Translation:
                    bone.X = bone.Data.X + v[0];
                    bone.Y = bone.Data.Y + v[1];
                    break;
                default:
                    bone.ScaleX = bone.Data.ScaleX * v[0];
                    bone.ScaleY = bone.Data.ScaleY * v[1];
                    break;
            }
        }

        foreach (SlotColorTimeline t in animation.Colors)
        {
            t.Keys.Sample(time, v);
            m_Slots[t.Slot].Color = new Rendering.Color(v[0], v[1], v[2], v[3]);
        }

        foreach (SlotAttachmentTimeline t in animation.Shown)
        {
            m_Slots[t.Slot].Attachment = t.AttachmentAt(time);
        }
    }

    /// <summary>World matrices of every bone, parents first (the rig keeps its bones in that order).</summary>
    public void UpdateWorld()
    {
        foreach (Bone bone in m_Bones)
        {
            bone.UpdateWorld();
        }
    }
}
