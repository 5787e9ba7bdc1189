using Zantor.Client.Core;

namespace Zantor.Client.Tests.Support;

/// <summary>A desktop bridge whose device answers the test gives: the update-check answers in turn (true
/// once they run out), and a streaming-assets query that fails, as a failing device call would, the next
/// <see cref="StreamPathFailures"/> times it is asked.</summary>
public sealed class ScriptedDesktopBridge : PlatformDesktop
{
    public Queue<bool> CheckUpdateAnswers { get; } = new();

    public int StreamPathFailures { get; set; }

    protected override string ShippedBundleDir => "/../resource/";

    public override bool CheckUpdate() => CheckUpdateAnswers.Count == 0 || CheckUpdateAnswers.Dequeue();

    public override string GetStreamAssetsPath(string relativePath)
    {
        if (StreamPathFailures <= 0) return base.GetStreamAssetsPath(relativePath);
        StreamPathFailures--;
        throw new InvalidOperationException("the device did not answer");
    }
}
