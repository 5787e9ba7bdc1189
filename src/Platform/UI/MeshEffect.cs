using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>A mesh effect component: switching it or changing it rebuilds the graphic on its object.</summary>
public abstract class MeshEffect : UIBehaviour, IMeshEffect
{
    private readonly List<UIVertex> m_Stream = new();

    public Graphic? Graphic => GetComponent<Graphic>();

    public void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        builder.GetTriangleStream(m_Stream);
        ModifyStream(m_Stream);
        builder.AddTriangleStream(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Stream));
    }

    /// <summary>Changes the triangle stream (three vertices a triangle) in place.</summary>
    protected abstract void ModifyStream(List<UIVertex> stream);

    /// <summary>Marks the graphic's mesh stale after a setting of the effect changed.</summary>
    protected void Refresh() => Graphic?.SetVerticesDirty();

    protected override void OnEnable()
    {
        Graphic?.CollectEffects();
        Refresh();
    }

    protected override void OnDisable() => Refresh();
}
