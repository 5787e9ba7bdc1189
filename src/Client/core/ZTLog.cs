using System.Globalization;
using Zantor.Platform.Diagnostics;

namespace Zantor.Client.Core;

/// <summary>One log sink. Each sink builds its own line from level, format and arguments.</summary>
public abstract class ZTLog
{
    public enum ZTLogLevel
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    public static readonly string[] LevelString = { "INFO", "WARN", "ERROR" };

    public abstract bool Init();

    public abstract void Release();

    protected internal abstract void Log(string line);

    public virtual void UploadLog(bool all) { }

    public void Log(ZTLogLevel level, string strFormat, object?[]? args)
    {
        Log(BuildLine(level, strFormat, args, DateTime.Now));
    }

    public void LogInfo(string strFormat, params object?[]? args) => Log(ZTLogLevel.Info, strFormat, args);

    public void LogWarn(string strFormat, params object?[]? args) => Log(ZTLogLevel.Warning, strFormat, args);

    public void LogError(string strFormat, params object?[]? args) => Log(ZTLogLevel.Error, strFormat, args);

    /// <summary>"yyyy/MM/dd HH:mm:ss: LEVEL: text"; the text is only formatted when arguments are given.</summary>
    public static string BuildLine(ZTLogLevel level, string strFormat, object?[]? args, DateTime now)
    {
        string text = args is { Length: > 0 } ? FormatText(strFormat, args) : strFormat;
        var b = new System.Text.StringBuilder(text.Length + 32);
        AppendDigits(b, now.Year, 4).Append('/');
        AppendDigits(b, now.Month, 2).Append('/');
        AppendDigits(b, now.Day, 2).Append(' ');
        AppendDigits(b, now.Hour, 2).Append(':');
        AppendDigits(b, now.Minute, 2).Append(':');
        AppendDigits(b, now.Second, 2);
        b.Append(": ").Append(LevelString[(int)level]).Append(": ").Append(text);
        return b.ToString();
    }

    /// <summary>A format that does not fit its arguments is the caller's fault; the raw format and the
    /// arguments are written instead of throwing out of the logger.</summary>
    internal static string FormatText(string strFormat, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, strFormat, args);
        }
        catch (FormatException)
        {
            return strFormat + " [" + string.Join(", ", args) + "]";
        }
    }

    private static System.Text.StringBuilder AppendDigits(System.Text.StringBuilder b, int value, int width)
    {
        return b.Append(value.ToString(width == 4 ? "D4" : "D2", CultureInfo.InvariantCulture));
    }
}

/// <summary>Writes every line to the console, whatever the level.</summary>
public sealed class ZTDefaultLog : ZTLog
{
    public override bool Init() => true;

    public override void Release() { }

    protected internal override void Log(string line) => PlatformConsole.WriteLine(line);
}
