using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Chosen descendants listed for lookup by index or by name without walking the hierarchy.</summary>
public sealed class UIComponentTable : Behaviour
{
    public UIRect?[]? aryComps;
    private Dictionary<int, int>? dicNameToIndex;

    public void InitDic()
    {
        if (dicNameToIndex != null || aryComps == null) return;
        dicNameToIndex = new Dictionary<int, int>();
        for (int i = 0; i < aryComps.Length; i++)
        {
            if (aryComps[i] is not { } entry) continue;
            dicNameToIndex.TryAdd(ZTUIManager.GetStringHashCode(entry.SceneObject.Name.AsSpan()), i);
        }
    }

    public Transform? GetCompByIndex(int index) =>
        aryComps == null || index < 0 || index >= aryComps.Length ? null : aryComps[index];

    /// <summary>By name hash; only the units before a NUL count, so the reused fixed-size name buffer may be passed unchanged.</summary>
    public Transform? GetCompByName(string? name) => name == null ? null : GetCompByName(name.AsSpan());

    public Transform? GetCompByName(ReadOnlySpan<char> name)
    {
        InitDic();
        if (dicNameToIndex == null) return null;
        int nul = name.IndexOf('\0');
        if (nul >= 0) name = name[..nul];
        return dicNameToIndex.TryGetValue(ZTUIManager.GetStringHashCode(name), out int index) ? GetCompByIndex(index) : null;
    }
}
