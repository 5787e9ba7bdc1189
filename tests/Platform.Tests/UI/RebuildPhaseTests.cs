/*
 * Checks the order of the rebuild phases and the ways to run pending layout without waiting for a
 * step. Recorders queued in the registry write each phase they are called with to a shared log,
 * whose order is then compared. The second test watches the height of a real row instead.
 */
using System.Numerics;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.Tests.UI;

public sealed class RebuildPhaseTests
{
    private readonly UIScene m_Scene = new();
    private readonly List<string> m_Log = new();

    /// <summary>
    /// Reads the registry's layout flag at the moment of the call, so the log shows in which phases
    /// it was up.
    /// </summary>
    private sealed class Recorder(string name, Transform transform, List<string> log, UIRebuildRegistry registry) : IRebuildable
    {
        public bool IsGoneForRebuild => false;

        public Transform RebuildTransform => transform;

        public void Rebuild(UIRebuildPhase phase) => log.Add($"{phase} {name}{(registry.IsRebuildingLayout ? " (layout)" : "")}");
    }

    [Fact]
    public void The_layout_flag_is_up_only_during_the_layout_steps_and_graphics_rebuild_after_them()
    {
        var registry = UIRebuildRegistry.For(m_Scene.Host.World);
        var parent = UIScene.Rect("Parent", m_Scene.Root, Vector2.Zero, Vector2.One);
        var child = UIScene.Rect("Child", parent, Vector2.Zero, Vector2.One);
        m_Scene.Step();
        // Queued in the reverse of the expected order: graphics must still come last, and the
        // parent before its child in each phase.
        registry.QueueGraphic(new Recorder("mesh", child, m_Log, registry));
        registry.QueueLayout(new Recorder("child", child, m_Log, registry));
        registry.QueueLayout(new Recorder("parent", parent, m_Log, registry));

        m_Scene.Step();

        Assert.Equal(new[]
        {
            "PreLayout parent (layout)", "PreLayout child (layout)",
            "Layout parent (layout)", "Layout child (layout)",
            "PostLayout parent (layout)", "PostLayout child (layout)",
            "PreRender mesh",
        }, m_Log);
        Assert.False(registry.IsRebuildingLayout);
    }

    [Fact]
    public void Update_all_canvases_now_and_rebuild_now_do_pending_layout_at_once()
    {
        var rect = UIScene.Rect("Group", m_Scene.Root, Vector2.Zero, new Vector2(100, 100));
        rect.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var row = UIScene.Rect("Row", rect, Vector2.Zero, new Vector2(5, 5));
        m_Scene.Step();
        // The row started 5 high, but the group gives it 0 because nothing on it reports a
        // preferred height.
        Assert.Equal(0f, row.Size.Y);
        var element = row.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 30;
        // Setting the preferred height only marks the layout as pending; the size changes when a
        // rebuild runs.
        Assert.Equal(0f, row.Size.Y);

        UIRebuildRegistry.For(m_Scene.Host.World).UpdateAllCanvasesNow();
        Assert.Equal(30f, row.Size.Y);

        element.PreferredHeight = 50;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        Assert.Equal(50f, row.Size.Y);
    }
}
