using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

public enum EBaseUIEvent
{
    UOBJ_START = 0,
    UOBJ_DESTROY = 1,
    UOBJ_ENABLE = 2,
    UOBJ_DISABLE = 3,
}

public delegate void OnBaseUIEvent(EBaseUIEvent e);

/// <summary>The component on a dialog's root object: it binds the dialog's widgets when it starts and tells the dialog of its engine events.</summary>
public class ZTMonoDlg : Behaviour
{
    private UIPanelConfig? m_uipanelconfig;
    private UIComponentTable? m_uicomptable;
    private bool m_compTableLooked;

    public OnBaseUIEvent? onBaseUIEvent;

    /// <summary>The root's panel configuration; a root without one gets the default configuration added.</summary>
    public UIPanelConfig uiPanelConfig => m_uipanelconfig ??= GetComponent<UIPanelConfig>() ?? SceneObject.AddComponent<UIPanelConfig>();

    public UIComponentTable? uiCompTable
    {
        get
        {
            if (!m_compTableLooked)
            {
                m_uicomptable = GetComponent<UIComponentTable>();
                m_compTableLooked = true;
            }
            return m_uicomptable;
        }
    }

    /// <summary>Derived components bind their widgets here.</summary>
    public virtual void RegisterUI() { }

    protected override void Start()
    {
        RegisterUI();
        onBaseUIEvent?.Invoke(EBaseUIEvent.UOBJ_START);
    }

    protected override void OnEnable() => onBaseUIEvent?.Invoke(EBaseUIEvent.UOBJ_ENABLE);

    protected override void OnDisable() => onBaseUIEvent?.Invoke(EBaseUIEvent.UOBJ_DISABLE);

    protected override void OnDestroy() => onBaseUIEvent?.Invoke(EBaseUIEvent.UOBJ_DESTROY);

    public T? FindUIObjectPath<T>(string path) where T : class => ZTUIManager.FindUObjectPath<T>(Transform, path);

    public Transform? FindObjectPath(string path) => ZTUIManager.FindObjectPath(Transform, path);

    public T? FindUIObject<T>(string name, bool bRecursive) where T : class => ZTUIManager.FindUObject<T>(Transform, name, bRecursive);

    public Transform? FindObject(string name, bool bRecursive) => ZTUIManager.FindObject(Transform, name, bRecursive);
}
