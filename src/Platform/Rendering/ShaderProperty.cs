using System.Collections.Concurrent;

namespace Zantor.Platform.Rendering;

/// <summary>Numeric ids of shader property names, stable for the life of the process.</summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> s_Ids = new(StringComparer.Ordinal);
    private static int s_Next;

    public static readonly int MainTex = ToId("_MainTex");
    public static readonly int Color = ToId("_Color");

    /// <summary>0 draws the sprite as it is, 1 fully in the fill colour.</summary>
    public static readonly int FillPhase = ToId("_FillPhase");
    public static readonly int FillColor = ToId("_FillColor");

    /// <summary>Canvas-space rectangle (x min, y min, x max, y max) outside of which UI pixels are dropped.</summary>
    public static readonly int ClipRect = ToId("_ClipRect");

    /// <summary>0 switches the clip rectangle off while it stays set; unset or non-zero clips.</summary>
    public static readonly int UseClipRect = ToId("_UseClipRect");

    /// <summary>Non-zero turns the gray program's effect on (1) or off (0).</summary>
    public static readonly int UseGray = ToId("_UseGray");

    public static int ToId(string name) => s_Ids.GetOrAdd(name, _ => Interlocked.Increment(ref s_Next));
}
