using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

/// <summary>
/// What every component that draws in the world shares: its material, its own overrides of the
/// material's values, its sorting order, and its place in the render system while it is enabled.
/// </summary>
public abstract class Renderer : Behaviour, IRenderable
{
    private readonly MaterialPropertyBlock m_Overrides = new();
    private RenderSystem? m_System;
    private Material? m_Material;
    private Material? m_OwnCopyOf;
    private int m_SortingOrder;
    private int m_OverridesVersion;
    private bool m_HasOverrides;
    private Transform? m_Transform;

    public RenderSystem System => m_System ??= Engine.Of(World).Rendering;

    /// <summary>The material as given, shared with every renderer that was given it; null draws with
    /// the default program.</summary>
    public Material? Material
    {
        get => m_Material;
        set
        {
            m_Material = value;
            m_OwnCopyOf = null;
            StateVersion++;
        }
    }

    /// <summary>This renderer's own copy of its material, made on the first call: values set on it
    /// (a scrolling texture offset, say) change no other renderer.</summary>
    public Material? OwnMaterial()
    {
        if (m_Material != null && m_OwnCopyOf == null)
        {
            m_OwnCopyOf = m_Material;
            m_Material = new Material(m_OwnCopyOf);
            StateVersion++;
        }

        return m_Material;
    }

    /// <summary>Lower orders draw first, under higher ones, whatever the depth.</summary>
    public int SortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            StateVersion++;
        }
    }

    /// <summary>Changes with every change of what this renderer draws with (material, order and a
    /// subclass's own settings); with the transform's, material's and overrides' versions it tells
    /// whether vertices made earlier still stand.</summary>
    protected int StateVersion { get; set; }

    /// <summary>The version of the renderer's own overrides.</summary>
    protected int OverridesVersion => m_OverridesVersion;

    /// <summary>The object's transform, kept at hand: a frame reads it for every renderer.</summary>
    protected Transform Placement => m_Transform ??= Transform;

    public int Layer => SceneObject.Layer;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>This renderer's overrides, or null when it has none (what a draw command reads).</summary>
    protected MaterialPropertyBlock? Overrides => m_HasOverrides ? m_Overrides : null;

    /// <summary>Copies this renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(m_Overrides);

    /// <summary>Replaces this renderer's overrides by a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            m_Overrides.Clear();
        }
        else
        {
            m_Overrides.CopyFrom(block);
        }

        m_HasOverrides = !m_Overrides.IsEmpty;
        m_OverridesVersion++;
    }

    public abstract void Emit(DrawList list, RenderSystem system);

    /// <summary>Readies a command that samples the material's main texture (or an override of it), plain
    /// white without one, for a renderer standing at world depth <paramref name="worldZ"/>.</summary>
    /// <returns>False when nothing is to be drawn (see <see cref="DrawState.Prepare"/>, or a texture whose pixels are gone).</returns>
    protected bool PrepareMaterialCommand(DrawList list, RenderSystem system, float worldZ, out DrawCommand command)
    {
        var overrides = Overrides;
        var texture = DrawState.MainTexture(null, Material, overrides) ?? BuiltInTextures.White;
        command = new DrawCommand { Texture = texture, SortingOrder = SortingOrder, Source = this };
        return texture is not ImageTexture { HasPixels: false }
            && DrawState.Prepare(ref command, list, worldZ, Material, overrides, system.Shaders);
    }

    protected override void OnEnable() => System.AddRenderable(this);

    protected override void OnDisable() => System.RemoveRenderable(this);
}
