using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Player;

/// <summary>The game's first scene: the scene asset "start" of the shipped bundle "scene/start.bundle", when the game ships one.</summary>
public static class StartScene
{
    public const string BundleName = "scene/start.bundle";
    public const string AssetName = "start";

    /// <summary>Starts loading the first scene; it becomes the active scene a few frames later. Null when the game ships none
    /// (or its bundle does not open, which logs why).</summary>
    public static Platform.Routines.AsyncOperation<Platform.Scene.Scene?>? Load(World world, string resourcePath)
    {
        string path = Path.Combine(resourcePath, BundleName);
        if (!File.Exists(path)) return null;
        // The first scene holds the client's own components (the splash) before any client manager exists.
        ComponentTypeRegistry.RegisterComponentsOf(typeof(Zantor.Client.Core.Splash).Assembly);
        return Bundle.Open(path) is { } bundle ? world.LoadSceneAsync(bundle, AssetName) : null;
    }

    /// <summary>Loads the first scene and runs <paramref name="startGame"/> once its objects exist (at once when the game
    /// ships none): the entry component finds the cameras, canvases and event system by name when it starts.</summary>
    public static void LoadThenStart(World world, string resourcePath, Action startGame)
    {
        var load = Load(world, resourcePath);
        if (load == null) startGame();
        else load.Completed += _ => startGame();
    }
}
