using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Support;

/// <summary>A shared list of "name:Callback" events in the order they happened.</summary>
public sealed class CallLog
{
    public List<string> Events { get; } = new();

    public void Add(string e) => Events.Add(e);

    public void Clear() => Events.Clear();
}

/// <summary>A behaviour that writes every life-cycle callback it receives to a call log.</summary>
public class Recorder : Behaviour
{
    public CallLog? Log { get; set; }

    public string Label { get; set; } = "";

    public Action<Recorder>? OnUpdateDo { get; set; }

    public Action<Recorder>? OnStartDo { get; set; }

    public Action<Recorder>? OnAwakeDo { get; set; }

    private string Id => Label.Length > 0 ? Label : SceneObject.Name;

    private void Write(string what) => (Log ?? Shared)?.Add(Id + ":" + what);

    /// <summary>Where recorders write before a test gives them their own log (Awake runs inside AddComponent).</summary>
    [ThreadStatic]
    public static CallLog? Shared;

    protected override void Awake()
    {
        Write("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Write("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Write("Pause(" + paused + ")");

    protected override void OnApplicationQuit() => Write("Quit");
}
