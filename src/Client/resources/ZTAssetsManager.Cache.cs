using System.Text;
using Zantor.Client.Core;
using Zantor.Platform.Content;

namespace Zantor.Client.Resources;

public sealed partial class ZTAssetsManager
{
    /// <summary>One cache entry: the assets of a bundle, its users' reference count and, for bundle-cache loads, the open bundle.</summary>
    public sealed class AssetsCachedTask
    {
        public bool AutoRelease { get; set; }

        /// <summary>Real time since start of the last load, hit or reference change.</summary>
        public float LastTime { get; set; }

        /// <summary>References held by users; never below 0.</summary>
        public int RefCount { get; set; }

        public Asset[]? CacheObject { get; set; }

        public Bundle? Bundle { get; set; }

        /// <summary>Set by an everlasting request served from this entry: until released by name, only a full release takes it.</summary>
        public bool Pinned { get; set; }

        internal bool IsReleasable => RefCount <= 0 && !Pinned;
    }

    public const float CacheTime = 5.0f;
    private const float CacheSweepInterval = 10.0f;

    private readonly Dictionary<string, Asset[]?> m_EverlastingObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetsCachedTask> m_NormalCachedObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset[]?>.AlternateLookup<ReadOnlySpan<char>> m_EverlastingByKey;
    private readonly Dictionary<string, AssetsCachedTask>.AlternateLookup<ReadOnlySpan<char>> m_CacheByKey;
    private readonly List<string> tempList = [];
    /// <summary>
    /// Dependency references an everlasting load took for assets that are not scene object templates.
    /// A template gives its own back when it is destroyed; these go back when the entry is released.
    /// </summary>
    private readonly Dictionary<string, int> m_EverlastingAssetRefs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderAsset> m_SceneShaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderAsset> m_SceneAlphaShaders = new(StringComparer.Ordinal);
    private float m_LastCleanCacheTime;
    // -1 until the first computation: an empty cache must not answer the never-computed 0 while everlasting entries hold assets.
    private int m_lastCachedCount = -1;
    private long m_lastCachedMem;

    public IReadOnlyDictionary<string, ShaderAsset> SceneShaders => m_SceneShaders;

    public IReadOnlyDictionary<string, ShaderAsset> SceneAlphaShaders => m_SceneAlphaShaders;

    internal IReadOnlyDictionary<string, Asset[]?> EverlastingObjects => m_EverlastingObjects;

    internal IReadOnlyDictionary<string, AssetsCachedTask> NormalCachedObjects => m_NormalCachedObjects;

    // ---- reference counts ---------------------------------------------------------------------------

    public void IncBundleRefCount(string? fileName) => ChangeRefCount(fileName, +1);

    /// <summary>Gives a reference back; a count already at 0 stays 0, so a stray release cannot free an entry someone still uses.</summary>
    public void DecBundleRefCount(string? fileName) => ChangeRefCount(fileName, -1);

    private void ChangeRefCount(string? fileName, int delta)
    {
        if (string.IsNullOrEmpty(fileName))
            return;
        string key = ZTAssetKey.Normalise(fileName);
        if (key == "null" || !m_NormalCachedObjects.TryGetValue(key, out AssetsCachedTask? entry) || entry.CacheObject == null)
            return;
        entry.RefCount = Math.Max(0, entry.RefCount + delta);
        entry.LastTime = RealTime;
    }

    // ---- release ------------------------------------------------------------------------------------

    /// <summary>The timed sweep: at most every 10 s (unless forced), releases unreferenced auto-release entries idle for more than 5 s.</summary>
    public void UpdateCachedObjects(bool force)
    {
        if (m_NormalCachedObjects.Count == 0)
            return;
        float now = RealTime;
        if (!force && !(now > m_LastCleanCacheTime + CacheSweepInterval))
            return;
        m_LastCleanCacheTime = now;
        ReleaseCachedWhere(entry => (force || now > entry.LastTime + CacheTime) && entry.AutoRelease && entry.IsReleasable);
    }

    /// <summary>Scene change: every unreferenced entry with assets goes, whatever its age and auto-release.</summary>
    public void AutoReleaseCachedAssets() => ReleaseCachedWhere(entry => entry.CacheObject != null && entry.IsReleasable);

    private void ReleaseCachedWhere(Func<AssetsCachedTask, bool> match)
    {
        tempList.Clear();
        foreach (var (name, entry) in m_NormalCachedObjects)
        {
            if (match(entry))
            {
                ReleaseCachedEntry(name, entry);
                tempList.Add(name);
            }
        }
        foreach (string name in tempList)
            m_NormalCachedObjects.Remove(name);
        tempList.Clear();
    }

    /// <summary>
    /// Releases the everlasting entry stored under exactly this name (not normalised). A cache entry
    /// that an everlasting request pinned is unpinned instead and ages again from now: its other
    /// users may still hold references.
    /// </summary>
    public void ReleaseEverlastingObject(string? name)
    {
        if (name == null)
            return;
        if (m_EverlastingObjects.Remove(name, out Asset[]? assets))
        {
            DestroyAssets(assets);
            ReleaseEverlastingAssetRefs(name);
            return;
        }
        if (m_NormalCachedObjects.TryGetValue(name, out AssetsCachedTask? entry) && entry.Pinned)
        {
            entry.Pinned = false;
            entry.LastTime = RealTime;
        }
    }

