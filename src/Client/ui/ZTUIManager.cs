using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Script;
using Zantor.Client.World;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.UI;

/// <summary>
/// The UI's fixed furniture: the five canvases of the start scene, the hidden holder, the event system,
/// the shared UI materials, the UI bundle dependency table, the registry of all dialogs and the shown
/// full-screen dialogs; finders by path and the UI elements that follow world positions.
/// </summary>
public sealed partial class ZTUIManager : ZTSingleton<ZTUIManager>
{
    public enum CanvasType
    {
        Windows = 0,
        WorldSpace = 1,
        HUD = 2,
        Topend = 3,
        FakeScreen = 4,
        MAX = 5,
    }

    public sealed class TracePosData
    {
        public Vector3 WorldPos;
        public ZTUIObject? UIObj;
    }

    public const string FontFile = "ui/uifont.bundle";
    public const string UIAtlasFile = "ui/ui.bundle";
    public const string ManifestFile = "ui/dependency.data";
    public const string MaterialFile = "ui/material.bundle";

    private static readonly List<IZTDlgBase> s_uiDlgList = new();
    private static readonly List<IZTDlgBase> s_fullscreenDlgList = new();

    static ZTUIManager() => ZTSingletons.RegisterStaticReset(() =>
    {
        s_uiDlgList.Clear();
        s_fullscreenDlgList.Clear();
    });

    public Transform? transUIHidden;
    public Material? matImageGray;
    public Material? matFastUI;
    public Material? matDefUI;
    public EventSystem? eventSystem;
    private bool m_manifestLoad;
    private bool m_materialLoad;
    private bool m_basicuiLoad;
    public readonly Dictionary<string, string[]> dicUIDependency = new(StringComparer.Ordinal);
    private SceneObject?[] m_canvasObj = new SceneObject?[(int)CanvasType.MAX];
    private CanvasGroup?[] m_canvasGroup = new CanvasGroup?[(int)CanvasType.MAX];
    private UIRect? m_canvasRect;
    private Canvas? m_canvasScene;
    private readonly Dictionary<uint, List<ZTUIObject>> m_dicTraceCharacter = new();
    private readonly List<TracePosData> m_listTracePos = new();
    private readonly List<InputField> m_inputFields = new();

    public bool ResourcePrepared { get; private set; }

    /// <summary>Set by the scripts; nothing in the framework reads it.</summary>
    public bool HideMainUI { get; set; }

    public static IReadOnlyList<IZTDlgBase> UIDlgList => s_uiDlgList;

    public static IReadOnlyList<IZTDlgBase> FullScreenDlgList => s_fullscreenDlgList;

    public UIRect? CanvasRect => m_canvasRect;

    public Canvas? SceneCanvas => m_canvasScene;

    public IReadOnlyList<InputField> InputFields => m_inputFields;

    // ---------------- start-up and frame ----------------

