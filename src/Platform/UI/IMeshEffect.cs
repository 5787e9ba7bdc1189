namespace Zantor.Platform.UI;

/// <summary>Changes a graphic's geometry after the graphic filled it. The effects on one object run
/// in component order, each on what the one before left.</summary>
public interface IMeshEffect
{
    void ModifyMesh(VertexBuilder builder);
}
