using System.Collections;
using Zantor.Client.Core;
using Zantor.Platform.Content;

namespace Zantor.Client.Resources;

/// <summary>One dependency bundle asked for by resources: its open bundle, its reference count and its state.</summary>
public abstract class ZTDependencyRef
{
    public Bundle? Res { get; internal set; }
    public uint Count { get; internal set; }
    /// <summary>Game time of the last reference or readiness query.</summary>
    public float LastRefTime { get; internal set; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Asked for again after the request that created the entry.</summary>
    public bool IsRealRefed { get; internal set; }
    public bool IsLoadFailed { get; internal set; }
}

/// <summary>What the asset loader asks of a dependency table before it opens a bundle.</summary>
internal interface IZTDependencyTable
{
    bool IsReady(string resource);
    bool IsLoadFailed(string resource);
    void Load(string resource);
    /// <summary>Whether every dependency of the resource has an entry (loaded, loading or failed).</summary>
    bool IsAsked(string resource);
    /// <summary>The loader's error line when a dependency failed, with {0} for the bundle's key.</summary>
    string LoaderFailureFormat { get; }
}

/// <summary>
/// The shared design of the texture and shader tables: a map file names, per resource bundle,
/// the dependency bundles it needs; the table loads those on demand, counts the references
/// resources hold on them, answers whether a resource's dependencies are resident, and unloads
/// unreferenced ones after an idle time once many are loaded. Times are game time.
/// </summary>
public abstract class ZTDependencyTable<T> : ZTSingleton<T>, IZTDependencyTable where T : ZTDependencyTable<T>, new()
{
    private readonly Dictionary<string, List<string>> m_map = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ZTDependencyRef> m_refs = new(StringComparer.Ordinal);
    private readonly List<string> m_remove = [];
    private float m_LastCheckTime;

    /// <summary>The map file, relative to the data folders.</summary>
    protected abstract string MapFile { get; }
    protected abstract string ErrorLinePrefix { get; }
    protected abstract string LoadFailureFormat { get; }
    protected abstract string LoaderFailureFormat { get; }
    /// <summary>Entries held before the idle release starts.</summary>
    public abstract int CacheCount { get; }
    /// <summary>Idle seconds before an unreferenced entry is released.</summary>
    public abstract float CacheTime { get; }
    public float CheckCD => 1.0f;

    /// <summary>A fresh entry record of this table's kind.</summary>
    protected abstract ZTDependencyRef NewEntry();

    internal IReadOnlyDictionary<string, List<string>> Map => m_map;

    bool IZTDependencyTable.IsReady(string resource) => IsReady(resource);
    bool IZTDependencyTable.IsLoadFailed(string resource) => IsLoadFailed(resource);
    void IZTDependencyTable.Load(string resource) => AskToLoad(resource);
    bool IZTDependencyTable.IsAsked(string resource) =>
        !m_map.TryGetValue(resource, out List<string>? dependencies) || dependencies.TrueForAll(m_refs.ContainsKey);
    string IZTDependencyTable.LoaderFailureFormat => LoaderFailureFormat;

    internal IReadOnlyDictionary<string, ZTDependencyRef> Refs => m_refs;

    protected bool LoadMap()
    {
        m_map.Clear();
        string path = ZTArchiveManager.GetPath(MapFile);
        byte[]? bytes = ZTArchiveManager.Instance.LoadFile(path);
        if (bytes == null)
        {
            ZTLogManager.Instance.LogWarn("Dependency map {0} not found; resources load without dependencies", path);
            return true;
        }
        ParseMap(TextAsset.DecodeText(bytes));
        return true;
    }

