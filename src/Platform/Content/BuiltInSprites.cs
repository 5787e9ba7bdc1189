using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Content;

/// <summary>
/// Sprites that come with the player itself rather than with a game's bundles (the splash images):
/// PNG files named after the sprite in the player's built-in folder. Loading a name twice gives the
/// same sprite and counts; the last unload frees its pixels. Main thread only.
/// </summary>
public static class BuiltInSprites
{
    private static readonly Dictionary<string, (Sprite Sprite, TextureAsset Texture, int Loads)> s_Loaded = new(StringComparer.Ordinal);

    /// <summary>The folder the PNG files are read from: "builtin" beside the player's program by default.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "builtin");

    public static bool IsLoaded(string name) => s_Loaded.ContainsKey(name);

    /// <summary>The sprite of "<paramref name="name"/>.png" (the whole image, centred pivot, 100 pixels a unit);
    /// null, logged, when there is no such image or it does not decode.</summary>
    public static Sprite? Load(string name)
    {
        if (s_Loaded.TryGetValue(name, out var loaded))
        {
            s_Loaded[name] = loaded with { Loads = loaded.Loads + 1 };
            return loaded.Sprite;
        }

        if (name.Length == 0 || !BundleIndex.IsSafeFileName(name + ".png"))
        {
            PlatformLog.Error($"Built-in sprite '{name}': not a plain file name");
            return null;
        }

        string path = Path.Combine(Folder, name + ".png");
        try
        {
            var texture = TextureAsset.FromImageFile(name, File.ReadAllBytes(path));
            var sprite = Sprite.FromTexture(texture.ForDrawing());
            s_Loaded[name] = (sprite, texture, 1);
            return sprite;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            PlatformLog.Warn($"Built-in sprite '{name}' could not be loaded from {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Gives back one load of <paramref name="name"/>; false when it was not loaded.</summary>
    public static bool Unload(string name)
    {
        if (!s_Loaded.TryGetValue(name, out var loaded))
        {
            return false;
        }

        if (loaded.Loads > 1)
        {
            s_Loaded[name] = loaded with { Loads = loaded.Loads - 1 };
            return true;
        }

        s_Loaded.Remove(name);
        loaded.Texture.Destroy();
        return true;
    }
}
