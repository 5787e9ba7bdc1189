/*
 * Keeps a static registry from target path to the components naming it, joined in Awake and left
 * in OnDestroy. Enabling or disabling a component evaluates its targets again, and
 * ZTDlgBase.OnInit does so through OnDlgInit for targets that could not be found before their
 * dialog was there.
 */
using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>A target element inside a dialog ("dialog/child/path") is shown only while no component naming it is active.</summary>
public sealed class UIReverseActiveEx : Behaviour
{
    private static readonly Dictionary<string, List<UIReverseActiveEx>> m_dic = new(StringComparer.Ordinal);

    static UIReverseActiveEx() => ZTSingletons.RegisterStaticReset(m_dic.Clear);

    public List<string> targetUIComPaths = new();

    public static void OnDlgInit(string name)
    {
        foreach (var (path, list) in m_dic.ToArray())
        {
            // One component per path is enough, because SetTargetUIComActive consults the whole
            // list of that path. The name may match anywhere in the path.
            if (list.Count > 0 && path.Contains(name, StringComparison.Ordinal)) list[0].SetTargetUIComActive();
        }
    }

    protected override void Awake()
    {
        foreach (string path in targetUIComPaths)
        {
            if (!m_dic.TryGetValue(path, out var list)) m_dic[path] = list = new List<UIReverseActiveEx>();
            if (!list.Contains(this)) list.Add(this);
        }
    }

    protected override void OnEnable() => SetTargetUIComActive();

    protected override void OnDisable() => SetTargetUIComActive();

    protected override void OnDestroy()
    {
        foreach (string path in targetUIComPaths)
        {
            if (m_dic.TryGetValue(path, out var list)) list.Remove(this);
        }
    }

    public void SetTargetUIComActive()
    {
        foreach (string path in targetUIComPaths)
        {
            var target = ZTUIManager.GetUIComByPath(path);
            // A target that cannot be found yet is skipped until a later evaluation.
            if (target == null || !m_dic.TryGetValue(path, out var list)) continue;
            target.SceneObject.SetActive(!list.Any(c => c.SceneObject.ActiveInHierarchy));
        }
    }
}
