/*
 * Stands in for the Java side so tests can script its answers and read back what was asked. Calls
 * on a FakeJavaObject are recorded first and then answered from its table, while static calls are
 * listed on the bridge and hand back the shared Common object.
 */
using Zantor.Platform.Device;

namespace Zantor.Client.Tests.Support;

/// <summary>A scriptable Java side: answers by method name and records every call.</summary>
public sealed class FakeJavaBridge : IJavaBridge
{
    public FakeJavaObject Activity { get; } = new("activity");

    public FakeJavaObject Common { get; } = new("common");

    public bool Attached { get; private set; }

    public List<string> StaticCalls { get; } = new();

    public void AttachCurrentThread() => Attached = true;

    public IJavaObject GetCurrentActivity() => Activity;

    public IJavaObject CallStaticObject(string className, string method, params object?[] args)
    {
        // The arguments are neither recorded nor used, and Common comes back whatever the class or
        // method.
        StaticCalls.Add(className + "." + method);
        return Common;
    }
}

public sealed class FakeJavaObject : IJavaObject
{
    private readonly Dictionary<string, Func<object?[], object?>> m_answers = new();

    public FakeJavaObject(string name) => Name = name;

    public string Name { get; }

    /// <summary>Every call as "method(arg, arg)".</summary>
    public List<string> Calls { get; } = new();

    public FakeJavaObject Answer(string method, Func<object?[], object?> answer)
    {
        m_answers[method] = answer;
        return this;
    }

    public FakeJavaObject Answer(string method, object? value) => Answer(method, _ => value);

    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <summary>
    /// An answer of another type counts as none: an int 5 asked for as long gives 0, as an
    /// unscripted method does.
    /// </summary>
    public T? Call<T>(string method, params object?[] args) => Invoke(method, args) is T value ? value : default;

    private object? Invoke(string method, object?[] args)
    {
        // Recording comes before the answer runs, so a call whose answer throws is still listed. A
        // null argument shows as empty text.
        Calls.Add(method + "(" + string.Join(", ", args.Select(a => a is bool b ? (b ? "true" : "false") : Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))) + ")");
        return m_answers.TryGetValue(method, out var answer) ? answer(args) : null;
    }
}
