using System.Numerics;
using Zantor.Client.UI;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.Tests.UI.Lists;

/// <summary>
/// The widget tests' canvas (<see cref="UIScene"/>: 800 by 600 units, origin at the screen's bottom
/// left, an event system reading scripted input) with builders of lists and loop views.
/// </summary>
internal sealed class ListCanvas
{
    private readonly UIScene m_Scene;

    public ListCanvas(HeadlessHost host) => m_Scene = new UIScene(host);

    public HeadlessHost Host => m_Scene.Host;

    public ScriptedInputPoll Input => m_Scene.Input;

    public UIRect Root => m_Scene.Root;

    public EventSystem Events => m_Scene.Events;

    public static UIRect Rect(string name, Transform parent, Vector2 min, Vector2 size) => UIScene.Rect(name, parent, min, size);

    /// <summary>A template cell (inactive) of the given size with an image that takes pointer hits.</summary>
    public static SceneObject Template(string name, Transform parent, Vector2 size)
    {
        var rect = Rect(name, parent, Vector2.Zero, size);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A list hanging from the top left of the canvas, set up by <paramref name="setUp"/> before it wakes.</summary>
    public UIList List(Action<UIList>? setUp = null, Transform? parent = null)
    {
        var obj = SceneObject.WithTransform<UIRect>("List", parent ?? Root);
        var rect = (UIRect)obj.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = Vector2.Zero;
        obj.SetActive(false);
        var list = obj.AddComponent<UIList>();
        list.TemplateItem = Template("item", obj.Transform, new Vector2(200, 200));
        setUp?.Invoke(list);
        obj.SetActive(true);
        return list;
    }

    /// <summary>
    /// A loop view of <paramref name="viewSize"/> at (100, 50) over a loop list of <paramref name="count"/>
    /// entries; the list fills cells through <paramref name="fill"/>.
    /// </summary>
    public UILoopScrollRect Loop(int count, Action<UIList>? setUp = null, Vector2? viewSize = null, UIList.OnLoopSetData? fill = null)
    {
        var size = viewSize ?? new Vector2(200, 500);
        var viewObject = Rect("Loop", Root, new Vector2(100, 50), size);
        viewObject.SceneObject.AddComponent<Image>();
        var viewport = (UIRect)SceneObject.WithTransform<UIRect>("Viewport", viewObject).Transform;
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        viewport.AnchoredPosition = Vector2.Zero;
        var loop = viewObject.SceneObject.AddComponent<UILoopScrollRect>();
        loop.viewport = viewport;
        List(list =>
        {
            list.IsLoopMode = true;
            list.maxPerLine = 1;
            list.cellWidth = 200;
            list.cellHeight = 100;
            list.LoopModeCount = count;
            list.onLoopSetData = fill;
            setUp?.Invoke(list);
            if (list.TemplateItem != null)
                ((UIRect)list.TemplateItem.Transform).SizeDelta = new Vector2(list.cellWidth, list.cellHeight);
        }, viewport);
        return loop;
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => m_Scene.Step(frames, delta);

    public void Frame(Action<ScriptedInputFrame> events, float delta = 1f / 60f) => m_Scene.Frame(events, delta);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps, one frame each, and lets go unless told not to.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true, PointerButtons button = PointerButtons.Left) =>
        m_Scene.Drag(from, to, steps, release, button: button);
}
