using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// What one camera draws in one render: the target and how it is cleared, then triangles grouped
/// in commands. The buffers are kept from render to render, so a frame that draws what the last
/// one drew allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] m_Vertices = new DrawVertex[256];
    private DrawCommand[] m_Commands = new DrawCommand[64];
    private int[] m_Order = new int[64];
    private int[] m_Scratch = new int[64];
    private bool m_Sorted;
    private int m_OrderCount;
    private bool m_OrderStands;
    private bool m_LastSorted;
    private int m_Build;
    private float m_CameraZ, m_Near, m_Far;

    public Camera? Camera { get; private set; }

    /// <summary>The render texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; private set; }

    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    /// <summary>The part of the target the camera draws into, in target pixels (origin top left).</summary>
    public RectF Viewport { get; private set; }

    public ClearFlags ClearFlags { get; private set; }

    public Color Background { get; private set; }

    /// <summary>Maps world x, y to target pixels for this camera.</summary>
    public Matrix3x2 WorldToTarget { get; private set; }

    public int VertexCount { get; private set; }

    public int CommandCount { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => m_Vertices.AsSpan(0, VertexCount);

    /// <summary>The command at position i of the drawing order (sorted once all are in; submission order before).</summary>
    public ref readonly DrawCommand this[int i] => ref m_Sorted ? ref m_Commands[m_Order[i]] : ref m_Commands[i];

    /// <summary>Changes whenever the view a list is built with changes (its camera, the camera's
    /// placement, depth range or the world-to-target mapping); what is kept per view checks it.</summary>
    public int ViewVersion { get; private set; }

    public void Begin(Camera? camera, RenderTexture? target, int targetWidth, int targetHeight, RectF viewport,
        ClearFlags clear, Color background, Matrix3x2 worldToTarget)
    {
        float cameraZ = camera?.Position.Z ?? 0f, near = camera?.NearClip ?? 0f, far = camera?.FarClip ?? 0f;
        if (!ReferenceEquals(camera, Camera) || !worldToTarget.Equals(WorldToTarget) || cameraZ != m_CameraZ || near != m_Near || far != m_Far)
        {
            ViewVersion++;
            (m_CameraZ, m_Near, m_Far) = (cameraZ, near, far);
        }

        Camera = camera;
        Target = target;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        Viewport = viewport;
        ClearFlags = clear;
        Background = background;
        WorldToTarget = worldToTarget;
        VertexCount = 0;
        CommandCount = 0;
        m_Sorted = true;
        m_Build++;

        // The last build's order is this one's too while no command's sorting keys change.
        m_OrderStands = m_LastSorted;
        m_LastSorted = false;
    }

    /// <summary>Where the next command goes in this build. A maker of commands that notes it, and sees
    /// that its command went in, can leave that command in place in the next build with <see cref="TryKeep"/>.</summary>
    public DrawListSlot NextSlot => new(m_Build, VertexCount, CommandCount);

    /// <summary>
    /// Leaves in place the command made at <paramref name="slot"/> in the last build, with its
    /// vertices, when this build has reached the same place: the list still holds them, since nothing
    /// is written there between two builds. Notes the slot of this build on success.
    /// </summary>
    /// <returns>False when the command must be added again (made in another build, or the place moved).</returns>
    public bool TryKeep(ref DrawListSlot slot)
    {
        if (slot.Build == 0 || slot.Build != m_Build - 1 || slot.FirstVertex != VertexCount || slot.Command != CommandCount)
        {
            return false;
        }

        slot = NextSlot;
        VertexCount += m_Commands[CommandCount].VertexCount;
        CommandCount++;
        m_Sorted = false;
        return true;
    }

    /// <summary>Room for <paramref name="count"/> more vertices; fill the span, then call <see cref="AddCommand"/>.</summary>
    public Span<DrawVertex> AllocateVertices(int count)
    {
        EnsureVertices(VertexCount + count);
        var span = m_Vertices.AsSpan(VertexCount, count);
        VertexCount += count;
        return span;
    }

    /// <summary>Adds a quad as two triangles: corners in order top left, top right, bottom right, bottom left.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, uint color) =>
        WriteQuad(AllocateVertices(6), p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);

    /// <summary>Writes a quad as the six vertices of <see cref="AddQuad"/> into <paramref name="v"/>.</summary>
    public static void WriteQuad(Span<DrawVertex> v, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, uint color)
    {
        v[0] = new DrawVertex(p0, uv0, color);
        v[1] = new DrawVertex(p1, uv1, color);
        v[2] = new DrawVertex(p2, uv2, color);
        v[3] = new DrawVertex(p2, uv2, color);
        v[4] = new DrawVertex(p3, uv3, color);
        v[5] = new DrawVertex(p0, uv0, color);
    }

    /// <summary>Closes a command over the vertices added since <paramref name="firstVertex"/>.</summary>
    public void AddCommand(ref DrawCommand command, int firstVertex)
    {
        command.FirstVertex = firstVertex;
        command.VertexCount = VertexCount - firstVertex;
        if (command.VertexCount <= 0)
        {
            return;
        }

        if (CommandCount == m_Commands.Length)
        {
            Array.Resize(ref m_Commands, CommandCount * 2);
            Array.Resize(ref m_Order, CommandCount * 2);
            Array.Resize(ref m_Scratch, CommandCount * 2);
        }

        command.Sequence = CommandCount;
        ref var place = ref m_Commands[CommandCount];
        if (CommandCount >= m_OrderCount || place.SortingOrder != command.SortingOrder || place.Depth != command.Depth)
        {
            m_OrderStands = false;
        }

        place = command;
        CommandCount++;
        m_Sorted = false;
    }

    /// <summary>Puts the commands in drawing order: sorting order, then farther first, then submission.</summary>
    public void Sort()
    {
        if (m_Sorted || (m_OrderStands && CommandCount == m_OrderCount))
        {
            m_Sorted = m_LastSorted = true;
            return;
        }

        // The last order is the starting point while the count stands: in a frame like the last one
        // it is sorted already, and the merge sort then only confirms it. Any permutation sorts to
        // the same order, since ties fall back to the submission order.
        if (CommandCount != m_OrderCount)
        {
            for (int i = 0; i < CommandCount; i++)
            {
                m_Order[i] = i;
            }

            m_OrderCount = CommandCount;
        }

        MergeSort(m_Order, m_Scratch, 0, CommandCount);
        m_Sorted = m_LastSorted = true;
    }

    private void EnsureVertices(int needed)
    {
        if (needed > m_Vertices.Length)
        {
            Array.Resize(ref m_Vertices, Math.Max(needed, m_Vertices.Length * 2));
        }
    }

    private int Compare(int a, int b)
    {
        ref readonly var x = ref m_Commands[a];
        ref readonly var y = ref m_Commands[b];
        if (x.SortingOrder != y.SortingOrder)
        {
            return x.SortingOrder < y.SortingOrder ? -1 : 1;
        }

        if (x.Depth != y.Depth)
        {
            return x.Depth > y.Depth ? -1 : 1;
        }

        return x.Sequence.CompareTo(y.Sequence);
    }

    // A stable sort over preallocated buffers: the library sorts wrap a comparer in a delegate,
    // which would allocate every frame.
    private void MergeSort(int[] items, int[] scratch, int start, int end)
    {
        if (end - start < 2)
        {
            return;
        }

        if (end - start <= 12)
        {
            for (int i = start + 1; i < end; i++)
            {
                int item = items[i];
                int j = i - 1;
                while (j >= start && Compare(items[j], item) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }

                items[j + 1] = item;
            }

            return;
        }

        int mid = (start + end) / 2;
        MergeSort(items, scratch, start, mid);
        MergeSort(items, scratch, mid, end);
        if (Compare(items[mid - 1], items[mid]) <= 0)
        {
            return;
        }

        Array.Copy(items, start, scratch, start, end - start);
        int l = start, r = mid, o = start;
        while (l < mid && r < end)
        {
            items[o++] = Compare(scratch[r], scratch[l]) < 0 ? scratch[r++] : scratch[l++];
        }

        while (l < mid)
        {
            items[o++] = scratch[l++];
        }

        while (r < end)
        {
            items[o++] = scratch[r++];
        }
    }
}
