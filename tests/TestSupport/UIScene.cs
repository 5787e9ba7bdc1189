using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.TestSupport;

/// <summary>
/// A headless engine with one camera-less canvas of 800 by 600 units whose origin is the screen's
/// bottom left, so a canvas point is a screen pixel; an event system reading scripted input; and
/// the engine's own UI stage. The UI and widget tests build on it.
/// </summary>
public sealed class UIScene
{
    public UIScene(HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.Engine.InputPoll = Input;
        var canvasObject = SceneObject.WithTransform<UIRect>("Canvas");
        Root = (UIRect)canvasObject.Transform;
        Root.Pivot = Vector2.Zero;
        Root.SizeDelta = new Vector2(800, 600);
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public ScriptedInputPoll Input { get; } = new();

    public UIRect Root { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    /// <summary>A rectangle whose lower left corner is at <paramref name="min"/> of its parent's lower left corner.</summary>
    public static UIRect Rect(string name, Transform parent, Vector2 min, Vector2 size, Vector2? pivot = null)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, parent).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = pivot ?? Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = min + size * rect.Pivot;
        return rect;
    }

    /// <summary>A rectangle under the canvas unless <paramref name="parent"/> is given, placed as <see cref="Rect(string, Transform, Vector2, Vector2, Vector2?)"/> places it.</summary>
    public UIRect Rect(string name, Vector2 min, Vector2 size, Vector2? pivot = null, UIRect? parent = null) =>
        Rect(name, parent ?? Root, min, size, pivot);

    public T Add<T>(string name, Vector2 min, Vector2 size, Vector2? pivot = null, UIRect? parent = null) where T : Component, new() =>
        Rect(name, min, size, pivot, parent).SceneObject.AddComponent<T>();

    /// <summary>A rectangle with an image that takes pointer hits.</summary>
    public static UIRect Panel(string name, UIRect parent, Vector2 min, Vector2 size)
    {
        var rect = Rect(name, parent, min, size);
        rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static UIRect Fill(string name, UIRect parent)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, parent).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => Host.StepFrames(frames, delta);

    /// <summary>Plays one frame of input and runs it.</summary>
    public void Frame(Action<ScriptedInputFrame> events, float delta = 1f / 60f)
    {
        events(Input.Frame());
        Host.Step(delta);
    }

    public void Click(Vector2 at)
    {
        Frame(f => f.Press(at));
        Frame(f => f.Release());
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true, float delta = 1f / 60f, PointerButtons button = PointerButtons.Left)
    {
        Frame(f => f.Press(from, button), delta);
        for (int i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            Frame(f => f.Move(at), delta);
        }

        if (release)
        {
            Frame(f => f.Release(button), delta);
        }
    }
}
