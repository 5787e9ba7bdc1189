using Zantor.Platform.Rendering;

namespace Zantor.Platform.Rig;

/// <summary>One slot of a posed rig: the bone it rides on, its colour and the attachment it shows this frame.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetup();
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public Color Color { get; set; }

    /// <summary>Index into the rig's attachments; -1 shows nothing.</summary>
    public int Attachment { get; set; }

    public void SetToSetup()
    {
        Color = Data.Color;
        Attachment = Data.Attachment;
    }

    public override string ToString() => $"Slot {Name}";
}
