/*
 * Hides its object while UIFXObjectKey reports a listed key as held. Key components call CheckAll
 * when they are enabled or disabled, and the registered components then recount from scratch.
 */
using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Hidden while any of the listed object keys is held.</summary>
public sealed class UIFXObjectActive : Behaviour
{
    private static readonly List<UIFXObjectActive> ms_listFX = new();

    static UIFXObjectActive() => ZTSingletons.RegisterStaticReset(ms_listFX.Clear);

    public string[]? m_hideByObjectKey;
    public int showCount;

    public static void CheckAll()
    {
        // The count is taken up front, so components appended during the pass are left to their
        // own check in Start; the second bound covers removals.
        int count = ms_listFX.Count;
        for (int i = 0; i < count && i < ms_listFX.Count; i++) ms_listFX[i].checkShowCount();
    }

    protected override void Start()
    {
        ms_listFX.Add(this);
        checkShowCount();
    }

    protected override void OnDestroy() => ms_listFX.Remove(this);

    public void checkShowCount()
    {
        if (m_hideByObjectKey == null) return;
        showCount = m_hideByObjectKey.Count(UIFXObjectKey.IsHeld);
        bool active = showCount == 0;
        if (active != SceneObject.ActiveSelf) SceneObject.SetActive(active);
    }
}
