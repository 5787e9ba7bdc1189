namespace Zantor.Platform.Content;

/// <summary>
/// The dependency table of a set of bundles: for each bundle, the bundles it needs directly.
/// Names are bundle file names as loaders use them.
/// </summary>
public sealed class BundleManifest : Asset
{
    private readonly Dictionary<string, string[]> m_Direct = new(StringComparer.Ordinal);
    private readonly List<string> m_Order = [];

    public BundleManifest(string name, IEnumerable<KeyValuePair<string, string[]>> bundles) : base(name)
    {
        foreach (var (bundle, dependencies) in bundles)
        {
            if (string.IsNullOrEmpty(bundle))
                throw new InvalidDataException($"manifest {name}: a bundle without a name");
            if (!m_Direct.ContainsKey(bundle))
                m_Order.Add(bundle);
            m_Direct[bundle] = dependencies ?? [];
        }
    }

    /// <summary>Every bundle the manifest names, in its order.</summary>
    public string[] GetAllBundles() => [.. m_Order];

    public string[] GetDirectDependencies(string bundle) =>
        m_Direct.TryGetValue(bundle, out string[]? direct) ? [.. direct] : [];

    /// <summary>
    /// Direct and indirect dependencies, depth first in the manifest's order, each once;
    /// a cycle ends where it meets a name already taken.
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        Collect(bundle, seen, result);
        return [.. result];
    }

    private void Collect(string bundle, HashSet<string> seen, List<string> result)
    {
        if (!m_Direct.TryGetValue(bundle, out string[]? direct))
            return;
        foreach (string dependency in direct)
        {
            if (!seen.Add(dependency))
                continue;
            result.Add(dependency);
            Collect(dependency, seen, result);
        }
    }

    public override long MemorySize
    {
        get
        {
            long size = 128;
            foreach (var (bundle, deps) in m_Direct)
            {
                size += bundle.Length * 2 + 32;
                foreach (string d in deps) size += d.Length * 2 + 8;
            }
            return size;
        }
    }
}