    public void PreInit()
    {
        if (!SceneWorld.HasCurrent) return;
        var world = SceneWorld.Current;
        var hidden = world.Find("UI_Hidden", includeInactive: true);
        if (hidden != null)
        {
            transUIHidden = hidden.Transform;
            hidden.SurviveSceneChange();
        }

        m_canvasObj = new SceneObject?[(int)CanvasType.MAX];
        m_canvasGroup = new CanvasGroup?[(int)CanvasType.MAX];
        for (int i = 0; i < (int)CanvasType.MAX; i++)
        {
            string name = string.Format("Canvas_{0}", (CanvasType)i);
            var canvas = world.Find(name, includeInactive: true);
            if (canvas == null)
            {
                ZTGame.ErrorInfo("{0}", "not find canvas " + name);
                continue;
            }
            m_canvasObj[i] = canvas;
            m_canvasGroup[i] = canvas.GetComponent<CanvasGroup>();
            if (i == 0)
            {
                m_canvasScene = canvas.GetComponent<Canvas>();
                if (m_canvasScene != null) m_canvasScene.WorldCamera = ZTCameraManager.Instance.uiCamera;
                m_canvasRect = canvas.Transform as UIRect;
            }
            canvas.SurviveSceneChange();
        }

        eventSystem = world.FindComponent<EventSystem>(includeInactive: true);
        if (eventSystem == null)
        {
            ZTGame.ErrorInfo("{0}", "not find EventSystem");
        }
        else
        {
            eventSystem.SendNavigationEvents = false;
            eventSystem.SceneObject.SurviveSceneChange();
            eventSystem.Enabled = false;
        }

        var shaders = Engine.HasCurrent ? Engine.Current.Rendering.Shaders : null;
        if (matImageGray == null)
        {
            var gray = shaders?.Find(ShaderLibrary.ImageGrayName);
            if (gray == null) ZTGame.ErrorInfo("{0}", "Not find shader imagegray");
            else matImageGray = new Material(gray, "imagegray");
        }
        if (matFastUI == null)
        {
            if (shaders?.Find(ShaderLibrary.FastUIName) == null) ZTGame.ErrorInfo("{0}", "Not find shader ui fast default");
        }
        else if (matFastUI.Shader != null && shaders != null)
        {
            UIMaterials.Default(shaders).SetShader(matFastUI.Shader);
        }

        if (m_canvasScene != null && m_canvasScene.GetComponent<UIDynamicFontTextureRebuildTracker>() == null)
            m_canvasScene.SceneObject.AddComponent<UIDynamicFontTextureRebuildTracker>();
    }

    /// <summary>Asked for by the asset manager once its shared shader bundle has arrived.</summary>
    public void Init()
    {
        ResourcePrepared = false;
        var assets = ZTAssetsManager.Instance;
        const ZTAssetsManager.AssetsLoadType everlastingAsync = ZTAssetsManager.AssetsLoadType.Everlasting | ZTAssetsManager.AssetsLoadType.LoadAsync;
        assets.LoadAssets(UIAtlasFile, (_, _, _) => m_basicuiLoad = true, null, everlastingAsync, AssetType.UI);
        assets.LoadAssets(ManifestFile, OnManifestLoad, AssetType.UI);
        assets.LoadAssets(MaterialFile, null, OnMaterialLoad, everlastingAsync, AssetType.UI);
    }

    public void OnManifestLoad(Asset? asset, string fileName, AssetType assetType)
    {
        if (asset is not BundleManifest manifest) return;
        m_manifestLoad = true;
        foreach (string bundle in manifest.GetAllBundles())
        {
            var kept = manifest.GetAllDependencies(bundle)
                .Where(d => d != UIAtlasFile && d != FontFile && !d.Contains("shader/", StringComparison.Ordinal))
                .ToArray();
            if (kept.Length > 0) dicUIDependency[bundle] = kept;
        }
    }

    public void OnMaterialLoad(Asset[]? assets, string fileName, AssetType assetType)
    {
        if (assets == null) return;
        foreach (var asset in assets)
        {
            if (asset is not MaterialAsset material) continue;
            switch (material.Name)
            {
                case "imagegray": matImageGray = ToDrawing(material); break;
                case "uifastmat": matFastUI = ToDrawing(material); break;
                case "uidefmat": matDefUI = ToDrawing(material); break;
                case "uinoalpha": matNoAlpha = ToDrawing(material); break;
            }
        }
        m_materialLoad = true;
    }

    private static Material? ToDrawing(MaterialAsset material) =>
        Engine.HasCurrent ? material.ForDrawing(Engine.Current.Rendering.Shaders) : null;

    public void Update()
    {
        if (!ResourcePrepared && m_basicuiLoad && m_manifestLoad && m_materialLoad && ZTAssetsManager.Instance.IsIdle())
            ResourcePrepared = true;
    }

    public void LateUpdate() => UpdateTrace();

    public void BeginEventSystem()
    {
        if (eventSystem != null) eventSystem.Enabled = true;
    }

    public void InitAllUIDlgs() => ZTUIFakescreen.Instance.InstanceInit();

    public void OnLevelWasLoaded()
    {
        if (!InputField.TouchScreenKeyboardSupported || eventSystem?.CurrentSelected is not { } selected) return;
        selected.GetComponent<InputField>()?.DeactivateInputField();
    }

    /// <summary>Does nothing: the scene manager calls it when it changes scene.</summary>
    public void GC() { }

