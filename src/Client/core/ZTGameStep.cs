namespace Zantor.Client.Core;

/// <summary>
/// One named call of the start-up or of the main loop. The sequences are tables of these, so their
/// order can be read, and each call is announced by name before it runs.
/// A group runs its steps inside a guard of its own: a failure is logged with the group's message
/// and the steps after the group still run.
/// </summary>
public sealed class ZTGameStep
{
    private static readonly ZTDefaultLog s_noSinkYet = new();

    private readonly Action? m_run;

    public ZTGameStep(string name, Action run)
    {
        Name = name;
        m_run = run;
        Steps = Array.Empty<ZTGameStep>();
    }

    private ZTGameStep(string name, string guardMessage, ZTGameStep[] steps)
    {
        Name = name;
        GuardMessage = guardMessage;
        Steps = steps;
    }

    public string Name { get; }

    /// <summary>The ERROR line of a group's own guard, "{0}" standing for the exception.</summary>
    public string? GuardMessage { get; }

    /// <summary>The steps of a group, in order; empty for a single call.</summary>
    public IReadOnlyList<ZTGameStep> Steps { get; }

    public bool IsGroup => GuardMessage != null;

    public static ZTGameStep Guarded(string name, string guardMessage, params ZTGameStep[] steps) =>
        new(name, guardMessage, steps);

    /// <summary>Runs the step; <paramref name="announce"/> hears the name of every single call first.</summary>
    public void Run(Action<string>? announce)
    {
        if (!IsGroup)
        {
            announce?.Invoke(Name);
            m_run!();
            return;
        }
        RunGuarded(GuardMessage!, () =>
        {
            foreach (var step in Steps) step.Run(announce);
        });
    }

    /// <summary>Runs <paramref name="body"/>; an exception that escapes it becomes one ERROR line,
    /// <paramref name="message"/> with "{0}" replaced by the exception's whole text (on the console
    /// while the log manager has no sink).</summary>
    public static void RunGuarded(string message, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            var logs = ZTLogManager.Instance;
            // Before the log manager has a sink (the platform bridge failed ahead of it) the failure
            // would reach no one: it goes to the console instead.
            if (logs.Logs.Count == 0) s_noSinkYet.LogError(message, e.ToString());
            else logs.LogError(message, e.ToString());
        }
    }

    /// <summary>The names of the single calls, groups unfolded, in run order.</summary>
    public static IEnumerable<string> CallNames(IEnumerable<ZTGameStep> steps) =>
        steps.SelectMany(s => s.IsGroup ? CallNames(s.Steps) : new[] { s.Name });
}
