using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// A frame-by-frame animation of an image: the sprites of a UI atlas bundle whose names contain a
/// fragment, in name order, each shown <see cref="SecPerFrame"/> seconds (or its own time from
/// <see cref="m_listSecPerFrame"/>), looping. The bundle is referenced while its frames are used.
/// </summary>
public class UIFrameAnimation : Behaviour
{
    public Image? m_image;
    public string AtlasName = "";
    public string SpriteName = "";
    public float SecPerFrame = 1f;
    public float[]? m_listSecPerFrame;
    public Sprite[]? m_listSprites;
    public bool m_loaded;
    public int m_spriteIndex;
    public float m_duration;
    public uint m_taskID;
    public bool m_useNativeSize;
    public string fileName = "";
    private readonly LoadMultiAction m_OnLoaded;
    private readonly List<Sprite> m_Found = new();

    public UIFrameAnimation() => m_OnLoaded = OnBundleLoaded;

    public static int SortSprite(Sprite a, Sprite b) => string.Compare(a.Name, b.Name, StringComparison.Ordinal);

    protected override void Start()
    {
        m_image ??= GetComponent<Image>();
        if (m_listSprites is { Length: > 0 })
        {
            m_loaded = true;
            m_duration = FrameTime(0);
            Show(0);
        }
    }

    public void LoadSprites(string? atlasName, string? spriteName)
    {
        m_image ??= GetComponent<Image>();
        if (m_image == null)
        {
            return;
        }

        Release();
        m_loaded = false;
        m_image.Enabled = false;
        AtlasName = atlasName ?? "";
        SpriteName = spriteName ?? "";
        fileName = string.Format("ui/{0}.bundle", AtlasName);
        m_taskID = ZTAssetsManager.Instance.LoadUIMultiAssets(fileName, m_OnLoaded, AssetType.UI);
    }

    public void UnloadSprites()
    {
        Release();
        m_loaded = false;
        if (m_image is { IsDestroyed: false })
        {
            m_image.Sprite = null;
        }

        m_listSprites = null;
    }

    public void SetUseNativeSize(bool value)
    {
        m_useNativeSize = value;
        if (value && m_image?.Sprite != null)
        {
            m_image.SetNativeSize();
        }
    }

    protected override void OnDestroy() => Release();

    protected override void Update()
    {
        var sprites = m_listSprites;
        if (!m_loaded || sprites == null || sprites.Length == 0)
        {
            return;
        }

        m_duration -= World.Clock.Delta;
        if (m_duration > 0)
        {
            return;
        }

        m_spriteIndex++;
        int shown = m_spriteIndex % sprites.Length;
        Show(shown);
        m_duration += FrameTime(shown);
    }

    private void Release()
    {
        if (m_taskID != 0)
        {
            ZTAssetsManager.Instance.RemoveLoad(m_taskID, null, m_OnLoaded);
            m_taskID = 0;
        }
        else if (fileName.Length > 0 && m_loaded)
        {
            ZTAssetsManager.Instance.DecBundleRefCount(fileName);
        }
    }

    private void OnBundleLoaded(Asset[]? assets, string file, AssetType type)
    {
        if (assets == null)
        {
            ZTLogManager.Instance.LogError("UIFrameAnimation '{0}': {1} delivered nothing; the animation stays stopped", Name, file);
            return;
        }

        m_taskID = 0;
        m_loaded = true;
        ZTAssetsManager.Instance.IncBundleRefCount(fileName);
        m_Found.Clear();
        foreach (var asset in assets)
        {
            if (m_image != null && asset is SpriteAsset s && s.Name.Contains(SpriteName, StringComparison.Ordinal))
            {
                m_Found.Add(s.ForDrawing());
            }
        }

        m_Found.Sort(SortSprite);
        m_listSprites = m_Found.ToArray();
        if (m_listSprites.Length == 0)
        {
            ZTLogManager.Instance.LogError("UIFrameAnimation '{0}': {1} has no sprite named like '{2}'", Name, file, SpriteName);
            return;
        }

        m_spriteIndex = 0;
        m_duration = FrameTime(0);
        Show(0);
        m_image!.Enabled = true;
    }

    private float FrameTime(int index)
    {
        var times = m_listSecPerFrame;
        // A list shorter than the frames would leave frames without a time: they take the common one.
        return times is { Length: > 0 } && index < times.Length ? times[index] : SecPerFrame;
    }

    private void Show(int index)
    {
        if (m_image == null || m_listSprites == null || index >= m_listSprites.Length)
        {
            return;
        }

        m_image.Sprite = m_listSprites[index];
        if (m_useNativeSize)
        {
            m_image.SetNativeSize();
        }
    }
}
