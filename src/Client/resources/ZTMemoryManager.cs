/*
 * Turns device signals, level loads and a per-frame tick into one cleanup routine, and separately
 * reports what registered objects occupy. Each trigger compares real time with one shared
 * timestamp and then goes through Clean, which starts the routine unless one is still running. The
 * routine closes by opening that gate again and restarting the cool-down. ZTObjectNameManager
 * files and removes scene objects as it makes and destroys them, and the report walks those
 * tables, counting each instance id once.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Zantor.Client.Core;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Lua;
using Zantor.Platform.Scene;

namespace Zantor.Client.Resources;

/// <summary>
/// Frees memory when the device asks and now and then: a full collection, then the unloading of
/// unreferenced assets, never more often than the cool-downs allow; the scripts hear the device's
/// signals first. Also keeps the registry of live objects made from bundles, by asset type, and
/// writes a memory report of them. Times are real time since start.
/// </summary>
public sealed class ZTMemoryManager : ZTSingleton<ZTMemoryManager>
{
    /// <summary>
    /// Seconds since the last cleanup, all measured from the same timestamp. After a cleanup at
    /// 100, a low-memory signal acts past 110, a level load past 115, a trim signal past 130 and
    /// the frame tick past 220.
    /// </summary>
    public const float LowMemCD = 10.0f;
    public const float TrimMemCD = 30.0f;
    public const float LevelLoadedCD = 15.0f;
    public const float CleanupCD = 120.0f;

    /// <summary>
    /// Indexed by the numeric value of AssetType in the report, so the order must follow the enum
    /// from Scene to Other.
    /// </summary>
    public static readonly string[] AssetNames = ["Scene: ", "Character: ", "Effect: ", "UI: ", "Audio: ", "Other: "];

    /// <summary>
    /// The inner value is 2 for a template and 1 for an instance. The keys are strong references,
    /// so an entry keeps its object from being collected until RemoveObject.
    /// </summary>
    private readonly Dictionary<AssetType, Dictionary<object, int>> m_Objects = [];
    /// <summary>
    /// Instance ids already counted in the current report; used as a set, the value has no meaning.
    /// </summary>
    private readonly Dictionary<int, int> m_dicStaticsed = [];
    private bool m_CanCleanupMemory = true;
    private float m_LastCleanupTime;

    /// <summary>How script functions are called; the Lua host by default.</summary>
    internal Action<string> CallScript { get; set; } = DefaultScriptCall;

    /// <summary>Starts the cleanup routine; the routine host by default.</summary>
    internal Action<IEnumerator> StartRoutine { get; set; } = body => ZTRoutineHost.Start(body);

    internal bool IsCleaning => !m_CanCleanupMemory;

    internal float LastCleanupTime => m_LastCleanupTime;

    internal IReadOnlyDictionary<AssetType, Dictionary<object, int>> Objects => m_Objects;

    private static float Now => ZTClock.RealTimeSinceStart;

    public void OnLowMemory()
    {
        // Inside the cool-down the signal is dropped whole: the scripts are not told either.
        if (!(Now > m_LastCleanupTime + LowMemCD))
            return;
        TellScripts("GameManager.OnLowMemory");
        Clean();
    }

    public void OnTrimMemory()
    {
        if (!(Now > m_LastCleanupTime + TrimMemCD))
            return;
        TellScripts("GameManager.OnTrimMemory");
        Clean();
    }

    /// <summary>A failing script handler is logged; the device still gets its cleanup and the cool-down starts.</summary>
    private void TellScripts(string functionName)
    {
        try
        {
            CallScript(functionName);
        }
        catch (LuaScriptException e)
        {
            ZTLogManager.Instance.LogError("{0} failed: {1}", functionName, e.Message);
        }
    }

    public void OnLevelWasLoaded()
    {
        if (Now > m_LastCleanupTime + LevelLoadedCD)
            Clean();
    }

    /// <summary>The unprompted cleanup, called every frame by the asset manager.</summary>
    public void Cleanup()
    {
        if (Now > m_LastCleanupTime + CleanupCD)
            Clean();
    }

    public void Clean()
    {
        if (!m_CanCleanupMemory)
            return;
        // The gate closes before the routine starts. A StartRoutine that ran the body to its end
        // at once would otherwise have its reopening overwritten, and no later cleanup would run.
        m_CanCleanupMemory = false;
        m_LastCleanupTime = Now;
        StartRoutine(CleanRoutine());
    }

    private IEnumerator CleanRoutine()
    {
        try
        {
            GC.Collect();
            // Ends this step, so the unload is requested only when the routine is resumed.
            yield return null;
            UnusedAssets.UnloadAsync();
        }
        finally
        {
            // Also when a step throws, so a failure never locks cleaning out.
            m_CanCleanupMemory = true;
            // Stamped again so the cool-down counts from the routine's end, not from its request
            // in Clean.
            m_LastCleanupTime = Now;
        }
    }

    /// <summary>
    /// For callers that have just freed memory themselves, as ZTSceneManager does between scenes;
    /// it holds off a repeat.
    /// </summary>
    public void ResetCleanTime() => m_LastCleanupTime = Now;

    // ---- registry ------------------------------------------------------------------------------

    public void AddObject(object? obj, AssetType type, bool template)
    {
        if (obj == null)
            return;
        // Keys compare by reference, so two objects that are equal by value keep separate entries.
        if (!m_Objects.TryGetValue(type, out Dictionary<object, int>? table))
            m_Objects[type] = table = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        table[obj] = template ? 2 : 1;
    }

    public void RemoveObject(object? obj)
    {
        if (obj == null)
            return;
        // The caller gives no type, so the tables are searched in turn, stopping at the first hit;
        // an unregistered object changes nothing.
        foreach (Dictionary<object, int> table in m_Objects.Values)
            if (table.Remove(obj))
                return;
    }

    // ---- report ---------------------------------------------------------------------------------

    private struct Sums
    {
        // The platform has no meshes or animation components yet, so those sums stay 0.
        public long Objects, Texture, Material, Audio;
        public readonly long Mesh => 0;
        public readonly long Animation => 0;
        public readonly long Total => Objects + Mesh + Texture + Material + Animation + Audio;
    }

    public string GetRuntimeMemoryStatics()
    {
        // Cleared once per report, not per type: a texture used by both a scene and a UI object
        // counts only in the Scene line, which comes first.
        m_dicStaticsed.Clear();
        var text = new StringBuilder();
        for (AssetType type = AssetType.Scene; type <= AssetType.Other; type++)
        {
            var sums = new Sums();
            if (m_Objects.TryGetValue(type, out Dictionary<object, int>? table))
                foreach (var (obj, value) in table)
                    Count(obj, value == 2, ref sums);
            text.Append(AssetNames[(int)type]).AppendFormat(CultureInfo.InvariantCulture,
                "Total: {0:F}M  |Mesh: {1:F}M  |Texture: {2:F}M  |Material: {3:F}M  |Animation: {4:F}M  |Audio: {5:F}M ",
                Megabytes(sums.Total), Megabytes(sums.Mesh), Megabytes(sums.Texture), Megabytes(sums.Material),
                Megabytes(sums.Animation), Megabytes(sums.Audio)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Divides by 1,048,576: 1,572,864 bytes give 1.5, printed as 1.50M.
    /// </summary>
    private static double Megabytes(long bytes) => bytes * Math.Pow(2, -20);

    private void Count(object obj, bool template, ref Sums sums)
    {
        switch (obj)
        {
            case SceneObject so when so.IsAlive():
                if (!FirstTime(so.InstanceId)) return;
                // The Objects sum has no column of its own and shows only within Total.
                sums.Objects += MemoryEstimate.Of(so);
                foreach (AudioSource source in so.GetComponentsInChildren<AudioSource>(includeInactive: true))
                    if (FirstTime(source.InstanceId))
                        sums.Audio += MemoryEstimate.Of(source);
                var used = new List<Asset>();
                foreach (IAssetUser user in so.GetComponentsInChildren<IAssetUser>(includeInactive: true))
                    user.CollectAssets(used);
                // The list may name an asset repeatedly; CountAsset drops the repeats.
                foreach (Asset asset in used)
                    CountAsset(asset, ref sums);
                break;
            case Asset asset when !asset.IsDestroyed:
                if (!FirstTime(asset.InstanceId)) return;
                sums.Objects += MemoryEstimate.Of(asset);
                break;
        }
    }

    private void CountAsset(Asset asset, ref Sums sums)
    {
        if (asset.IsDestroyed || !FirstTime(asset.InstanceId))
            return;
        switch (asset)
        {
            case TextureAsset texture:
                sums.Texture += texture.MemorySize;
                break;
            case SpriteAsset sprite:
                // A sprite adds no size itself, so two sprites on one 4 MB texture add 4 MB
                // together.
                CountAsset(sprite.Texture, ref sums);
                break;
            case MaterialAsset material:
                sums.Material += material.MemorySize;
                if (material.MainTexture != null)
                    CountAsset(material.MainTexture, ref sums);
                break;
            case AudioClip clip:
                sums.Audio += clip.MemorySize;
                break;
        }
    }

    /// <summary>
    /// Tests and marks in one call: true for an id's first appearance in this report, false
    /// afterwards.
    /// </summary>
    private bool FirstTime(int instanceId) => m_dicStaticsed.TryAdd(instanceId, 1);

    private static void DefaultScriptCall(string functionName) => ZTLuaScriptManager.Instance.CallLuaFunction(functionName);
}
