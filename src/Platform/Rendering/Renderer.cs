using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

/// <summary>
/// What every component that draws in the world shares: its material, its own overrides of the
/// material's values, its sorting order, and its place in the render system while it is enabled.
/// </summary>
public abstract class Renderer : Behaviour, IRenderable
{
    private readonly MaterialPropertyBlock _overrides = new();
    private RenderSystem? _system;
    private Material? _material;
    private Material? _ownCopyOf;

    public RenderSystem System => _system ??= RenderSystem.For(World);

    /// <summary>The material as given, shared with every renderer that was given it; null draws with
    /// the default program.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownCopyOf = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on the first call: values set on it
    /// (a scrolling texture offset, say) change no other renderer.</summary>
    public Material? OwnMaterial()
    {
        if (_material != null && _ownCopyOf == null)
        {
            _ownCopyOf = _material;
            _material = new Material(_ownCopyOf);
        }

        return _material;
    }

    /// <summary>Lower orders draw first, under higher ones, whatever the depth.</summary>
    public int SortingOrder { get; set; }

    public int Layer => SceneObject.Layer;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>This renderer's overrides, or null when it has none (what a draw command reads).</summary>
    protected MaterialPropertyBlock? Overrides => _overrides.IsEmpty ? null : _overrides;

    /// <summary>Copies this renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(_overrides);

    /// <summary>Replaces this renderer's overrides by a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            _overrides.Clear();
        }
        else
        {
            _overrides.CopyFrom(block);
        }
    }

    public abstract void Emit(DrawList list, RenderSystem system);

    protected override void OnEnable() => System.AddRenderable(this);

    protected override void OnDisable() => System.RemoveRenderable(this);
}
