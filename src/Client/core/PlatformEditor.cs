namespace Zantor.Client.Core;

/// <summary>The editor: shipped bundles come from the shared resource folder of the project.</summary>
public sealed class PlatformEditor : PlatformDesktop
{
    protected override string ShippedBundleDir => "/../../Zantor/resource/";
}
