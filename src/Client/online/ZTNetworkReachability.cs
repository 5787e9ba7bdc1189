using System.Net.NetworkInformation;

namespace Zantor.Client.Online;

/// <summary>Whether the device can reach a network at all; the update holds at its error while it cannot.
/// Tests and hosts replace the probe.</summary>
public static class ZTNetworkReachability
{
    private static readonly Func<bool> s_system = NetworkInterface.GetIsNetworkAvailable;
    private static Func<bool> s_probe = s_system;

    static ZTNetworkReachability() => Core.ZTSingletons.RegisterStaticReset(() => s_probe = s_system);

    public static Func<bool> Probe
    {
        get => s_probe;
        set => s_probe = value ?? s_system;
    }

    public static bool IsReachable
    {
        get
        {
            try
            {
                return s_probe();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
