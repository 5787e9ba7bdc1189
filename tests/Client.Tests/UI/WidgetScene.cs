using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.Tests.UI;

/// <summary>
/// A headless engine with one camera-less canvas of 800 by 600 units whose origin is the screen's
/// bottom left (a canvas point is a screen pixel), an event system reading scripted input, and the
/// engine's own UI stage, for the widget tests.
/// </summary>
internal sealed class WidgetScene
{
    public WidgetScene(HeadlessHost? host = null)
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
    public UIRect Rect(string name, Vector2 min, Vector2 size, Vector2? pivot = null, UIRect? parent = null)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, parent ?? Root).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = pivot ?? Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = min + size * rect.Pivot;
        return rect;
    }

    public T Add<T>(string name, Vector2 min, Vector2 size, Vector2? pivot = null, UIRect? parent = null) where T : Component, new() =>
        Rect(name, min, size, pivot, parent).SceneObject.AddComponent<T>();

    public void Step(int frames = 1, float delta = 1f / 60f) => Host.StepFrames(frames, delta);

    /// <summary>Plays one frame of input and runs it.</summary>
    public void Frame(Action<ScriptedInputFrame> events, float delta = 1f / 60f)
    {
        events(Input.Frame());
        Host.Step(delta);
    }
}
