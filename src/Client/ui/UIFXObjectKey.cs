/*
 * Maps the hash of a key name to the component holding it, entered on enable and taken out on
 * disable. Both steps then run UIFXObjectActive.CheckAll, whose components ask IsHeld about their
 * keys.
 */
using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Holds a key while enabled; <see cref="UIFXObjectActive"/> components hide while a key they list is held.</summary>
public sealed class UIFXObjectKey : Behaviour
{
    private static readonly Dictionary<int, UIFXObjectKey> ms_dicFXObjects = new();

    static UIFXObjectKey() => ZTSingletons.RegisterStaticReset(ms_dicFXObjects.Clear);

    public string ObjectKeyName = "";

    internal static bool IsHeld(string key) => ms_dicFXObjects.ContainsKey(ZTUIManager.GetStringHashCode(key.AsSpan()));

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(ObjectKeyName)) return;
        // Names are compared by hash alone, so two names with equal hashes would count as one key.
        int h = ZTUIManager.GetStringHashCode(ObjectKeyName.AsSpan());
        if (!ms_dicFXObjects.TryGetValue(h, out var holder))
        {
            ms_dicFXObjects[h] = this;
            UIFXObjectActive.CheckAll();
        }
        else if (ReferenceEquals(holder, this))
        {
            UIFXObjectActive.CheckAll();
        }
        else
        {
            // The first holder stays registered; a second component with its key is logged and
            // triggers no recount.
            ZTLogManager.Instance.LogError("{0}", "UIFXObjectKey repeated key " + ObjectKeyName + " object " + SceneObject.Name);
        }
    }

    protected override void OnDisable()
    {
        if (string.IsNullOrEmpty(ObjectKeyName)) return;
        if (ms_dicFXObjects.Remove(ZTUIManager.GetStringHashCode(ObjectKeyName.AsSpan()))) UIFXObjectActive.CheckAll();
    }
}
