using System.Numerics;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Rig;

/// <summary>
/// Draws the posed rig of the <see cref="RigPlayer"/> on its object: each slot's attachment as a
/// quad of its atlas sprite, placed by the slot's bone, in the rig's draw order. As for sprites, the
/// material (the flash shader, say), this renderer's overrides ("_FillPhase") and its sorting order
/// decide how and when it is drawn; slots that share a texture go into one command.
/// </summary>
public sealed class RigRenderer : Renderer, IAssetUser
{
    private RigPlayer? m_Player;
    private RigAsset? m_ResolvedFor;
    private Region[] m_Regions = [];
    private bool m_ReportedAtlas;

    public Color Color { get; set; } = Color.White;

    /// <summary>A shader to draw with when no material is given (content names the flash shader so): a
    /// material of this renderer's own is made from it at the first draw.</summary>
    public string? ShaderName { get; set; }

    /// <summary>The player whose pose is drawn: the one on this object, found on first use.</summary>
    public RigPlayer? Player => m_Player ??= GetComponent<RigPlayer>();

    public void CollectAssets(ICollection<Asset> into)
    {
        if (Player?.Rig is { } rig)
        {
            into.Add(rig);
            foreach (Region region in Resolve(rig))
            {
                if (region.Texture is ImageTexture { Source: { } texture } && !into.Contains(texture))
                {
                    into.Add(texture);
                }
            }
        }
    }

    public override void Emit(DrawList list, RenderSystem system)
    {
        RigPose? pose = Player?.Pose;
        if (pose == null)
        {
            return;
        }

        Region[] regions = Resolve(pose.Rig);
        if (Material == null && !string.IsNullOrEmpty(ShaderName) && system.Shaders.FindOrReport(ShaderName, Name) is { } shader)
        {
            Material = new Material(shader, ShaderName);
        }

        var overrides = Overrides;
        var toTarget = RenderMath.PlaneMatrix(Transform) * list.WorldToTarget;
        Color tint = Color * DrawState.Tint(Material, overrides);
        float depth = Transform.Position.Z;
        Slot[] slots = pose.SlotArray;
        var command = default(DrawCommand);
        Texture? open = null;
        int first = 0;
        foreach (int s in pose.Rig.DrawOrderArray)
        {
            Slot slot = slots[s];
            if (slot.Attachment < 0 || slot.Color.A <= 0f)
            {
                continue;
            }

            ref readonly Region region = ref regions[slot.Attachment];
            if (region.Texture == null)
            {
                continue;
            }

            if (!ReferenceEquals(region.Texture, open))
            {
                if (open != null)
                {
                    list.AddCommand(ref command, first);
                }

                var texture = DrawState.MainTexture(region.Texture, Material, overrides)!;
                command = new DrawCommand { Texture = texture, SortingOrder = SortingOrder, Source = this };
                if (!DrawState.Prepare(ref command, list, depth, Material, overrides, system.Shaders))
                {
                    return;
                }

                open = region.Texture;
                first = list.VertexCount;
            }

            Bone bone = slot.Bone;
            var m = bone.WorldMatrix * toTarget;
            list.AddQuad(
                Vector2.Transform(region.TopLeft, m),
                Vector2.Transform(region.TopRight, m),
                Vector2.Transform(region.BottomRight, m),
                Vector2.Transform(region.BottomLeft, m),
                region.UV0, new Vector2(region.UV1.X, region.UV0.Y), region.UV1, new Vector2(region.UV0.X, region.UV1.Y),
                (slot.Color * tint).ToRgba32());
        }

        if (open != null)
        {
            list.AddCommand(ref command, first);
        }
    }

    /// <summary>Each attachment's corners in its bone's space and its sprite, worked out once per rig.</summary>
    private Region[] Resolve(RigAsset rig)
    {
        return ReferenceEquals(rig, m_ResolvedFor) ? m_Regions : ResolveAnew(rig);
    }

    // Apart from the check above: a lambda over the rig would make its closure on every call of the method holding it.
    private Region[] ResolveAnew(RigAsset rig)
    {
        SpriteAtlas? atlas = rig.BundleAssets?.OfType<SpriteAtlas>().FirstOrDefault(a => a.Name == rig.AtlasName)
            ?? LoadedAtlases.Find(rig.AtlasName);
        if (atlas == null && !m_ReportedAtlas)
        {
            m_ReportedAtlas = true;
            PlatformLog.Error($"Rig '{rig.Name}': atlas '{rig.AtlasName}' is not loaded; it is not drawn");
        }

        var regions = new Region[rig.Attachments.Count];
        for (int i = 0; i < regions.Length; i++)
        {
            RegionAttachment a = rig.Attachments[i];
            SpriteAsset? sprite = atlas?.GetSprite(a.Region);
            if (sprite == null)
            {
                if (atlas != null)
                {
                    PlatformLog.Error($"Rig '{rig.Name}': atlas '{atlas.Name}' has no sprite '{a.Region}'");
                }

                continue;
            }

            regions[i] = Region.Of(a, sprite.ForDrawing());
        }

        // An atlas that was missing is looked for again next time: its bundle may load later.
        if (atlas != null)
        {
            m_ResolvedFor = rig;
        }

        m_Regions = regions;
        return regions;
    }

    private readonly struct Region
    {
        public readonly Texture? Texture;
        public readonly Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
        public readonly Vector2 UV0, UV1;

        private Region(Texture texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1)
        {
            Texture = texture;
            TopLeft = tl;
            TopRight = tr;
            BottomRight = br;
            BottomLeft = bl;
            UV0 = uv0;
            UV1 = uv1;
        }

        public static Region Of(RegionAttachment a, Sprite sprite)
        {
            float radians = a.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
            float hw = a.Width * 0.5f, hh = a.Height * 0.5f;
            Vector2 Corner(float x, float y) => new(a.X + x * cos - y * sin, a.Y + x * sin + y * cos);
            Texture texture = sprite.Texture!;
            float tw = texture.Width > 0 ? texture.Width : 1, th = texture.Height > 0 ? texture.Height : 1;
            var r = sprite.Rect;
            return new Region(texture, Corner(-hw, hh), Corner(hw, hh), Corner(hw, -hh), Corner(-hw, -hh),
                new Vector2(r.X / tw, r.Y / th), new Vector2(r.XMax / tw, r.YMax / th));
        }
    }
}
