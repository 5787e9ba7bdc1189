/*
 * Connects one scene object to the Lua scripts. GetZTUIObject finds or attaches the wrapper, and
 * the properties find the widgets on first use and remember them in a bit mask. RegListener stores
 * a script function per event type and hooks the widget's event the first time; the hooked On...
 * methods lead to Execute, which looks the function up again and calls it through a prepared
 * closure. Handlers, user data and the child cache live in a ZTUIObjectData made on demand.
 * OnDestroy gives back the trace, the sprite reference, the script functions and the closures.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Script;
using Zantor.Platform.Animation;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

/// <summary>
/// The script-visible wrapper of one UI element: finds the element's widgets once each, relays
/// their events to Lua (first "UIManager.onUIObjectEvent" with the full path and the event type,
/// then the function registered for the event), drops repeated clicks, and offers the scripts
/// lookup, visibility, user data and the content operations.
/// </summary>
public sealed partial class ZTUIObject : Behaviour
{
    /// <summary>
    /// These bits mark in m_bitInitMask which widgets have been looked for, not which were found.
    /// Each has to stay a distinct power of two, or one lookup would mark another as done.
    /// </summary>
    public const int BITMASK_TEXT = 1;
    public const int BITMASK_IMAGE = 2;
    public const int BITMASK_SCROLLBAR = 4;
    public const int BITMASK_LIST = 8;
    public const int BITMASK_SLIDER = 16;
    public const int BITMASK_INPUTFIELD = 32;
    public const int BITMASK_TOGGLE = 64;
    public const int BITMASK_ANIME = 128;
    public const int BITMASK_BUTTON = 256;
    public const int BITMASK_ACTORMODEL = 512;
    public const int BITMASK_SCROLLRECT = 2048;
    public const int BITMASK_ANIMATOR = 4096;
    public const int BITMASK_CANVASGROUP = 8192;
    public const int BITMASK_SCREENSHOT = 16384;
    public const int BITMASK_COMPTABLE = 32768;
    public const int BITMASK_UIFRAME = 65536;
    public const int BITMASK_LOOPSCROLLRECT = 262144;
    public const int BITMASK_POPTEXT = 524288;
    public const int BITMASK_RAWIMAGE = 2097152;
    public const int BITMASK_DYNAMICTEXT = 8388608;
    public const int BITMASK_PAGESCROLLRECT = 16777216;

    /// <summary>The window after a click in which the next click is dropped.</summary>
    public const float ClickRepeatSeconds = 0.3f;

    /// <summary>A click this soon after a long press ended belongs to that press and is dropped.</summary>
    public const float LongPressClickSeconds = 0.1f;

    /// <summary>
    /// Fetched by name for each event; while the scripts do not define it, Execute drops the event,
    /// the registered function included.
    /// </summary>
    public const string EventFunction = "UIManager.onUIObjectEvent";

    /// <summary>
    /// Filled by InitControl; it stays null for an object whose transform is not a rectangle.
    /// </summary>
    private UIRect? m_rectTrans;
    public bool EventRepeatAvoid = true;
    /// <summary>
    /// The unscaled time until which clicks are dropped, that is the last accepted click plus
    /// ClickRepeatSeconds.
    /// </summary>
    private float m_buttonClickTime;
    /// <summary>
    /// Set when a script registers for long presses; while null, OnButtonClick skips its long-press
    /// test.
    /// </summary>
    private ZTUILongPressHandler? m_longPress;
    public bool IsTracing;
    /// <summary>
    /// Zero unless the trace follows a character by id; SetTraceOff passes it to the manager to
    /// remove the entry.
    /// </summary>
    public uint TracingActorID;
    public Vector2 TraceOffset;
    public string? _CacheText;
    /// <summary>
    /// One bit per widget kind, set once that kind has been looked up.
    /// </summary>
    private int m_bitInitMask;
    private Text? m_text;
    private Graphic? m_image;
    private Scrollbar? m_scrollbar;
    private UIList? m_list;
    private Slider? m_slider;
    private InputField? m_inputField;
    private Toggle? m_toggle;
    public ClipPlayer? m_anime;
    private Button? m_button;
    public UIActorModel? m_actorModel;
    private ScrollView? m_scrollRect;
    public StateAnimator? m_animator;
    public CanvasGroup? m_canvasGroup;
    public UIScreenShot? m_screenShot;
    public UIComponentTable? m_compTable;
    public UIFrameAnimation? m_uiFrame;
    private UILoopScrollRect? m_loopScrollRect;
    private UIPopText? m_popText;
    private RawImage? m_rawImage;
    private UIDynamicText? m_dynamicText;
    private UIPageScrollView? m_pageScrollRect;
    /// <summary>
    /// Made on first need through data. Readers use this field with a null test, so asking for a
    /// value does not create the store.
    /// </summary>
    private ZTUIObjectData? m_data;
    /// <summary>
    /// Closures by event type, reused between events so that Execute need not build one each time.
    /// </summary>
    private Dictionary<int, ZTUIEventDispatch.Prepared>? m_prepared;

    // Lookups by kind, each once; a missing component is remembered as none.
    private T? Lookup<T>(ref T? field, int bit) where T : class
    {
        // The bit, not the field, decides whether to search, since null is also a valid answer. A
        // widget added to the object after its first lookup therefore stays unseen.
        if ((m_bitInitMask & bit) == 0)
        {
            field = GetComponent<T>();
            m_bitInitMask |= bit;
        }
        return field;
    }

    public Text? text => Lookup(ref m_text, BITMASK_TEXT);

    /// <summary>The image, or the circle image when there is none.</summary>
    public Graphic? imageGraphic
    {
        get
        {
            if ((m_bitInitMask & BITMASK_IMAGE) == 0)
            {
                m_image = (Graphic?)GetComponent<Image>() ?? null;
                m_bitInitMask |= BITMASK_IMAGE;
            }
            return m_image;
        }
    }

    /// <summary>
    /// Null when the graphic is missing or is not an Image, so the sprite methods that start from
    /// it do nothing then.
    /// </summary>
    public Image? image => imageGraphic as Image;

    /// <summary>
    /// Not remembered like the others: each read searches the components again.
    /// </summary>
    public UICircleImage? circleImage => GetComponent<UICircleImage>();

    public Scrollbar? scrollbar => Lookup(ref m_scrollbar, BITMASK_SCROLLBAR);

    public UIList? list => Lookup(ref m_list, BITMASK_LIST);

    public Slider? slider => Lookup(ref m_slider, BITMASK_SLIDER);

    public InputField? inputField => Lookup(ref m_inputField, BITMASK_INPUTFIELD);

    public Toggle? toggle => Lookup(ref m_toggle, BITMASK_TOGGLE);

    public ClipPlayer? anime => Lookup(ref m_anime, BITMASK_ANIME);

    public Button? button => Lookup(ref m_button, BITMASK_BUTTON);

    public UIActorModel? actorModel => Lookup(ref m_actorModel, BITMASK_ACTORMODEL);

    public ScrollView? scrollRect => Lookup(ref m_scrollRect, BITMASK_SCROLLRECT);

    public StateAnimator? animator => Lookup(ref m_animator, BITMASK_ANIMATOR);

    public CanvasGroup? canvasGroup => Lookup(ref m_canvasGroup, BITMASK_CANVASGROUP);

    public UIScreenShot? screenShot => Lookup(ref m_screenShot, BITMASK_SCREENSHOT);

    public UIComponentTable? compTable => Lookup(ref m_compTable, BITMASK_COMPTABLE);

    public UIFrameAnimation? uiFrame => Lookup(ref m_uiFrame, BITMASK_UIFRAME);

    public UILoopScrollRect? loopScrollRect => Lookup(ref m_loopScrollRect, BITMASK_LOOPSCROLLRECT);

    public UIPopText? popText => Lookup(ref m_popText, BITMASK_POPTEXT);

    public RawImage? rawImage => Lookup(ref m_rawImage, BITMASK_RAWIMAGE);

    public UIDynamicText? dynamicText => Lookup(ref m_dynamicText, BITMASK_DYNAMICTEXT);

    public UIPageScrollView? pageScrollRect => Lookup(ref m_pageScrollRect, BITMASK_PAGESCROLLRECT);

    public ZTUIObjectData data => m_data ??= new ZTUIObjectData();

    public UIRect? rectTrans
    {
        get
        {
            // Lets the rectangle be read before Start has run.
            InitControl();
            return m_rectTrans;
        }
    }

    public ZTUILongPressHandler? LongPressHandler => m_longPress;

    /// <summary>
    /// The two platforms form one pattern after "is", so the HasCurrent test guards both.
    /// </summary>
    private static bool IsDesktopPlatform =>
        Engine.HasCurrent && Engine.Current.App.Platform is RunningPlatform.WindowsPlayer or RunningPlatform.WindowsEditor;

    /// <summary>
    /// Finds or adds the wrapper, so a scene object that already has one keeps it along with its
    /// handlers and cache. A null or destroyed transform gives null, which lets callers chain
    /// lookups without testing.
    /// </summary>
    public static ZTUIObject? GetZTUIObject(Transform? t)
    {
        if (t == null || t.IsDestroyed) return null;
        var existing = t.SceneObject.GetComponent<ZTUIObject>();
        if (existing != null) return existing;
        var added = t.SceneObject.AddComponent<ZTUIObject>();
        // Called here because Start may come later, while the caller uses the wrapper right away.
        added.InitControl();
        return added;
    }

    protected override void Start() => InitControl();

    public void InitControl()
    {
        // Start, the rectTrans getter and GetZTUIObject all come here; once the rectangle is known
        // the rest is skipped.
        if (m_rectTrans != null) return;
        // A UI object without a rectangle keeps its plain transform: the toolkit places only rectangles.
        m_rectTrans = Transform as UIRect;
        // Desktop players keep a list of input fields in the manager; OnDestroy takes the field
        // out again under the same condition.
        if (IsDesktopPlatform && GetComponent<InputField>() is { } field) ZTUIManager.Instance.AddInputField(field);
    }

    protected override void OnDestroy()
    {
        if (IsDesktopPlatform && GetComponent<InputField>() is { } field) ZTUIManager.Instance.RemoveInputField(field);
        SetTraceOff();
        // Detaches running sprite loads as well, so none delivers to a destroyed object.
        ReleaseSprite();
        m_data?.Release();
        // With the store gone, a late event finds no handlers and Execute returns at once.
        m_data = null;
        ReleasePrepared();
    }

    // ---------------- events ----------------

    public void RegListener(int type, LuaFunctionRef? function)
    {
        // A null function is ignored and does not remove a handler registered earlier.
        if (function == null) return;
        var handlers = data.handlers ??= new Dictionary<int, LuaFunctionRef>();
        // The widget is hooked for the first function of a type only; a second hook would run the
        // script twice per event. A later function just replaces the stored one, whose reference
        // is disposed, and Execute picks up the new one.
        if (!handlers.ContainsKey(type)) Attach(type);
        else handlers[type].Dispose();
        handlers[type] = function;
    }

    /// <summary>
    /// Hooks the source of an event type. If the widget is missing nothing is hooked, though the
    /// function stays stored and HasHandler answers true.
    /// </summary>
    private void Attach(int type)
    {
        // Types 0 to 16 come through relay components on the scene object; the types below come
        // from a widget's own event.
        if (type is >= 0 and <= 16)
        {
            ZTUIEventRelays.Add(SceneObject, (EventTriggerType)type);
            return;
        }
        switch ((EventTriggerType)type)
        {
            case EventTriggerType.EditEnd:
                inputField?.OnEndEdit.AddListener(OnEditEnd);
                break;
            case EventTriggerType.ToggleValueChanged:
                toggle?.OnValueChanged.AddListener(OnToggleValueChanged);
                break;
            case EventTriggerType.ScrollbarValueChanged:
                scrollbar?.OnValueChanged.AddListener(OnScrollbarValueChanged);
                break;
            case EventTriggerType.SliderValueChanged:
                slider?.OnValueChanged.AddListener(OnSliderValueChanged);
                break;
            case EventTriggerType.ButtonClick:
                button?.OnClick.AddListener(OnButtonClick);
                break;
            case EventTriggerType.ScrollRectValueChanged:
                // An element may scroll by either kind of view, so both are hooked to the same
                // method.
                scrollRect?.OnValueChanged.AddListener(OnScrollRectValueChanged);
                loopScrollRect?.onValueChanged.AddListener(OnScrollRectValueChanged);
                break;
            case EventTriggerType.LoopSetData:
                // An assignment, not an added listener: the list holds one such callback, and this
                // replaces the one before.
                if (list != null) list.onLoopSetData = OnLoopSetData;
                break;
            case EventTriggerType.LongPress:
                // An existing handler is reused, so the object does not gain a second one. Keeping
                // it in m_longPress also switches on the click test in OnButtonClick.
                m_longPress = GetComponent<ZTUILongPressHandler>() ?? SceneObject.AddComponent<ZTUILongPressHandler>();
                m_longPress.uiobject = this;
                break;
        }
    }

    /// <summary>
    /// The closures hold script references and need an explicit dispose; setting the field to null
    /// makes a second call do nothing.
    /// </summary>
    private void ReleasePrepared()
    {
        if (m_prepared == null) return;
        foreach (var p in m_prepared.Values) p.Dispose();
        m_prepared = null;
    }

    /// <summary>
    /// Reads m_data directly, so asking does not create the store; the comparison with true turns a
    /// missing store into false.
    /// </summary>
    public bool HasHandler(int type) => m_data?.handlers?.ContainsKey(type) == true;

    public void SetEventRepeatAvoid(bool avoid) => EventRepeatAvoid = avoid;

    public void RegisterScrollRectOnValueListener(LuaFunctionRef? function)
    {
        if (scrollRect is not { } scroll || function == null) return;
        // Clears the view's whole listener list, so repeated calls leave one listener. The
        // function gets this object, x and y directly, without passing through Execute or the
        // relay.
        scroll.OnValueChanged.RemoveAllListeners();
        scroll.OnValueChanged.AddListener(v => CallProtected(function, L =>
        {
            L.PushNumber(v.X);
            L.PushNumber(v.Y);
            return 2;
        }));
    }

    /// <summary>Tells the scripts of an event of this object; only events with a registered function are told:
    /// first the relay with the object's path and the event type, then the function with the object and the event's values.</summary>
    public void Execute(int type, object?[]? arguments)
    {
        // Looked up at the time of the event, so a function replaced since the hook was set is the
        // one called.
        if (m_data?.handlers is not { } handlers || !handlers.TryGetValue(type, out var function)) return;
        var relay = ZTLuaScriptManager.Instance.GetLuaFunction(EventFunction);
        if (relay == null || !function.IsValid) return;
        var vm = function.VM;
        var L = vm.State;
        // Room for the closure's making (the factory, the relay, the path, the type, the handler, the object) and its call.
        if (!L.CheckStack(10))
        {
            ZTGame.ErrorInfo("{0}", "Lua stack overflow");
            return;
        }
        // Remembered so that the stack can be put back if something other than a script error
        // interrupts the call.
        int top = L.Top;
        try
        {
            // Counted before anything is pushed, because the closure is prepared for a given
            // number of values.
            int values = ValueCount(type, arguments);
            var prepared = m_prepared?.GetValueOrDefault(type);
            var current = ZTUIEventDispatch.Prepare(prepared, this, type, values, relay, function);
            // Stored only when Prepare gave a different closure from the one kept; usual repeats
            // write nothing.
            if (!ReferenceEquals(prepared, current)) (m_prepared ??= new Dictionary<int, ZTUIEventDispatch.Prepared>())[type] = current;
            // The order is fixed: Begin, then the values, then Finish with their count.
            current.Closure.Begin();
            int count = PushArguments(L, type, arguments);
            // The call leaves the stack as it found it, also when the scripts fail.
            current.Closure.Finish(L, count);
        }
        catch (LuaScriptException e)
        {
            ZTGame.ErrorInfo("{0}", e.Message);
        }
        catch
        {
            // A failure outside the scripts can leave half-pushed values behind; the stack is
            // restored before the exception goes on to the caller.
            L.Top = top;
            throw;
        }
    }

    /// <summary>Calls a script function with this object and the pushed values; errors are logged, and so is a stack
    /// without room, which drops the call (a Lua error raised here would jump over managed frames).</summary>
    private void CallProtected(LuaFunctionRef function, Func<LuaState, int>? push, bool withObject = true)
    {
        var vm = function.VM;
        var L = vm.State;
        // Room for the function, the object and the pushed values is secured before the first
        // push.
        if (!L.CheckStack(7))
        {
            ZTGame.ErrorInfo("{0}", "Lua stack overflow");
            return;
        }
        int top = L.Top;
        try
        {
            function.Begin();
            if (withObject) vm.WrappedClasses.Push(L, this);
            // The callback must return exactly the number of values it pushed, as the call takes
            // its arguments by that count. With the object and two numbers, Finish gets 3.
            int count = push?.Invoke(L) ?? 0;
            function.Finish(L, (withObject ? 1 : 0) + count);
        }
        catch (LuaScriptException e)
        {
            ZTGame.ErrorInfo("{0}", e.Message);
        }
        finally
        {
            L.Top = top;
        }
    }

    /// <summary>How many values <see cref="PushArguments"/> pushes after the object.</summary>
    private static int ValueCount(int type, object?[]? arguments)
    {
        // The cases here have to match those of PushArguments in condition and number; a case
        // changed in one must be changed in the other, or the closure is prepared for the wrong
        // count.
        if (arguments is not { Length: > 0 }) return 0;
        return (EventTriggerType)type switch
        {
            EventTriggerType.PointerClick when arguments[0] is PointerEventData => 2,
            EventTriggerType.Drag when arguments[0] is PointerEventData => 2,
            EventTriggerType.Scroll when arguments[0] is PointerEventData => 2,
            EventTriggerType.RichTextClick when arguments.Length > 1 && arguments[1] is PointerEventData => 3,
            EventTriggerType.LoopSetData when arguments.Length > 1 && arguments[0] is SceneObject => 2,
            _ => 0,
        };
    }

    /// <summary>
    /// Pushes the event's values and returns their count. Events without arguments, or with
    /// arguments of another kind, push nothing, and the function then gets the object alone.
    /// </summary>
    private static int PushArguments(LuaState L, int type, object?[]? arguments)
    {
        if (arguments is not { Length: > 0 }) return 0;
        switch ((EventTriggerType)type)
        {
            case EventTriggerType.PointerClick when arguments[0] is PointerEventData click:
                // Scripts get the position in UI coordinates, not the raw screen point.
                var p = ZTUIManager.Instance.GetUIPosByScreenPos(click.Position);
                L.PushNumber(p.X);
                L.PushNumber(p.Y);
                return 2;
            case EventTriggerType.Drag when arguments[0] is PointerEventData drag:
                L.PushNumber(drag.Delta.X);
                L.PushNumber(drag.Delta.Y);
                return 2;
            // The wheel's turn, so a script can page or step by it.
            case EventTriggerType.Scroll when arguments[0] is PointerEventData wheel:
                L.PushNumber(wheel.ScrollDelta.X);
                L.PushNumber(wheel.ScrollDelta.Y);
                return 2;
            case EventTriggerType.RichTextClick when arguments.Length > 1 && arguments[1] is PointerEventData link:
                // Something other than a string becomes an empty one, so the count stays 3.
                L.PushString(arguments[0] as string ?? "");
                var q = ZTUIManager.Instance.GetUIPosByScreenPos(link.Position);
                L.PushNumber(q.X);
                L.PushNumber(q.Y);
                return 3;
            case EventTriggerType.LoopSetData when arguments.Length > 1 && arguments[0] is SceneObject cell:
                // The cell goes to the script as a UI object, wrapped here if it has no wrapper
                // yet, followed by its index.
                ZTLuaScriptManager.Instance.VM!.WrappedClasses.Push(L, GetZTUIObject(cell.Transform));
                L.PushNumber(Convert.ToInt32(arguments[1]));
                return 2;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Zero without a running engine, so the click code can still be called then.
    /// </summary>
    private static float Now => Engine.HasCurrent ? Engine.Current.Clock.UnscaledTime : 0f;

    /// <summary>Drops the click that ends a long press and, with <see cref="EventRepeatAvoid"/>, clicks within the
    /// repeat window. Both windows run on unscaled time, so a paused game (time scale 0) does not lock its buttons.</summary>
    public void OnButtonClick()
    {
        float now = Now;
        // EndTime above 0 means a long press has ended. If it ended at 10.00, a click at 10.05 is
        // dropped and one at 10.20 goes through.
        if (m_longPress != null && m_longPress.EndTime > 0 && now - m_longPress.EndTime < LongPressClickSeconds) return;
        // After a click at 5.0 the window lasts until 5.3: one at 5.2 is dropped, one at 5.4 is
        // accepted. A dropped click returns here and so does not extend the window.
        if (EventRepeatAvoid && now < m_buttonClickTime) return;
        Execute((int)EventTriggerType.ButtonClick, null);
        // Counted from the time taken at the start of the click, so a slow script does not
        // lengthen the window. It is also set while EventRepeatAvoid is off, so switching it on
        // takes effect for the click just made.
        m_buttonClickTime = now + ClickRepeatSeconds;
    }

    /// <summary>
    /// The new value is not handed to the script, which can read it from the object with GetText;
    /// the toggle and slider events below work alike.
    /// </summary>
    public void OnEditEnd(string value) => Execute((int)EventTriggerType.EditEnd, null);

    public void OnToggleValueChanged(bool value) => Execute((int)EventTriggerType.ToggleValueChanged, null);

    public void OnScrollbarValueChanged(float value) => Execute((int)EventTriggerType.ScrollbarValueChanged, null);

    public void OnSliderValueChanged(float value) => Execute((int)EventTriggerType.SliderValueChanged, null);

    public void OnScrollRectValueChanged(Vector2 value) => Execute((int)EventTriggerType.ScrollRectValueChanged, null);

    public void OnRickTextClick(string link, PointerEventData data) => Execute((int)EventTriggerType.RichTextClick, [link, data]);

    public void OnLoopSetData(SceneObject cell, int index) => Execute((int)EventTriggerType.LoopSetData, [cell, index]);

    // ---------------- user data ----------------

    public void SetUserData(object? value)
    {
        // The object owns a disposable value and frees it when another takes its place. Setting
        // the same reference again must not dispose it, as it stays in use.
        if (!ReferenceEquals(data.objUserData, value)) (data.objUserData as IDisposable)?.Dispose();
        data.objUserData = value;
    }

    public object? GetUserData() => m_data?.objUserData;

    public void SetUserDataNumber(double value) => data.dUserDataNumber = value;

    /// <summary>
    /// Reads without creating the store; an object that was given no number answers 0.
    /// </summary>
    public double GetUserDataNumber() => m_data?.dUserDataNumber ?? 0;

    public void SetUserDataUInt64(ulong value) => data.ulUserData = value;

    public ulong GetUserDataUInt64() => m_data?.ulUserData ?? 0;

    // ---------------- lookup and hierarchy ----------------

    /// <summary>By name hash through the object's cache (a miss is remembered), then the component table, then a
    /// depth-first search. While the fixed-string mode is on, the name is the shared name buffer.</summary>
    public ZTUIObject? FindChildEX(string? name)
    {
        int key = ZTUIManager.GetStringHashCode(name);
        var cache = data.childCache ??= new Dictionary<int, ZTUIObject?>();
        // A cached answer is returned as it stands, so children added, renamed or removed after
        // the first lookup do not change it.
        if (cache.TryGetValue(key, out var cached)) return cached;
        Transform? found;
        // An object with a component table asks the table alone; the search through the tree
        // serves objects without one.
        if (compTable is { } table)
            found = LuaFixedString.FixedStringWork ? table.GetCompByName(LuaFixedString.Current) : table.GetCompByName(name);
        else
            found = ZTUIManager.FindObject(Transform, name, true);
        var result = GetZTUIObject(found);
        cache[key] = result;
        return result;
    }

    public ZTUIObject? FindChild(string? name) => FindChildEX(name);

    /// <summary>
    /// Walks the path anew on each call and does not use the child cache.
    /// </summary>
    public ZTUIObject? FindChildPath(string? path) => GetZTUIObject(ZTUIManager.FindObjectPath(Transform, path));

    /// <summary>
    /// Adds a wrapper to the parent if it has none; at the root the result is null.
    /// </summary>
    public ZTUIObject? GetParent() => GetZTUIObject(Transform.Parent);

    public string GetName() => SceneObject.Name;

    public string GetFullPath() => ZTUIManager.GetObjectFullPath(Transform);

    /// <summary>
    /// The local placement is kept, so the element moves with its new parent; a null parent
    /// detaches it.
    /// </summary>
    public void SetParent(ZTUIObject? parent) => Transform.SetParent(parent?.Transform, keepWorldPlacement: false);

    public void BringToFront() => Transform.SetAsLastSibling();

    public void BringToBack() => Transform.SetAsFirstSibling();

    public void SetAllChildActive(bool active)
    {
        // Works on a copy of the child list, since switching a child can run code that changes the
        // hierarchy. Grandchildren keep their own flags.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(active);
    }

    // ---------------- visibility and state ----------------

    public void SetActive(bool active)
    {
        // Skips the call when the flag already has the wanted value.
        if (SceneObject.ActiveSelf != active) SceneObject.SetActive(active);
    }

    public bool IsActive() => SceneObject.ActiveSelf;

    public bool IsActiveInHierarchy() => SceneObject.ActiveInHierarchy;

    /// <summary>Without a canvas group: the active flag. With one: alpha, ray-cast blocking and the hidden layer.</summary>
    public void SetVisible(bool visible)
    {
        if (canvasGroup is not { } group)
        {
            SetActive(visible);
            return;
        }
        // Judged by the layer, not by alpha. SetVisible(true) on an object already visible thus
        // leaves an alpha set through SetCanvasAlpha alone.
        if (IsVisible() == visible) return;
        group.Alpha = visible ? 1 : 0;
        group.BlocksRaycasts = visible;
        SceneObject.Layer = visible ? ZantorDefine.LayerUI : ZantorDefine.LayerHidden;
    }

    /// <summary>
    /// With a canvas group hiding is done by layer while the object stays active, so the active
    /// flag says nothing here; without one the flag is the answer.
    /// </summary>
    public bool IsVisible() => canvasGroup != null ? SceneObject.Layer != ZantorDefine.LayerHidden : SceneObject.ActiveSelf;

    public bool IsCanvasGroup() => canvasGroup != null;

    public void SetCanvasAlpha(float alpha)
    {
        if (canvasGroup is { } group) group.Alpha = alpha;
    }

    public float GetCanvasAlpha() => canvasGroup?.Alpha ?? 1f;

    public void SetInteractable(bool interactable)
    {
        if (button != null) button.Interactable = interactable;
        if (toggle != null) toggle.Interactable = interactable;
        // Also takes the graphic out of ray casts, so pointer events can reach what lies behind;
        // SetEnabled leaves that as it is but covers the scroll views.
        if (imageGraphic != null) imageGraphic.RaycastTarget = interactable;
    }

    public void SetEnabled(bool enabled)
    {
        if (button != null) button.Interactable = enabled;
        if (toggle != null) toggle.Interactable = enabled;
        if (scrollRect != null) scrollRect.Enabled = enabled;
        if (loopScrollRect != null) loopScrollRect.Enabled = enabled;
    }

    public bool GetEnabled()
    {
        // The first widget present answers, in the order button, toggle, scroll view, loop view.
        // SetEnabled sets them all alike, and an object with none of them counts as enabled.
        if (button != null) return button.Interactable;
        if (toggle != null) return toggle.Interactable;
        if (scrollRect != null) return scrollRect.Enabled;
        if (loopScrollRect != null) return loopScrollRect.Enabled;
        return true;
    }

    /// <summary>
    /// Looks from the object upwards and changes one view, the nearest of its kind. A loop view
    /// anywhere above is preferred to a plain scroll view, even a closer one, because the first
    /// pass runs to the root before the second begins. False means neither was found.
    /// </summary>
    public bool UnlockScrollrect(bool unlock)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UILoopScrollRect>() is { } loop)
            {
                loop.SetScrollDisable(unlock);
                return true;
            }
        }
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { } scroll)
            {
                scroll.Enabled = unlock;
                return true;
            }
        }
        return false;
    }
}