    internal void ParseMap(string text)
    {
        m_map.Clear();
        string[] lines = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        // A final line break ends the last line; it does not start an empty one.
        int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        for (int i = 0; i < count; i++)
        {
            string line = lines[i];
            int colon = line.IndexOf(':');
            if (colon < 0)
            {
                ZTLogManager.Instance.LogError(ErrorLinePrefix + "{0}", line);
                continue;
            }
            m_map[line[..colon]] = [.. line[(colon + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries)];
        }
    }

    /// <summary>
    /// A reference of the resource on each of its dependencies, counted also when it creates the
    /// entry: every reference is given back, and an uncounted first one made its release take
    /// away another user's.
    /// </summary>
    protected void AddRefs(string? resource) => AskFor(resource, reference: true);

    /// <summary>
    /// What a loader asks before it opens a bundle: the dependencies are loaded, but no reference is
    /// counted, since the loader gives none back; the references come when the assets are filed.
    /// </summary>
    protected void AskToLoad(string? resource) => AskFor(resource, reference: false);

    private void AskFor(string? resource, bool reference)
    {
        if (string.IsNullOrEmpty(resource) || !m_map.TryGetValue(resource, out List<string>? dependencies))
            return;
        foreach (string name in dependencies)
            Ask(name, reference);
    }

    private void Ask(string name, bool reference)
    {
        if (string.IsNullOrEmpty(name))
            return;
        float now = ZTClock.GameTime;
        if (m_refs.TryGetValue(name, out ZTDependencyRef? entry))
        {
            entry.IsRealRefed = true;
            if (reference)
                entry.Count++;
            entry.LastRefTime = now;
            return;
        }
        entry = NewEntry();
        entry.Count = reference ? 1u : 0u;
        entry.LastRefTime = now;
        m_refs[name] = entry;
        ZTRoutineHost.Start(LoadDependency(name, entry), ex => FailUnexpectedly(name, entry, ex));
    }

    /// <summary>The loads waiting on the entry must see it fail, or they would wait for ever.</summary>
    private void FailUnexpectedly(string name, ZTDependencyRef entry, Exception ex)
    {
        ZTLogManager.Instance.LogError("{0}: loading dependency {1} failed: {2}", MapFile, name, ex.ToString());
        if (m_refs.TryGetValue(name, out ZTDependencyRef? now) && ReferenceEquals(now, entry))
            entry.IsLoadFailed = true;
    }

    private IEnumerator LoadDependency(string name, ZTDependencyRef entry)
    {
        // Map files come with patches: a name must not lead the loader out of the bundle folders.
        if (ZTAssetKey.LeavesBundleFolders(ZTAssetKey.Normalise(name)))
        {
            ZTLogManager.Instance.LogError("{0}: dependency {1} refused: the name leads out of the bundle folders", MapFile, name);
            entry.IsLoadFailed = true;
            yield break;
        }
        ZTInitFileLog.Instance.Log(name);
        string path = ZTArchiveManager.GetBundlePath(name);
        BundleOpenOperation open = ZTAssetsManager.Instance.LoadOnCallingThread ? Bundle.OpenNow(path) : Bundle.OpenAsync(path);
        if (!open.AnsweredAtOnce)
            yield return open;
        bool current = m_refs.TryGetValue(name, out ZTDependencyRef? now) && ReferenceEquals(now, entry);
        Bundle? bundle = open.Bundle;
        if (bundle != null && bundle.LoadAllAssets() == null)
        {
            bundle.Unload(true);
            bundle = null;
        }
        if (bundle == null)
        {
            ZTLogManager.Instance.LogError(LoadFailureFormat, path);
            if (current)
                entry.IsLoadFailed = true;
            yield break;
        }
        if (!current)
        {
            // The entry went while the bundle opened; nobody would ever close it.
            bundle.Unload(true);
            yield break;
        }
        entry.Res = bundle;
        entry.IsLoaded = true;
        entry.IsLoadFailed = false;
    }

    protected void RemoveRefs(string? resource)
    {
        if (string.IsNullOrEmpty(resource) || !m_map.TryGetValue(resource, out List<string>? dependencies))
            return;
        foreach (string name in dependencies)
            if (m_refs.TryGetValue(name, out ZTDependencyRef? entry) && entry.Count > 0)
                entry.Count--;
    }

    protected void RemoveRefsOf(object? sceneObject) => RemoveRefs(ZTObjectNameManager.GetName(sceneObject));

    protected bool IsReady(string? resource)
    {
        if (string.IsNullOrEmpty(resource) || !m_map.TryGetValue(resource, out List<string>? dependencies))
            return true;
        float now = ZTClock.GameTime;
        foreach (string name in dependencies)
        {
            if (!m_refs.TryGetValue(name, out ZTDependencyRef? entry))
                return false;
            entry.LastRefTime = now;
            if (!entry.IsLoaded)
                return false;
        }
        return true;
    }

    protected bool IsLoadFailed(string? resource)
    {
        if (string.IsNullOrEmpty(resource) || !m_map.TryGetValue(resource, out List<string>? dependencies))
            return false;
        foreach (string name in dependencies)
            if (m_refs.TryGetValue(name, out ZTDependencyRef? entry) && entry.IsLoadFailed)
                return true;
        return false;
    }

    /// <summary>Idle release, at most once per <see cref="CheckCD"/> and only once the table holds <see cref="CacheCount"/> entries.</summary>
    public void Update()
    {
        float now = ZTClock.GameTime;
        if (now - m_LastCheckTime < CheckCD || m_refs.Count < CacheCount)
            return;
        m_LastCheckTime = now;
        RemoveWhere(entry => entry.IsRealRefed && entry.Count == 0 && now - entry.LastRefTime > CacheTime);
    }

    /// <summary>Releases every unreferenced entry, whatever its age.</summary>
    public void Release() => RemoveWhere(entry => entry.Count == 0);

    /// <summary>Unloads the bundles of the matching entries, with their assets, and removes the entries.</summary>
    private void RemoveWhere(Func<ZTDependencyRef, bool> match)
    {
        m_remove.Clear();
        foreach (var (name, entry) in m_refs)
            if (match(entry))
                m_remove.Add(name);
        foreach (string name in m_remove)
        {
            m_refs[name].Res?.Unload(true);
            m_refs.Remove(name);
        }
        m_remove.Clear();
    }

    protected override void OnResetForTests()
    {
        foreach (ZTDependencyRef entry in m_refs.Values)
            entry.Res?.Unload(false);
    }
}

/// <summary>Texture dependency bundles of resource bundles, from "pruxconfig/pruxtexture.map".</summary>
public sealed class ZTTextureManager : ZTDependencyTable<ZTTextureManager>
{
    public const string MapTextureFile = "pruxconfig/pruxtexture.map";