    /// <summary>Does nothing: the scripts call it before their first model view.</summary>
    public void PreInitRenderTexture() { }

    // ---------------- canvases ----------------

    public SceneObject? GetCanvas(CanvasType type) => (int)type is >= 0 and < (int)CanvasType.MAX ? m_canvasObj[(int)type] : null;

    public CanvasGroup? GetCanvasComp(CanvasType type) => (int)type is >= 0 and < (int)CanvasType.MAX ? m_canvasGroup[(int)type] : null;

    // ---------------- dialog registry ----------------

    public static void AddUIDlg(IZTDlgBase dlg) => s_uiDlgList.Add(dlg);

    public static void RemoveUIDlg(IZTDlgBase dlg) => s_uiDlgList.Remove(dlg);

    public static IZTDlgBase GetUIDlgByLuaName(string luaName) => FindUIDlg(luaName) ?? CreateLuaUIDlg(luaName);

    /// <summary>The first registered dialog of that Lua name, without making one.</summary>
    public static IZTDlgBase? FindUIDlg(string? luaName)
    {
        foreach (var dlg in s_uiDlgList)
        {
            if (string.Equals(dlg.GetLuaName(), luaName, StringComparison.Ordinal)) return dlg;
        }
        return null;
    }

    public static IZTDlgBase CreateLuaUIDlg(string luaName)
    {
        var dlg = new ZTDlgBase<ZTMonoDlg>();
        dlg.SetLuaName(luaName);
        dlg.SetResFileName(string.Format("ui/{0}.ui", luaName));
        return dlg;
    }

    public static void ReleaseUIDlg()
    {
        foreach (var dlg in s_uiDlgList.ToArray()) dlg.Release();
        s_uiDlgList.Clear();
    }

    public static void AddFullScreenDlg(IZTDlgBase dlg)
    {
        if (s_fullscreenDlgList.Contains(dlg)) return;
        s_fullscreenDlgList.Add(dlg);
        var camera = ZTCameraManager.Instance.mainCamera;
        if (camera == null || !camera.Enabled) return;
        ZTCameraManager.Instance.SetMainCameraEnabled(false);
        ZTUIFakescreen.Instance.SetShow(true);
        var manager = Instance;
        manager.GetCanvas(CanvasType.WorldSpace)?.Transform.SetParent(manager.transUIHidden);
    }

    public static void RemoveFullScreenDlg(IZTDlgBase dlg)
    {
        if (!s_fullscreenDlgList.Remove(dlg)) return;
        if (s_fullscreenDlgList.Count > 0 || ZTCameraManager.Instance.mainCamera == null) return;
        ZTCameraManager.Instance.SetMainCameraEnabled(true);
        ZTUIFakescreen.Instance.SetShow(false);
        Instance.GetCanvas(CanvasType.WorldSpace)?.Transform.SetParent(null);
    }

    // ---------------- what the input manager asks ----------------

    /// <summary>Whether the UI has an event system to raycast with; without one nothing is found.</summary>
    public bool HasEventSystem => eventSystem != null;

    private readonly List<RaycastResult> m_raycastResults = new();

    /// <summary>Every UI element under the screen point, topmost first, into <paramref name="hits"/> (emptied first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<SceneObject> hits)
    {
        hits.Clear();
        if (eventSystem == null) return;
        eventSystem.RaycastAll(screenPosition, m_raycastResults);
        foreach (var result in m_raycastResults)
        {
            if (result.SceneObject is { } hit) hits.Add(hit);
        }
    }

    /// <summary>Whether the nearest selectable control in the object or its parents exists and is interactable.</summary>
    public bool IsInteractable(SceneObject? obj) => obj?.GetComponentInParent<Selectable>() is { } control && control.IsInteractable();

    public string GetObjectFullPath(SceneObject? obj) => obj == null ? "" : GetObjectFullPath(obj.Transform);

    // ---------------- input fields of the desktop players ----------------

    internal void AddInputField(InputField field)
    {
        if (!m_inputFields.Contains(field)) m_inputFields.Add(field);
    }

    internal void RemoveInputField(InputField field) => m_inputFields.Remove(field);
}
