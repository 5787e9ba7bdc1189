namespace Zantor.Platform.Content;

/// <summary>
/// The atlases of the bundles loaded so far, by name, held weakly: content of one bundle (a rig)
/// may show the sprites of an atlas that another bundle it depends on holds.
/// </summary>
public static class LoadedAtlases
{
    private static readonly object s_Lock = new();
    private static readonly List<WeakReference<SpriteAtlas>> s_Atlases = [];

    internal static void Add(SpriteAtlas atlas)
    {
        lock (s_Lock)
        {
            s_Atlases.RemoveAll(w => !w.TryGetTarget(out SpriteAtlas? a) || a.IsDestroyed || a == atlas);
            s_Atlases.Add(new WeakReference<SpriteAtlas>(atlas));
        }
    }

    /// <summary>The atlas of that name loaded last and not destroyed; null when there is none.</summary>
    public static SpriteAtlas? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (s_Lock)
        {
            for (int i = s_Atlases.Count - 1; i >= 0; i--)
            {
                if (s_Atlases[i].TryGetTarget(out SpriteAtlas? a) && !a.IsDestroyed && a.Name == name)
                    return a;
            }
        }

        return null;
    }
}
