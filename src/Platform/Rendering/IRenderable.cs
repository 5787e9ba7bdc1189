namespace Zantor.Platform.Rendering;

/// <summary>Something that adds triangles to the cameras that see its layer (sprites, UI canvases, meshes).</summary>
public interface IRenderable
{
    int Layer { get; }

    /// <summary>Enabled and in an active object.</summary>
    bool IsVisible { get; }

    /// <summary>Adds this frame's commands; vertices go through <see cref="DrawList.WorldToTarget"/>.</summary>
    void Emit(DrawList list, RenderSystem system);
}
