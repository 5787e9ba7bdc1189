namespace Zantor.Client.Core;

/// <summary>The desktop player: shipped bundles lie one level above the data folder.</summary>
public sealed class PlatformWindows : PlatformDesktop
{
    protected override string ShippedBundleDir => "/../resource/";
}
