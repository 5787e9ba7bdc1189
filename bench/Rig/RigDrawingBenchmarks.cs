/*
 * Poses and draws 200 animated characters in two ways so that their costs can be compared. Setup
 * places the characters, gives both sides the same rig, positions and staggered start times, and
 * runs one frame of each. RigFrame steps the players and lets their renderers emit into a shared
 * draw list. PlainFrame advances the nested class, which samples the animation and composes bone
 * matrices into flat arrays, then turns them into vertices. Both keep their animation time between
 * calls, so each call continues from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Rig;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Rig;

/// <summary>
/// 200 characters of the demo's hero rig, each running its "run" animation: stepped, posed and
/// emitted into one camera's draw list by the rig player and renderer, against a plain loop over
/// flat arrays computing the same bone transforms and writing the same vertices. The target is at
/// most 2 times the plain loop, with nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RigDrawingBenchmarks
{
    private const int Characters = 200;
    private const float Delta = 1f / 60f;

    private readonly List<(RigPlayer Player, RigRenderer Renderer)> m_Ours = new();
    private RenderSystem m_System = null!;
    private DrawList m_List = null!;
    private Camera m_Camera = null!;
    private Plain m_Plain = null!;

    /// <summary>
    /// Player i starts i * 0.01 s into the run, so character 50 is at 0.5 s and the poses differ.
    /// The plain loop gets the same offsets, the host step passes zero time, and each side then
    /// runs one frame, which leaves both clocks equal.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        host.Engine.Rendering.UseBackend(new HeadlessRenderBackend());
        m_System = host.Engine.Rendering;
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        m_Camera = cameraObject.AddComponent<Camera>();
        m_Camera.OrthographicSize = 5;
        RigAsset rig = BenchRigs.Hero;
        var random = new Random(3);
        var placements = new Vector3[Characters];
        for (int i = 0; i < Characters; i++)
        {
            // Centres fall within 8 units sideways and 4 up or down, inside the camera's half
            // extents of about 8.89 by 5. The fixed seed repeats the layout in each run.
            placements[i] = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 8 - 4, 0);
            var o = new SceneObject("c" + i);
            o.Transform.Position = placements[i];
            var player = o.AddComponent<RigPlayer>();
            player.Rig = rig;
            player.AnimationName = "run";
            player.Step(i * 0.01f);
            var renderer = o.AddComponent<RigRenderer>();
            renderer.ShaderName = ShaderLibrary.FillFlashName;
            m_Ours.Add((player, renderer));
        }

        host.Step(0f);
        m_List = new DrawList();
        // Needs m_List to exist already, because the call begins it.
        var toTarget = WorldToTarget();
        m_Plain = new Plain(rig, placements, toTarget, m_Ours.Select(o => o.Renderer).First());
        for (int i = 0; i < Characters; i++) m_Plain.Advance(i, i * 0.01f);
        RigFrame();
        PlainFrame();
    }

    /// <summary>
    /// World (1, 2) lands on pixel (712, 216): 1 * 72 + 640 and 2 * -72 + 360. RigFrame passes the
    /// same matrix as a literal, so the two must change together.
    /// </summary>
    private Matrix3x2 WorldToTarget()
    {
        m_List.Begin(m_Camera, null, 1280, 720, new RectF(0, 0, 1280, 720), ClearFlags.SolidColor, Color.Black, Matrix3x2.Identity);
        // Ortho size 5 over 720 pixels: 72 pixels a unit, y down, origin at the centre.
        return new Matrix3x2(72, 0, 0, -72, 640, 360);
    }

    [Benchmark(Baseline = true)]
    public int PlainFrame()
    {
        for (int i = 0; i < Characters; i++) m_Plain.Advance(i, Delta);
        // Returning the count gives the benchmark runner a result to consume, so the work cannot
        // be dropped as dead code.
        return m_Plain.WriteVertices();
    }

    [Benchmark]
    public int RigFrame()
    {
        foreach (var (player, _) in m_Ours) player.Step(Delta);
        m_List.Begin(m_Camera, null, 1280, 720, new RectF(0, 0, 1280, 720), ClearFlags.SolidColor, Color.Black, new Matrix3x2(72, 0, 0, -72, 640, 360));
        foreach (var (_, renderer) in m_Ours) renderer.Emit(m_List, m_System);
        return m_List.VertexCount;
    }

    /// <summary>The same work over flat arrays: sample the keys, pose the bones parent first, write six vertices a slot.</summary>
    private sealed class Plain
    {
        private readonly RigAsset m_Rig;
        private readonly RigAnimation m_Run;
        private readonly BoneData[] m_BoneData;
        private readonly Vector3[] m_Placement;
        private readonly Matrix3x2 m_WorldToTarget;
        /// <summary>
        /// One clock per character, kept within the run's duration by Advance.
        /// </summary>
        private readonly float[] m_Time;
        /// <summary>
        /// Local pose of a single character, one entry per bone. Each Advance overwrites it, so
        /// nothing here outlives the call.
        /// </summary>
        private readonly float[] m_X, m_Y, m_Rot, m_Sx, m_Sy;
        /// <summary>
        /// Composed bone transforms of all the characters, at index character * bones + bone. They
        /// are relative to the character; its placement is applied only when vertices are written.
        /// </summary>
        private readonly float[] m_A, m_B, m_C, m_D, m_Wx, m_Wy;
        private readonly Vector2[] m_Corners;
        private readonly Vector2[] m_UV;
        private readonly int[] m_SlotBone;
        private readonly int[] m_SlotAttachment;
        private readonly uint[] m_SlotColor;
        /// <summary>
        /// Reused for each timeline so that sampling allocates nothing. At most the first two
        /// values are read.
        /// </summary>
        private readonly float[] m_Sample = new float[4];
        private readonly DrawVertex[] m_Vertices;

        public Plain(RigAsset rig, Vector3[] placement, Matrix3x2 worldToTarget, RigRenderer resolved)
        {
            m_Rig = rig;
            m_Run = rig.FindAnimation("run")!;
            m_BoneData = [.. rig.Bones];
            m_Placement = placement;
            m_WorldToTarget = worldToTarget;
            int characters = placement.Length, bones = rig.Bones.Count;
            m_Time = new float[characters];
            m_X = new float[bones];
            m_Y = new float[bones];
            m_Rot = new float[bones];
            m_Sx = new float[bones];
            m_Sy = new float[bones];
            m_A = new float[characters * bones];
            m_B = new float[characters * bones];
            m_C = new float[characters * bones];
            m_D = new float[characters * bones];
            m_Wx = new float[characters * bones];
            m_Wy = new float[characters * bones];
            int slots = rig.Slots.Count;
            m_SlotBone = new int[slots];
            m_SlotAttachment = new int[slots];
            m_SlotColor = new uint[slots];
            m_Corners = new Vector2[rig.Attachments.Count * 4];
            m_UV = new Vector2[rig.Attachments.Count * 2];
            // Attachment and colour are copied once, so the plain loop draws these same values in
            // each frame.
            for (int s = 0; s < slots; s++)
            {
                m_SlotBone[s] = rig.Slots[s].Bone;
                m_SlotAttachment[s] = rig.Slots[s].Attachment;
                m_SlotColor[s] = rig.Slots[s].Color.ToRgba32();
            }

            // First throws if the rig's bundle holds no atlas; BenchRigs puts one there.
            var atlas = rig.BundleAssets!.OfType<Zantor.Platform.Content.SpriteAtlas>().First();
            for (int a = 0; a < rig.Attachments.Count; a++)
            {
                var at = rig.Attachments[a];
                float r = at.Rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r), hw = at.Width / 2, hh = at.Height / 2;
                // Rotates the corner about the attachment's centre, then shifts it into bone
                // space. Unrotated at (10, 0) with size 48 by 48, corner 0 becomes (-14, 24).
                Vector2 Corner(float x, float y) => new(at.X + x * cos - y * sin, at.Y + x * sin + y * cos);
                m_Corners[a * 4] = Corner(-hw, hh);
                m_Corners[a * 4 + 1] = Corner(hw, hh);
                m_Corners[a * 4 + 2] = Corner(hw, -hh);
                m_Corners[a * 4 + 3] = Corner(-hw, -hh);
                var sprite = atlas.GetSprite(at.Region)!;
                var (u0, v0, u1, v1) = sprite.UV;
                // Only two opposite corners are stored, for corners 0 and 2; WriteVertices
                // combines them into the other two.
                m_UV[a * 2] = new Vector2(u0, v0);
                m_UV[a * 2 + 1] = new Vector2(u1, v1);
            }

            // Sized for the case where each slot shows an attachment. This relies on the draw
            // order listing a slot no more than once.
            m_Vertices = new DrawVertex[characters * slots * 6];
            GC.KeepAlive(resolved);
        }

        public void Advance(int character, float delta)
        {
            // Subtracting whole durations keeps the overshoot: with a run of 0.8 s, 0.79 + 0.02
            // continues at 0.01. The duration must be above zero for the loop to end.
            float t = m_Time[character] + delta;
            while (t >= m_Run.Duration) t -= m_Run.Duration;
            m_Time[character] = t;
            int bones = m_BoneData.Length;
            // Starts from the rig's own pose, since a bone or property without a timeline would
            // otherwise keep the previous character's values.
            for (int i = 0; i < bones; i++)
            {
                var b = m_BoneData[i];
                m_X[i] = b.X;
                m_Y[i] = b.Y;
                m_Rot[i] = b.Rotation;
                m_Sx[i] = b.ScaleX;
                m_Sy[i] = b.ScaleY;
            }

            Span<float> v = m_Sample;
            foreach (var timeline in m_Run.Bones)
            {
                timeline.Keys.Sample(t, v);
                int i = timeline.Bone;
                var b = m_BoneData[i];
                // Rotation and translation keys are added to the rig's values, while scale keys
                // multiply them: rotation 30 with key 15 gives 45, scale 2 with key 0.5 gives 1.
                // Any property other than the first two is handled as scale.
                switch (timeline.Property)
                {
                    case BoneProperty.Rotation: m_Rot[i] = b.Rotation + v[0]; break;
                    case BoneProperty.Translation: m_X[i] = b.X + v[0]; m_Y[i] = b.Y + v[1]; break;
                    default: m_Sx[i] = b.ScaleX * v[0]; m_Sy[i] = b.ScaleY * v[1]; break;
                }
            }

            int o = character * bones;
            // Parents must have lower indices than their children, because a child reads the
            // parent's transform written earlier in this same loop.
            for (int i = 0; i < bones; i++)
            {
                float r = m_Rot[i] * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
                // The local matrix has rows (la, lb) and (lc, ld). A turn of 90 degrees with scale
                // (2, 1) gives about (0, -1) and (2, 0), so the bone's x axis points up at length
                // 2.
                float la = cos * m_Sx[i], lb = -sin * m_Sy[i], lc = sin * m_Sx[i], ld = cos * m_Sy[i];
                int p = m_BoneData[i].Parent;
                if (p < 0)
                {
                    m_A[o + i] = la; m_B[o + i] = lb; m_C[o + i] = lc; m_D[o + i] = ld; m_Wx[o + i] = m_X[i]; m_Wy[o + i] = m_Y[i];
                    continue;
                }

                // Moves the parent's index into this character's block; it has to follow the root
                // test, which needs the raw negative value.
                p += o;
                m_A[o + i] = m_A[p] * la + m_B[p] * lc;
                m_B[o + i] = m_A[p] * lb + m_B[p] * ld;
                m_C[o + i] = m_C[p] * la + m_D[p] * lc;
                m_D[o + i] = m_C[p] * lb + m_D[p] * ld;
                // The bone's offset is turned and scaled by the parent before the parent's own
                // position is added.
                m_Wx[o + i] = m_A[p] * m_X[i] + m_B[p] * m_Y[i] + m_Wx[p];
                m_Wy[o + i] = m_C[p] * m_X[i] + m_D[p] * m_Y[i] + m_Wy[p];
            }
        }

        public int WriteVertices()
        {
            int n = 0, bones = m_BoneData.Length;
            for (int c = 0; c < m_Placement.Length; c++)
            {
                var place = Matrix3x2.CreateTranslation(m_Placement[c].X, m_Placement[c].Y) * m_WorldToTarget;
                // Later slots are written after earlier ones, which keeps the rig's painting
                // order.
                foreach (int s in m_Rig.DrawOrderArray)
                {
                    int a = m_SlotAttachment[s];
                    // A negative attachment means the slot shows nothing, so the vertex count can
                    // be smaller than the buffer.
                    if (a < 0) continue;
                    int b = c * bones + m_SlotBone[s];
                    // Matrix3x2 multiplies row vectors, so C and B trade places against the bone
                    // arrays, and the bone transform stands left of the placement to be applied
                    // first.
                    var m = new Matrix3x2(m_A[b], m_C[b], m_B[b], m_D[b], m_Wx[b], m_Wy[b]) * place;
                    Vector2 p0 = Vector2.Transform(m_Corners[a * 4], m), p1 = Vector2.Transform(m_Corners[a * 4 + 1], m);
                    Vector2 p2 = Vector2.Transform(m_Corners[a * 4 + 2], m), p3 = Vector2.Transform(m_Corners[a * 4 + 3], m);
                    Vector2 uv0 = m_UV[a * 2], uv2 = m_UV[a * 2 + 1], uv1 = new(uv2.X, uv0.Y), uv3 = new(uv0.X, uv2.Y);
                    uint color = m_SlotColor[s];
                    // Two triangles, corners 0, 1, 2 and 2, 3, 0, share the diagonal.
                    m_Vertices[n++] = new DrawVertex(p0, uv0, color);
                    m_Vertices[n++] = new DrawVertex(p1, uv1, color);
                    m_Vertices[n++] = new DrawVertex(p2, uv2, color);
                    m_Vertices[n++] = new DrawVertex(p2, uv2, color);
                    m_Vertices[n++] = new DrawVertex(p3, uv3, color);
                    m_Vertices[n++] = new DrawVertex(p0, uv0, color);
                }
            }

            return n;
        }
    }
}
