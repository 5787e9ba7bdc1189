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
        string word = LevelString[(int)level];
        // The head is built in place: this runs for every line of every sink.
        Span<char> head = stackalloc char[24 + word.Length];
        WriteDigits(head, 0, now.Year, 4);
        head[4] = '/';
        WriteDigits(head, 5, now.Month, 2);
        head[7] = '/';
        WriteDigits(head, 8, now.Day, 2);
        head[10] = ' ';
        WriteDigits(head, 11, now.Hour, 2);
        head[13] = ':';
        WriteDigits(head, 14, now.Minute, 2);
        head[16] = ':';
        WriteDigits(head, 17, now.Second, 2);
        ": ".CopyTo(head.Slice(19));
        word.CopyTo(head.Slice(21));
        ": ".CopyTo(head.Slice(21 + word.Length));
        return string.Concat(head.Slice(0, 23 + word.Length), text);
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

    private static void WriteDigits(Span<char> target, int at, int value, int width)
    {
        for (int i = width - 1; i >= 0; i--)
        {
            target[at + i] = (char)('0' + value % 10);
            value /= 10;
        }
    }
}

/// <summary>Writes every line to the console, whatever the level.</summary>
public sealed class ZTDefaultLog : ZTLog
{
    public override bool Init() => true;

    public override void Release() { }

    protected internal override void Log(string line) => PlatformConsole.WriteLine(line);
}
