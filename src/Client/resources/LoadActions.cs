using Zantor.Platform.Content;

namespace Zantor.Client.Resources;

/// <summary>Completion of a single-asset load: the bundle's first asset (null when the load failed or found none).</summary>
public delegate void LoadAction(Asset? asset, string fileName, AssetType assetType);

/// <summary>Completion of a load that delivers every asset of the bundle (null when the load failed).</summary>
public delegate void LoadMultiAction(Asset[]? assets, string fileName, AssetType assetType);
