using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>A UI effect object loaded by path and placed under this element; a path set while the
/// element is hidden loads when it is shown.</summary>
public class UIDynamicEffect : Behaviour
{
    public string EffectPath = "";
    public bool m_UseDefaultModelPath = true;
    public uint m_LoadTaskId;
    public SceneObject? m_object;
    public bool m_NeedLoad;
    private readonly LoadAction m_OnLoaded;

    public UIDynamicEffect() => m_OnLoaded = OnLoaded;

    protected override void Start()
    {
        if (m_UseDefaultModelPath && !string.IsNullOrEmpty(EffectPath))
        {
            m_NeedLoad = true;
        }

        TryLoad();
        m_UseDefaultModelPath = false;
    }

    protected override void OnEnable() => TryLoad();

    protected override void OnDestroy() => Release();

    public void SetEffect(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        m_UseDefaultModelPath = false;
        Release();
        EffectPath = path;
        m_NeedLoad = true;
        TryLoad();
    }

    private void TryLoad()
    {
        if (!m_NeedLoad || !IsActiveAndEnabled)
        {
            return;
        }

        m_NeedLoad = false;
        m_LoadTaskId = ZTAssetsManager.Instance.LoadUI(EffectPath, m_OnLoaded, AssetType.UI);
    }

    private void OnLoaded(Asset? asset, string fileName, AssetType assetType)
    {
        m_LoadTaskId = 0;
        if (asset == null || IsDestroyed)
        {
            return;
        }

        m_object = ZTObjectNameManager.Instantiate(fileName, asset, AssetType.UI);
        if (m_object == null)
        {
            return;
        }

        m_object.Transform.SetParent(Transform, false);
        m_object.Transform.LocalPosition = Vector3.Zero;
        m_object.Transform.LocalScale = Vector3.One;
        m_object.Transform.LocalRotation = Quaternion.Identity;
    }

    private void Release()
    {
        if (m_object != null)
        {
            m_object.Transform.SetParent(null, true);
            ZTObjectNameManager.Destroy(m_object);
            m_object = null;
        }

        EffectPath = "";
        if (m_LoadTaskId != 0)
        {
            ZTAssetsManager.Instance.RemoveLoad(m_LoadTaskId, m_OnLoaded);
            m_LoadTaskId = 0;
        }
    }
}
