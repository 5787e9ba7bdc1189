using System.Globalization;
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.World;

/// <summary>
/// Dresses and scrolls the current scene's map background: the root objects whose names contain
/// "map" take their sprites from the map's bundle "map/{0}.bundle" (kept referenced while shown),
/// and the first four scroll as an endless vertical strip, three tiles moving down one tile height
/// in 26 seconds while the fourth travels back to the top behind them.
/// <para>A scene with one to three map objects shows them where the scene put them: the strip needs
/// four (a warning says so once per map). Time left over at the end of a leg carries into the next,
/// so the strip keeps to the time the scripts gave.</para>
/// </summary>
public sealed class ZTMapManager : ZTSingleton<ZTMapManager>
{
    public const string MapBundleFormat = "map/{0}.bundle";
    public const float _perEngineTime = 26.0f;
    public const int TileCount = 4;
    public const int RisingOrder = -1001;
    public const int SinkingOrder = -1000;
    public const float TileZ = 90f;

    /// <summary>One scrolling tile: its four stops and the leg it is on.</summary>
    public sealed class RollItem
    {
        public float currentTime;
        public Transform transform = null!;
        public SpriteRenderer? render;
        public Vector3[] point = new Vector3[TileCount];
        public int index;
    }

    public readonly List<SceneObject> maps = new();
    public float MapSpeed = 0.5f;
    public float mapOffset = 16.24f;
    public bool IsEmpty;
    private uint m_LoadTaskId;
    private string? m_strBundleLoading;
    private string? m_strBundleRef;
    private Sprite? m_curMapSprite;
    private bool m_initFinished;
    private List<RollItem>? _rollItems;
    private bool _isInitialized;
    private readonly LoadMultiAction m_OnSpritesLoaded;

    public ZTMapManager() => m_OnSpritesLoaded = OnSpritesLoaded;

    public IReadOnlyList<RollItem>? RollItems => _rollItems;

    public bool IsScrolling => _isInitialized;

    public string? BundleRef => m_strBundleRef;

    public Sprite? CurMapSprite => m_curMapSprite;

    public void InitMap(string? name)
    {
        IsEmpty = true;
        maps.Clear();
        m_strBundleLoading = null;
        m_strBundleRef = null;
        m_initFinished = false;
        if (string.IsNullOrEmpty(name)) return;
        if (SceneWorld.HasCurrent)
        {
            foreach (SceneObject root in SceneWorld.Current.ActiveScene.GetRootObjects())
            {
                if (!root.Name.Contains("map", StringComparison.OrdinalIgnoreCase)) continue;
                maps.Add(root);
                IsEmpty = false;
            }
        }

        m_initFinished = true;
        if (maps.Count == 0) PlatformConsole.WriteLine("map finish");
        else ChangeMap(name);
    }

    public void ChangeMap(string? name)
    {
        if (!m_initFinished || string.IsNullOrEmpty(name)) return;
        string file = string.Format(CultureInfo.InvariantCulture, MapBundleFormat, name);
        m_strBundleLoading = file;
        DetachLoad();
        m_LoadTaskId = ZTAssetsManager.Instance.LoadMultiAssets(file, m_OnSpritesLoaded, AssetType.Other);
        if (!ZTArchiveManager.ExistsAssets(ZTArchiveManager.GetBundlePath(file)))
            ZTLogManager.Instance.LogError("{0} map file not exist!", file);
        _isInitialized = false;
    }

