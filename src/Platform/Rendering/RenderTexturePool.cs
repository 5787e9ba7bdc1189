using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// Temporary render textures, reused by size, depth and anti-aliasing. A released texture waits
/// in the pool and is handed out again for the next request of the same kind.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> m_Free = new();
    private readonly HashSet<RenderTexture> m_InUse = new();

    /// <summary>Called when the pool drops a texture for good (the backend frees its storage).</summary>
    public event Action<RenderTexture>? Discarded;

    public int FreeCount => m_Free.Count;

    public int InUseCount => m_InUse.Count;

    /// <returns>A texture of that kind, or null when the size is not positive.</returns>
    public RenderTexture? GetTemporary(int width, int height, int depthBits = 24, int antiAliasing = 1, string name = "Temporary")
    {
        if (width <= 0 || height <= 0)
        {
            PlatformLog.Error($"Render texture '{name}' of size {width}x{height} cannot be made");
            return null;
        }

        antiAliasing = Math.Max(1, antiAliasing);
        for (int i = m_Free.Count - 1; i >= 0; i--)
        {
            var rt = m_Free[i];
            if (rt.Width == width && rt.Height == height && rt.DepthBits == depthBits && rt.AntiAliasing == antiAliasing)
            {
                m_Free.RemoveAt(i);
                return HandOut(rt, name);
            }
        }

        return HandOut(new RenderTexture(name, width, height, depthBits, antiAliasing) { IsPooled = true }, name);
    }

    /// <summary>Gives a temporary texture back; textures not from this pool or already back are ignored.</summary>
    public void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || !m_InUse.Remove(rt))
        {
            return;
        }

        rt.IsTemporaryInUse = false;
        m_Free.Add(rt);
    }

    /// <summary>Drops every free texture.</summary>
    public void Trim()
    {
        foreach (var rt in m_Free)
        {
            Discarded?.Invoke(rt);
        }

        m_Free.Clear();
    }

    private RenderTexture HandOut(RenderTexture rt, string name)
    {
        rt.Name = name;
        rt.IsTemporaryInUse = true;
        m_InUse.Add(rt);
        return rt;
    }
}
