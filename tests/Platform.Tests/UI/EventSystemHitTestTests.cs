/*
 * Checks that TouchGestures, given an EventSystemHitTest, marks each finger as over the UI or not
 * at the moment it goes down.
 */
using System.Numerics;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.Tests.UI;

public sealed class EventSystemHitTestTests
{
    [Fact]
    public void A_finger_on_a_ui_image_is_over_the_ui_and_one_beside_it_is_not()
    {
        var f = new UIFixture();
        f.AddImage("button", null, Vector2.Zero, new Vector2(40, 20), Color.White);
        var gestures = f.Host.Engine.AddSystem(new TouchGestures { UIHitTest = new EventSystemHitTest() });
        var downs = new List<(bool Started, bool Over)>();
        gestures.FingerDown += finger => downs.Add((finger.StartedOverGui, finger.IsOverGui));
        f.Frame();
        // The image spans -20..20 across, so the finger at 0 hits it and the one at 60 misses.
        // Each touch has its own input frame, which fixes their order in the list.
        f.Input.Frame().TouchDown(0, UIFixture.Screen(0, 0));
        f.Input.Frame().TouchDown(1, UIFixture.Screen(60, 0));
        f.Frame();
        f.Frame();
        Assert.Equal([(true, true), (false, false)], downs);
    }
}