    public void RemoveMap()
    {
        if (maps.Count > 0 || m_strBundleRef != null)
        {
            m_curMapSprite = null;
            ZTAssetsManager.Instance.DecBundleRefCount(m_strBundleRef);
            m_strBundleRef = "";
            foreach (SceneObject map in maps)
            {
                if (!map.IsDestroyed && map.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = null;
            }

            maps.Clear();
        }

        _isInitialized = false;
        _rollItems = null;
        DetachLoad();
    }

    /// <summary>Places the strip for <paramref name="seconds"/> spent on the map, and starts it.</summary>
    public void RefreshInitialPosition(float seconds)
    {
        if (maps.Count == 0) return;
        if (maps.Count < TileCount)
        {
            ZTLogManager.Instance.LogWarn("The map has {0} map objects; its strip needs {1}: it does not scroll", maps.Count, TileCount);
            return;
        }

        _rollItems = new List<RollItem>(TileCount);
        for (int i = 0; i < TileCount; i++)
        {
            var item = new RollItem { transform = maps[i].Transform, render = maps[i].GetComponent<SpriteRenderer>() };
            for (int k = 0; k < TileCount; k++) item.point[k] = new Vector3(0f, StopY((i + k) % TileCount), TileZ);
            _rollItems.Add(item);
        }

        // The scripts give 0 or more; anything else counts from the start of the strip.
        double legs = seconds > 0f && float.IsFinite(seconds) ? seconds / _perEngineTime % TileCount : 0.0;
        int leg = Math.Clamp((int)legs, 0, TileCount - 1);
        float f = (float)(legs - leg);
        foreach (RollItem item in _rollItems)
        {
            item.index = leg;
            item.currentTime = f * _perEngineTime;
            Place(item, f);
        }

        _isInitialized = true;
    }

    public void Update()
    {
        if (IsEmpty) return;
        if (maps.Count == 0)
        {
            _rollItems = null;
            _isInitialized = false;
            return;
        }

        if (_isInitialized) RollMap(SceneWorld.HasCurrent ? SceneWorld.Current.Clock.SmoothDelta : 0f);
    }

    /// <summary>The map keeps no count of the world's characters: nothing to do.</summary>
    public void CheckNumberOfInitializedCharacters() { }

    private void RollMap(float dt)
    {
        foreach (RollItem item in _rollItems!)
        {
            if (item.transform.IsDestroyed) continue;
            item.currentTime += dt;
            while (item.currentTime >= _perEngineTime)
            {
                item.currentTime -= _perEngineTime;
                item.index = (item.index + 1) % TileCount;
            }

            Place(item, item.currentTime / _perEngineTime);
        }
    }

    /// <summary>Stop number <paramref name="stop"/> of the strip: the top (one tile up), the middle, then down.</summary>
    private float StopY(int stop) => mapOffset * (1 - stop);

    private void Place(RollItem item, float u)
    {
        Vector3 from = item.point[item.index], to = item.point[(item.index + 1) % TileCount];
        if (item.render != null) item.render.SortingOrder = to.Y >= mapOffset ? RisingOrder : SinkingOrder;
        u = Math.Clamp(u, 0f, 1f);
        item.transform.Position = new Vector3(0f, from.Y + u * (to.Y - from.Y), TileZ);
    }

    private void OnSpritesLoaded(Asset[]? assets, string fileName, AssetType assetType)
    {
        m_LoadTaskId = 0;
        if (assets == null) return;
        ZTAssetsManager.Instance.DecBundleRefCount(m_strBundleRef);
        m_strBundleRef = m_strBundleLoading;
        m_strBundleLoading = "";
        ZTAssetsManager.Instance.IncBundleRefCount(m_strBundleRef);

        // A bundle holds each picture as a sprite: the k-th goes to objects k, k + step, k + 2 step...
        int step = 0;
        foreach (Asset asset in assets)
        {
            if (asset is SpriteAsset) step++;
        }

        var toSprite = AssetConversions.Find(typeof(Sprite));
        int k = 0;
        foreach (Asset asset in assets)
        {
            if (asset is not SpriteAsset) continue;
            if (toSprite?.Convert(asset) is Sprite sprite)
            {
                m_curMapSprite = sprite;
                for (int i = k; m_initFinished && i < maps.Count; i += step)
                {
                    if (!maps[i].IsDestroyed && maps[i].GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
                }
            }

            k++;
        }
    }

    private void DetachLoad()
    {
        if (m_LoadTaskId != 0) ZTAssetsManager.Instance.RemoveLoad(m_LoadTaskId, null, m_OnSpritesLoaded);
        m_LoadTaskId = 0;
    }
}
