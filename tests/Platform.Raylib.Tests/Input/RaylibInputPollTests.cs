/*
 * Drives a real window's mouse through the X display and checks what the engine's input state
 * makes of it. The pointer is moved twice, with frames run after each move until the state
 * changes, because the first position is the base of the second move's delta.
 */
using System.Numerics;
using Zantor.Platform.Input;
using Zantor.Platform.Raylib.Input;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Tests.Window;
using Zantor.Platform.Raylib.Window;

namespace Zantor.Platform.Raylib.Tests.Input;

[Collection(RealWindowCollection.Name)]
public sealed class RaylibInputPollTests
{
    [XWindowFact]
    public void The_window_poller_reads_the_mouse_in_screen_space_with_y_up_and_its_delta_since_the_last_frame()
    {
        Assert.True(VirtualDisplay.Problem == null, VirtualDisplay.Problem);
        string title = "input-" + Guid.NewGuid().ToString("N");
        using var host = VirtualDisplay.OpenWindow(new WindowOptions { Title = title, Width = 320, Height = 240, TargetFrameRate = 0, OpenAudioDevice = false });
        Assert.IsType<RaylibInputPoll>(host.Engine.InputPoll);
        using var display = XDisplayClient.Open();
        nuint window = display.FindWindow(title);
        Assert.NotEqual((nuint)0, window);
        display.Focus(window);
        InputState input = host.Engine.Input;

        display.MovePointer(window, 50, 40);
        // X counts rows from the top and the input state from the bottom: 240 - 40 = 200.
        WindowSmokeTests.RunFramesUntil(host, () => input.Mouse.Position == new Vector2(50, 200));
        Assert.Equal(new Vector2(50, 200), input.Mouse.Position);

        display.MovePointer(window, 100, 120);
        // Waits for any change, not for the expected point, so a wrong position reaches the
        // assertion below. The delta is (100 - 50, 120 - 200) = (50, -80).
        WindowSmokeTests.RunFramesUntil(host, () => input.Mouse.Position != new Vector2(50, 200));
        Pointer mouse = input.Mouse;
        Assert.Equal((PointerPhase.Move, new Vector2(100, 120), new Vector2(50, -80), false), (mouse.Phase, mouse.Position, mouse.Delta, mouse.IsPressed));
        Assert.DoesNotContain(input.Pointers.ToArray(), p => p.Kind == PointerKind.Touch);
    }
}