    /// <summary>One texture dependency bundle.</summary>
    public sealed class ZTTextureRef : ZTDependencyRef
    {
        public Bundle? TextureRes => Res;
    }

    protected override ZTDependencyRef NewEntry() => new ZTTextureRef();

    protected override string MapFile => MapTextureFile;
    protected override string ErrorLinePrefix => "LoadMapTexture error line: ";
    protected override string LoadFailureFormat => "_LoadTextureAsync Load File: {0}";
    protected override string LoaderFailureFormat => "LoadAssetsAsync LoadFromFileAsync File {0} Failed! Error: Cant load refrence textures!";
    public override int CacheCount => 20;
    public override float CacheTime => 5.0f;

    public bool LoadMapTexture() => LoadMap();
    public void IncTextureRef(string? resource) => AddRefs(resource);
    public void LoadTextureByRes(string? resource) => AskToLoad(resource);
    public void DecTextureRef(object? sceneObject) => RemoveRefsOf(sceneObject);
    public void RemoveTextureByRes(string? resource) => RemoveRefs(resource);
    public bool IsTextureReady(string? resource) => IsReady(resource);
    public bool IsTextureLoadFailed(string? resource) => IsLoadFailed(resource);
}

/// <summary>Shader dependency bundles of resource bundles, from "pruxconfig/pruxshader.map".</summary>
public sealed class ZTShaderManager : ZTDependencyTable<ZTShaderManager>
{
    public const string MapShaderFile = "pruxconfig/pruxshader.map";

    /// <summary>One shader dependency bundle.</summary>
    public sealed class ZTShaderRef : ZTDependencyRef
    {
        public Bundle? ShaderRes => Res;
    }

    protected override ZTDependencyRef NewEntry() => new ZTShaderRef();

    protected override string MapFile => MapShaderFile;
    protected override string ErrorLinePrefix => "LoadMappingShader error line: ";
    protected override string LoadFailureFormat => "_LoadShaderAsync Load File: {0}";
    protected override string LoaderFailureFormat => "LoadAssetsAsync LoadFromFileAsync File {0} Failed! Error: Cant load refrence shaders!";
    public override int CacheCount => 10;
    public override float CacheTime => 60.0f;

    public bool LoadMapShader() => LoadMap();
    public void IncShaderRef(string? resource) => AddRefs(resource);
    public void LoadShaderByRes(string? resource) => AskToLoad(resource);
    public void DecShaderRef(object? sceneObject) => RemoveRefsOf(sceneObject);
    public void RemoveShaderByRes(string? resource) => RemoveRefs(resource);
    public bool IsShaderReady(string? resource) => IsReady(resource);
    public bool IsShaderLoadFailed(string? resource) => IsLoadFailed(resource);

    public void DumpRefShaders()
    {
        ZTLogManager.Instance.LogInfo("Dump current reference shaders !");
        foreach (var (name, e) in Refs)
            ZTLogManager.Instance.LogInfo("Shader: {0}, Bundle: {1}, Count: {2}, LastRefTime: {3}, IsLoaded: {4}, IsRealRefed: {5}, IsLoadFailed: {6}",
                name, e.Res?.ToString() ?? "null", e.Count, e.LastRefTime, e.IsLoaded, e.IsRealRefed, e.IsLoadFailed);
    }
}
