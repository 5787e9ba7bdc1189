using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// Something drawn outside the canvas's own meshes (a particle system or a mesh renderer placed in
/// the UI) that the rectangle mask enclosing it clips. It finds that mask with
/// <see cref="RectMask.Enclosing"/> and joins it with <see cref="RectMask.AddClippable"/> (and leaves
/// it when it is disabled or moved); each pre-render stage the mask hands it the clip rectangle, in
/// world units, which the renderer applies by setting the clip values of its materials
/// (<see cref="ShaderProperty.ClipRect"/> = x min, y min, x max, y max and
/// <see cref="ShaderProperty.UseClipRect"/> = 1), so its draw commands are scissored by it.
/// </summary>
public interface IClippable
{
    /// <summary>The object it sits on (the mask drops clippables whose object is gone).</summary>
    SceneObject SceneObject { get; }

    /// <summary>The clip rectangle in world units; <paramref name="valid"/> false means the mask has no
    /// area and everything is hidden.</summary>
    void SetClipRect(RectF worldRect, bool valid);

    /// <summary>The mask it joined has gone or been switched off: clipping ends.</summary>
    void ClearClip();
}
