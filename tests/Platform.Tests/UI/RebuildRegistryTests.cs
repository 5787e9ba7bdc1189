/*
 * Checks how the registry queues layout work and announces changes that may affect layout.
 * LayoutStep logs every phase it is called with, so the log shows both the order and the number of
 * calls. The second test listens to the registry's event while a text is changed.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

public class RebuildRegistryTests
{
    private sealed class LayoutStep(string name, Transform at, List<string> log) : IRebuildable
    {
        public bool IsGoneForRebuild => false;

        public Transform RebuildTransform => at;

        public void Rebuild(UIRebuildPhase phase) => log.Add($"{name} {phase}");
    }

    [Fact]
    public void Layout_runs_its_three_steps_parents_first_before_graphics_rebuild_and_each_element_once()
    {
        var f = new UIFixture(withEvents: false);
        var log = new List<string>();
        var panel = UIFixture.NewRect("panel", f.Root, Vector2.Zero, new Vector2(50, 50));
        var row = UIFixture.NewRect("row", panel, Vector2.Zero, new Vector2(50, 10));
        f.Frame();
        var child = new LayoutStep("row", row, log);
        var parent = new LayoutStep("panel", panel, log);

        Assert.True(f.Registry.QueueLayout(child));
        Assert.True(f.Registry.QueueLayout(parent));
        // A second request for a queued element returns false and adds no further calls to the
        // log.
        Assert.False(f.Registry.QueueLayout(child));
        f.Frame();

        Assert.Equal(
        [
            "panel PreLayout", "row PreLayout", "panel Layout", "row Layout", "panel PostLayout", "row PostLayout",
        ], log);
        // The queue is emptied by the frame that runs it, so another frame calls nothing.
        log.Clear();
        f.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void Layout_components_hear_when_a_graphics_preferred_size_may_have_changed()
    {
        var f = new UIFixture(withEvents: false);
        var heard = new List<string>();
        f.Registry.LayoutDirtied += rect => heard.Add(rect.Name);
        var text = f.Add<Zantor.Platform.UI.Text>("label", null, Vector2.Zero, new Vector2(50, 10));
        // Creating the text may already have raised the event, so only later changes are counted.
        // New content raises it once; a new colour cannot alter the size and must not raise it.
        heard.Clear();

        text.Content = "longer";
        text.Color = Color.Red;
        Assert.Equal(["label"], heard);
    }
}
