/*
 * Checks that a button turns pointer and keyboard input into its click event, and how that event
 * treats its listeners. A UI scene holds the panels and plays one frame of input at a time, so a
 * click takes two frames, a press and then a release. The listener test skips input and invokes
 * the event directly.
 */
using System.Numerics;
using Zantor.Platform.Input;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

public sealed class ButtonTests
{
    private readonly UIScene m_Scene = new();

    [Fact]
    public void A_click_raises_the_click_event_and_the_press_tints_the_graphic()
    {
        var button = UIScene.Panel("Button", m_Scene.Root, new Vector2(100, 100), new Vector2(200, 50)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        m_Scene.Step();

        m_Scene.Frame(f => f.Press(new Vector2(150, 120)));
        // Has to be read between press and release, because the button leaves the pressed state on
        // release.
        var pressed = button.TargetGraphic!.CanvasMesh.Color;
        m_Scene.Frame(f => f.Release());

        Assert.Equal(1, clicks);
        Assert.Equal(button.PressedColor, pressed);
        // The button stays selected after the click.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
    }

    [Fact]
    public void Listeners_are_removed_one_by_one_or_all_and_a_failing_one_does_not_stop_the_others()
    {
        var button = UIScene.Panel("Button", m_Scene.Root, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        // Added first, so that hearing the other two proves the event goes on after a listener
        // throws.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(b);
        using var log = new LogCapture();

        button.OnClick.Invoke();
        // Removal needs the delegate that was added, which is why a and b are kept in variables.
        button.OnClick.RemoveListener(a);
        button.OnClick.Invoke();
        button.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();

        Assert.Equal(new[] { "a", "b", "b" }, heard);
        // One error for each of the first two calls; the third finds no listeners.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("listener fault")));
    }

    [Fact]
    public void Enter_on_the_selected_button_clicks_it()
    {
        var button = UIScene.Panel("Button", m_Scene.Root, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        m_Scene.Step();
        // Enter carries no position, so the selection decides which button it clicks.
        button.Select();

        m_Scene.Frame(f => f.Tap(Key.Enter));

        Assert.Equal(1, clicks);
    }
}
