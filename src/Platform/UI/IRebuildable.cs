namespace Zantor.Platform.UI;

/// <summary>The steps of the UI's pre-render stage, in order. Layout runs its three steps over the
/// layout queue (parents before children), the clipping step updates the rectangle masks, and the
/// graphic step rebuilds meshes and materials.</summary>
public enum UIRebuildPhase
{
    PreLayout,
    Layout,
    PostLayout,
    PreRender,
}

/// <summary>Something the pre-render stage rebuilds once it was queued (a graphic whose mesh is
/// stale, a layout group whose children moved).</summary>
public interface IRebuildable
{
    /// <summary>Gone elements are dropped from the queues without a call.</summary>
    bool IsGoneForRebuild { get; }

    /// <summary>The object the element sits on: the layout queue runs parents before children.</summary>
    Scene.Transform RebuildTransform { get; }

    void Rebuild(UIRebuildPhase phase);
}
