/*
 * Three gesture handlers pass taps, presses and releases to the scripts through
 * ZTLuaScriptManager, while Update polls the same gestures object for the drag movement. Init has
 * to run first: until then there is no gestures object, so no handler is attached and the polling
 * returns at once. Init, Reset, Release and the test reset share Unsubscribe, which keeps a
 * handler from being attached twice. The polling sets the joystick direction and working flag; the
 * horizontal and vertical axis values are separate state that it neither reads nor writes.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.UI;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.World;

/// <summary>
/// Turns touches into game input: reports touches on UI elements and on the open screen to the
/// scripts, and while the drag switch is on hands the main character the world-space movement of the
/// touching fingers' centre each frame. The touches come from the engine's touch gestures; whether a
/// finger is over the UI is asked of the running UI event system.
/// </summary>
public sealed class ZTInputManager : ZTSingleton<ZTInputManager>
{
    public const string OnScreenClick = "UIManager.onScreenClick";
    public const string OnUITouchEvent = "UIManager.onUITouchEvent";
    public const string OnFingerDownName = "UIManager.onFingerDown";
    public const string OnTouchUp = "UIManager.onTouchUp";
    public const string OnFingerUpName = "UIManager.onFingerUp";

    public bool CanMoveByJoystick;
    public float dragDistance;
    private readonly List<SceneObject> tempRaycastResults = new();
    /// <summary>
    /// The last movement that was not zero. It is kept when the fingers come to rest, so only
    /// m_bJoystickWork tells whether it is current.
    /// </summary>
    private Vector2 m_vecJoystickDir;
    private bool m_bJoystickWork;
    private float m_fHorizontalValue;
    private float m_fVerticalValue;
    private TouchGestures? m_Gestures;
    /// <summary>
    /// The constructor makes these delegates once, so attaching and detaching use the same
    /// instances.
    /// </summary>
    private readonly Action<Finger> m_OnTap;
    private readonly Action<Finger> m_OnDown;
    private readonly Action<Finger> m_OnUp;

    public ZTInputManager()
    {
        m_OnTap = OnFingerTap;
        m_OnDown = OnFingerDown;
        m_OnUp = OnFingerUp;
    }

    /// <summary>The gestures listened to; those of the engine running at <see cref="Init"/>.</summary>
    public TouchGestures? Gestures => m_Gestures;

    public Vector2 JoystickDir => m_vecJoystickDir;

    public void Init()
    {
        // Each Init turns dragging off; it has to be switched on again afterwards.
        CanMoveByJoystick = false;
        // Must come before m_Gestures is replaced, since the handlers on the old object could not
        // be reached afterwards. If the same object is found again, skipping this would run each
        // handler twice per touch.
        Unsubscribe();
        var engine = Engine.Current;
        m_Gestures = engine.GetSystem<TouchGestures>() ?? engine.AddSystem(new TouchGestures());
        // A hit test that is already set is kept.
        m_Gestures.UIHitTest ??= new EventSystemHitTest();
        m_Gestures.FingerTap += m_OnTap;
        m_Gestures.FingerDown += m_OnDown;
        m_Gestures.FingerUp += m_OnUp;
    }

    public void Update() => UpdateJoystick();

    public void UpdateJoystick()
    {
        if (!CanMoveByJoystick || m_Gestures == null) return;
        var camera = ZTCameraManager.Instance.mainCamera;
        if (camera == null) return;
        // Both centres go through the same camera, so the difference is in world units: from (1,
        // 2) to (1.5, 2) gives a delta of (0.5, 0).
        Vector3 last = camera.ScreenToWorldPoint(new Vector3(m_Gestures.GetLastScreenCenter(), 0f));
        Vector3 now = camera.ScreenToWorldPoint(new Vector3(m_Gestures.GetScreenCenter(), 0f));
        var delta = new Vector2(now.X - last.X, now.Y - last.Y);
        if (delta.X != 0f || delta.Y != 0f)
        {
            m_vecJoystickDir = delta;
            m_bJoystickWork = true;
            CharacterManager.Instance.GetMainCharacter()?.MoveByJoystick(delta.X, delta.Y);
            return;
        }

        // Reached when the centre did not move, so fingers held still end the movement just as
        // lifted ones do. The flag lets the stop run once, in the first still frame after a drag.
        if (m_bJoystickWork && CharacterManager.Instance.GetMainCharacter() is { } main && main.GetJoystickActive()) main.StopJoystick();
        m_bJoystickWork = false;
    }

    public bool IsJoystickWork() => m_bJoystickWork;

    /// <summary>
    /// Looks at the axis values, not at the polled drag, so it can differ from IsJoystickWork.
    /// </summary>
    public bool IsJoystickWorkRealtime() => m_fHorizontalValue != 0f || m_fVerticalValue != 0f;

    public Vector3 GetJoystickMoveDir() => Vector3.Zero;

    public void ResetJoystickAxis()
    {
        m_fHorizontalValue = 0f;
        m_fVerticalValue = 0f;
        dragDistance = 0f;
    }

    public void SetHorizontalValue(float value) => m_fHorizontalValue = value;

    public void SetVerticalValue(float value) => m_fVerticalValue = value;

    public void Reset() => Unsubscribe();

    public void Release() => Unsubscribe();

    public void OnFingerTap(Finger finger)
    {
        // A tap that began on the UI or is over it now does not count as a click on the open
        // screen.
        if (finger.StartedOverGui || finger.IsOverGui) return;
        Vector2 pos = ZTUIManager.Instance.GetUIPosByScreenPos(finger.ScreenPosition);
        ZTLuaScriptManager.Instance.CallLuaFunction(OnScreenClick, pos.X, pos.Y);
    }

    public void OnFingerDown(Finger finger)
    {
        var ui = ZTUIManager.Instance;
        // The raycast decides the UI report, while the finger's own flags decide the open-screen
        // report below; the two checks are independent.
        if (ui.HasEventSystem && FirstHit(finger.ScreenPosition) is { } hit)
        {
            Vector2 pos = ui.GetUIPosByScreenPos(finger.ScreenPosition);
            ZTLuaScriptManager.Instance.CallLuaFunctionWith(OnUITouchEvent, ui.GetObjectFullPath(hit), pos.X, pos.Y, ui.IsInteractable(hit));
        }

        if (finger.StartedOverGui || finger.IsOverGui) return;
        ZTLuaScriptManager.Instance.CallLuaFunction(OnFingerDownName);
        PlatformConsole.WriteLine("  FingerDown  ");
    }

    public void OnFingerUp(Finger finger)
    {
        var ui = ZTUIManager.Instance;
        // Names the element under the finger at release, which need not be the one that was
        // pressed.
        if (ui.HasEventSystem && FirstHit(finger.ScreenPosition) is { } hit)
            ZTLuaScriptManager.Instance.CallLuaFunction(OnTouchUp, ui.GetObjectFullPath(hit));
        if (CharacterManager.Instance.IsCheckCollision) ZTLuaScriptManager.Instance.CallLuaFunction(OnFingerUpName);
        PlatformConsole.WriteLine("  FingerUp  ");
    }

    /// <summary>Not subscribed anywhere: the axis values from a finger's drag off the UI.</summary>
    public void OnFingerDrag(Finger finger)
    {
        if (finger.StartedOverGui || finger.IsOverGui) return;
        Vector2 delta = finger.ScreenDelta;
        m_fHorizontalValue = delta.X;
        m_fVerticalValue = delta.Y;
        // The length of the delta: (3, 4) gives 5.
        dragDistance = delta.Length();
    }

    private SceneObject? FirstHit(Vector2 screen)
    {
        ZTUIManager.Instance.RaycastAll(screen, tempRaycastResults);
        // The first entry in the order RaycastAll delivers, or null when nothing was hit.
        return tempRaycastResults.Count > 0 ? tempRaycastResults[0] : null;
    }

    private void Unsubscribe()
    {
        // Null before the first Init, when there is nothing to detach. The object itself is kept
        // afterwards; only the handlers go.
        if (m_Gestures == null) return;
        m_Gestures.FingerTap -= m_OnTap;
        m_Gestures.FingerDown -= m_OnDown;
        m_Gestures.FingerUp -= m_OnUp;
    }

    protected override void OnResetForTests() => Unsubscribe();
}
