using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>
/// On a dialog's root: the canvas it lives on, its layer among that canvas's dialogs and whether it
/// covers the screen. The started panels of each canvas are kept sorted by layer, and each panel's
/// sibling index under the canvas object is its place in that order (higher layers draw on top).
/// </summary>
public sealed class UIPanelConfig : Behaviour
{
    private static readonly Dictionary<int, List<UIPanelConfig>> ms_panels = new();

    static UIPanelConfig() => ZTSingletons.RegisterStaticReset(ms_panels.Clear);

    public int Layer = 1000;
    public ZTUIManager.CanvasType m_canvasType = ZTUIManager.CanvasType.Windows;
    public bool IsFullScreen;

    public ZTUIManager.CanvasType canvastype => m_canvasType;

    public static IReadOnlyList<UIPanelConfig> PanelsOf(ZTUIManager.CanvasType type) =>
        ms_panels.TryGetValue((int)type, out var list) ? list : Array.Empty<UIPanelConfig>();

    public static int SortPanel(UIPanelConfig a, UIPanelConfig b) => a.Layer - b.Layer;

    protected override void Start()
    {
        var list = ListOf(m_canvasType);
        if (list.Contains(this)) return;
        list.Add(this);
        list.Sort(SortPanel);
        for (int i = 0; i < list.Count; i++) list[i].Transform.SiblingIndex = i;
    }

    protected override void OnDestroy()
    {
        if (ms_panels.TryGetValue((int)m_canvasType, out var list)) list.Remove(this);
    }

    public void SetNewLayer(int layer)
    {
        Layer = layer;
        if (!ms_panels.TryGetValue((int)m_canvasType, out var list) || !list.Contains(this)) return;
        list.Sort(SortPanel);
        Transform.SiblingIndex = list.IndexOf(this);
    }

    public void SetNewCanvasType(ZTUIManager.CanvasType type)
    {
        if (type == m_canvasType) return;
        if (ms_panels.TryGetValue((int)m_canvasType, out var old)) old.Remove(this);
        Transform.SetParent(ZTUIManager.Instance.GetCanvas(type)?.Transform, keepWorldPlacement: false);
        m_canvasType = type;
        var list = ListOf(type);
        if (list.Contains(this)) return;
        list.Add(this);
        list.Sort(SortPanel);
        Transform.SiblingIndex = list.IndexOf(this);
    }

    private static List<UIPanelConfig> ListOf(ZTUIManager.CanvasType type)
    {
        if (!ms_panels.TryGetValue((int)type, out var list)) ms_panels[(int)type] = list = new List<UIPanelConfig>();
        return list;
    }
}
