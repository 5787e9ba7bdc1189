using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// Deployment settings of the online services. The signing id is shared with the web service, so it is a
/// setting rather than a constant baked into the request code; the host may replace it before the first request.
/// </summary>
public sealed class ZTOnlineSettings : ZTSingleton<ZTOnlineSettings>
{
    public const string DefaultSignClientId = "6d2f0c9a41b87e35a9c4d01e7f3b5a28";

    /// <summary>The client id that enters every request's sign: 32 lowercase hexadecimal characters.</summary>
    public string SignClientId { get; set; } = DefaultSignClientId;

    /// <summary>The value of the "x-wendrak-clientid" header.</summary>
    public string ClientIdHeaderValue { get; set; } = "client";

    /// <summary>A patch whose entries unpack to more than this fails its extraction (default 2 GiB).</summary>
    public long MaxPatchUnpackedBytes { get; set; } = 2L << 30;
}
