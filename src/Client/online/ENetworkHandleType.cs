namespace Zantor.Client.Online;

/// <summary>The connection state reported to the scripts.</summary>
public enum ENetworkHandleType
{
    Connected = 1,
    Connecting = 2,
    ConnectFailed = 3,
    Disconnect = 4,
}
