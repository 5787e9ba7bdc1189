using Zantor.Client.Core;

namespace Zantor.Client.Tests.Support;

/// <summary>A desktop bridge that fails, as no handled case does, when asked where one bundle lies.</summary>
public sealed class BundlePathsThatFail(string failing) : PlatformDesktop
{
    protected override string ShippedBundleDir => "/../resource/";

    public override string GetBundlePath(string relativePath) =>
        relativePath == failing ? throw new InvalidOperationException("no path for " + relativePath) : base.GetBundlePath(relativePath);

    public override string GetBundlePathWithoutWeb(string relativePath) =>
        relativePath == failing ? throw new InvalidOperationException("no path for " + relativePath) : base.GetBundlePathWithoutWeb(relativePath);
}
