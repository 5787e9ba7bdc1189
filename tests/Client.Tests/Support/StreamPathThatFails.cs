using Zantor.Client.Core;

namespace Zantor.Client.Tests.Support;

/// <summary>A desktop bridge whose streaming-assets query fails, as a failing device call would, the next
/// <see cref="Failures"/> times it is asked.</summary>
public sealed class StreamPathThatFails : PlatformDesktop
{
    public int Failures { get; set; }

    protected override string ShippedBundleDir => "/../resource/";

    public override string GetStreamAssetsPath(string relativePath)
    {
        if (Failures <= 0) return base.GetStreamAssetsPath(relativePath);
        Failures--;
        throw new InvalidOperationException("the device did not answer");
    }
}
