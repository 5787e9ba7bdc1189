using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// Loads a sprite by name into an image and holds one reference on its bundle while the image
/// shows it: a plain name is a sprite in "sprite/{name}.bundle", "atlas:sprite" a sprite of
/// "ui/{atlas}.bundle". A newer name detaches the load before it; a bundle that delivers nothing
/// (or is missing) is logged once and leaves the image as it was, holding no new reference.
/// </summary>
public sealed class UISpriteLoad
{
    private readonly LoadMultiAction m_OnLoaded;
    private readonly HashSet<string> m_ReportedFailed = new();
    private Image? m_Image;
    private string m_BundleRef = "";
    private string m_Loading = "";
    private string m_SpriteName = "";
    private string m_LastName = "";
    private uint m_TaskId;

    public UISpriteLoad() => m_OnLoaded = OnLoaded;

    /// <summary>The bundle whose reference is held (empty when none).</summary>
    public string BundleRef => m_BundleRef;

    public uint TaskId => m_TaskId;

    public void Load(Image? image, string? name)
    {
        if (image == null || string.IsNullOrEmpty(name) || name == m_LastName)
        {
            return;
        }

        m_Image = image;
        m_LastName = name;
        int colon = name.IndexOf(':');
        m_SpriteName = colon < 0 ? name : name[(colon + 1)..];
        Detach();
        if (image.Sprite?.Name == m_SpriteName && m_BundleRef.Length > 0)
        {
            return;
        }

        m_Loading = colon < 0 ? $"sprite/{name}.bundle" : $"ui/{name[..colon]}.bundle";
        m_TaskId = ZTAssetsManager.Instance.LoadUIMultiAssets(m_Loading, m_OnLoaded, AssetType.UI);
    }

    /// <summary>Drops the sprite, the held reference and any running load.</summary>
    public void Clear()
    {
        Detach();
        Release();
        m_LastName = "";
        if (m_Image is { IsDestroyed: false })
        {
            m_Image.Sprite = null;
        }
    }

    private void Detach()
    {
        if (m_TaskId != 0)
        {
            ZTAssetsManager.Instance.RemoveLoad(m_TaskId, null, m_OnLoaded);
            m_TaskId = 0;
        }

        m_Loading = "";
    }

    private void Release()
    {
        if (m_BundleRef.Length > 0)
        {
            ZTAssetsManager.Instance.DecBundleRefCount(m_BundleRef);
            m_BundleRef = "";
        }
    }

    private void OnLoaded(Asset[]? assets, string fileName, AssetType assetType)
    {
        m_TaskId = 0;
        var sprite = Find(assets);
        if (sprite == null || m_Image is not { IsDestroyed: false } image)
        {
            if (m_ReportedFailed.Add(fileName))
            {
                ZTLogManager.Instance.LogError("UISpriteLoad: {0} holds no sprite '{1}'; the image is left as it was", fileName, m_SpriteName);
            }

            m_Loading = "";
            return;
        }

        Release();
        m_BundleRef = m_Loading.Length > 0 ? m_Loading : fileName;
        m_Loading = "";
        ZTAssetsManager.Instance.IncBundleRefCount(m_BundleRef);
        image.Sprite = sprite;
        image.Enabled = true;
    }

    private Sprite? Find(Asset[]? assets)
    {
        if (assets == null)
        {
            return null;
        }

        foreach (var asset in assets)
        {
            if (asset is SpriteAsset s && (s.Name == m_SpriteName || m_LastName.IndexOf(':') < 0))
            {
                return s.ForDrawing();
            }
        }

        return null;
    }
}