    /// <summary>Releases both tables entirely.</summary>
    public void Release()
    {
        foreach (var (name, assets) in m_EverlastingObjects)
        {
            DestroyAssets(assets);
            ReleaseEverlastingAssetRefs(name);
        }
        m_EverlastingObjects.Clear();
        foreach (var (name, entry) in m_NormalCachedObjects)
            ReleaseCachedEntry(name, entry);
        m_NormalCachedObjects.Clear();
    }

    /// <summary>Has no effect: the tables live for the process.</summary>
    public void Reset() { }

    private static void ReleaseCachedEntry(string key, AssetsCachedTask entry)
    {
        DestroyAssets(entry.CacheObject);
        entry.CacheObject = null;
        if (entry.Bundle == null)
            return;
        entry.Bundle.Unload(false);
        entry.Bundle = null;
        ZTTextureManager.Instance.RemoveTextureByRes(key);
        ZTShaderManager.Instance.RemoveShaderByRes(key);
    }

    private void ReleaseEverlastingAssetRefs(string key)
    {
        if (!m_EverlastingAssetRefs.Remove(key, out int count))
            return;
        for (int i = 0; i < count; i++)
        {
            ZTTextureManager.Instance.RemoveTextureByRes(key);
            ZTShaderManager.Instance.RemoveShaderByRes(key);
        }
    }

    private static void DestroyAssets(Asset[]? assets)
    {
        if (assets == null)
            return;
        foreach (Asset asset in assets)
            ZTObjectNameManager.DestroyImmediate(asset, true);
    }

    // ---- report ---------------------------------------------------------------------------------------

    public int GetCachedCount() => m_NormalCachedObjects.Count;

    /// <summary>Bytes held by both tables; remembered until the number of cache entries changes.</summary>
    public long GetCachedMem()
    {
        if (m_NormalCachedObjects.Count == m_lastCachedCount)
            return m_lastCachedMem;
        long total = 0;
        var counted = new HashSet<TextureAsset>(ReferenceEqualityComparer.Instance);
        foreach (Asset asset in AllTableAssets())
        {
            total += asset.MemorySize;
            if (asset is SpriteAsset sprite && counted.Add(sprite.Texture))
                total += sprite.Texture.MemorySize;
        }
        m_lastCachedMem = total;
        m_lastCachedCount = m_NormalCachedObjects.Count;
        return total;
    }

    public string GetCachedTex2DLog()
    {
        DateTime now = DateTime.Now;
        var text = new StringBuilder();
        text.AppendFormat("-----Tex 2D {0}-----", string.Format("{0:D4}{1:D2}{2:D2}{3:D2}{4:D2}{5:D2}", now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second)).Append('\n');
        var listed = new HashSet<TextureAsset>(ReferenceEqualityComparer.Instance);
        foreach (Asset asset in AllTableAssets())
        {
            if (asset is SpriteAsset sprite && listed.Add(sprite.Texture))
                text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0}mb {1} ", (sprite.Texture.MemorySize / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), sprite.Texture.Name).Append('\n');
        }
        return text.Append("----------").ToString();
    }

    private IEnumerable<Asset> AllTableAssets()
    {
        foreach (AssetsCachedTask entry in m_NormalCachedObjects.Values)
            if (entry.CacheObject != null)
                foreach (Asset asset in entry.CacheObject)
                    yield return asset;
        foreach (Asset[]? assets in m_EverlastingObjects.Values)
            if (assets != null)
                foreach (Asset asset in assets)
                    yield return asset;
    }

    // ---- scene shaders ----------------------------------------------------------------------------------

    /// <summary>Completion of the shader bundle at start-up: registers scene shaders, then starts the UI manager.</summary>
    public void OnShaderLoad(Asset[]? assets, string fileName, AssetType assetType)
    {
        m_SceneShaders.Clear();
        m_SceneAlphaShaders.Clear();
        if (assets != null)
            foreach (Asset asset in assets)
                if (asset is ShaderAsset shader)
                    AddSceneShader(shader);
        Zantor.Client.UI.ZTUIManager.Instance.Init();
    }

    public bool AddSceneShader(ShaderAsset? shader)
    {
        if (shader == null)
            return false;
        foreach (string name in ZantorDefine.SceneShaderNames)
        {
            if (shader.Name == name)
            {
                m_SceneShaders[name] = shader;
                return true;
            }
            string alpha = name + ZantorDefine.SceneShaderAlphaSuffix;
            if (shader.Name == alpha)
            {
                m_SceneAlphaShaders[alpha] = shader;
                return true;
            }
        }
        return false;
    }

    public bool IsSceneChangeShader(string? name) =>
        !string.IsNullOrEmpty(name) && (m_SceneShaders.ContainsKey(name) || m_SceneAlphaShaders.ContainsKey(name));

    /// <summary>Test reset: close kept bundles so no file stays open.</summary>
    private void ReleaseForReset()
    {
        foreach (AssetsCachedTask entry in m_NormalCachedObjects.Values)
            entry.Bundle?.Unload(false);
    }
}
