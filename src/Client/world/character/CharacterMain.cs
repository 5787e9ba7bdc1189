using System.Globalization;
using System.Numerics;
using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Diagnostics;

namespace Zantor.Client.World;

/// <summary>
/// The local player's character: one object for the whole process. A finger drag moves it by the
/// frame's world-space delta within its limit area; in auto-attack mode the wander picks where the
/// scripts send it. Every collision interval it tests the monsters near it against its hit circle,
/// plays a hit effect on each one hit and reports the hits to "GameFrame.sendCollisionInfo".
/// </summary>
public sealed class CharacterMain : CharacterPlayer
{
    public const string OnJoystick = "GameManager.onJoystick";
    public const string SendCollisionInfo = "GameFrame.sendCollisionInfo";
    public const int HitEffectId = 1001;
    public const float DefaultLimitX = 2.3f;
    public const float DefaultLimitY = 7.2f;

    private static CharacterMain? s_instance;

    public bool m_bCanUpdatePos = true;
    public bool m_JoystickActive = true;
    public float limitX = DefaultLimitX;
    public float limitY = DefaultLimitY;
    public readonly Vector2[] limitArea = new Vector2[4];
    public Vector2 nextPoint;
    public bool isAutoAttack;
    public ExperimentIntersection? _experimentIntersection;
    private readonly List<Vector2> m_intersectionPoints = new();
    private float[] m_Angles = new float[8];
    private readonly List<MonsterHit> m_Hits = new();
    private readonly StringBuilder m_Report = new();

    /// <summary>One monster hit in this check: where the hit circle met it, and where it stood.</summary>
    public readonly record struct MonsterHit(uint Id, Vector2 HitPoint, Vector2 MonsterPos);

    static CharacterMain() => ZTSingletons.RegisterStaticReset(() => s_instance = null);

    public CharacterMain()
    {
        Type = ECharacterType.Main;
        // Never a degenerate area, even before the first model.
        ComputeLimitArea();
    }

    public static CharacterMain Instance => s_instance ??= new CharacterMain();

    public static bool HasInstance => s_instance != null;

    public bool CanUpdatePos
    {
        get => m_bCanUpdatePos;
        set => m_bCanUpdatePos = value;
    }

    public bool JoystickActive => m_JoystickActive;

    public bool IsAutoAttack => isAutoAttack;

    /// <summary>The hits of the last check, in the order they were found.</summary>
    public IReadOnlyList<MonsterHit> Hits => m_Hits;

    protected override float ModelDepth => -50f;

    public void SetJoystickActive(bool active) => m_JoystickActive = active;

    public bool GetJoystickActive() => m_JoystickActive;

    public override void OnObjectLoad()
    {
        base.OnObjectLoad();
        ComputeLimitArea();
        Pos = new Vector3(Pos.X, Pos.Y, DefaultZ);
        nextPoint = new Vector2(Pos.X, Pos.Y);
        isAutoAttack = false;
    }

    /// <summary>The area's corners from the half sizes; its top edge lowers with the hit centre's height.</summary>
    public void ComputeLimitArea()
    {
        float top = limitY - 1.5f * OffsetHeight;
        limitArea[0] = new Vector2(-limitX, top);
        limitArea[1] = new Vector2(limitX, top);
        limitArea[2] = new Vector2(limitX, -limitY);
        limitArea[3] = new Vector2(-limitX, -limitY);
    }

    /// <summary>Inside the limit area, edges included.</summary>
    public bool IsInLimitArea(float x, float y)
    {
        var p = new Vector2(x, y);
        return GameCollision.PointInTriangle(p, limitArea[0], limitArea[1], limitArea[2])
            || GameCollision.PointInTriangle(p, limitArea[0], limitArea[2], limitArea[3]);
    }

    /// <summary>Moves by a frame's world-space drag delta; the move completes in this frame.</summary>
    public void MoveByJoystick(float x, float y)
    {
        if (!CanMove() || !m_JoystickActive) return;
        CharacterScript.CallWith(OnJoystick);
        MoveTo(new Vector3(Pos.X + x, Pos.Y + y, DefaultZ), 0f, (int)EMoveType.None);
    }

    /// <summary>The drag stopped while steering was allowed.</summary>
    public void StopJoystick()
    {
        if (IsMoving()) StopMove();
    }

    /// <summary>Within the limit area the step is taken; outside it the step is blocked. Auto-attack roams freely.</summary>
    public override bool SyncPosition(Vector3 pos)
    {
        if (isAutoAttack)
        {
            Pos = pos;
            if (_experimentIntersection is { Enable: true } wander) wander.CurrentPosition = pos;
            return false;
        }
        if (!IsInLimitArea(pos.X, pos.Y)) return true;
        Pos = pos;
        return false;
    }

    public override void UpdatePosAndFace(bool force)
    {
        if (!m_bCanUpdatePos || ZTSceneManager.Instance.IsSceneLoading() || CharacterObject == null) return;
        CharacterObject.Transform.Position = Pos;
        SetFaceDirection(force);
    }

    public override void SetAutoAttack(bool isAuto)
    {
        if (!isAuto)
        {
            if (_experimentIntersection != null) _experimentIntersection.Enable = false;
            StopMove();
            isAutoAttack = false;
            return;
        }
        nextPoint = new Vector2(Pos.X, Pos.Y);
        isAutoAttack = true;
        if (_experimentIntersection == null)
        {
            var camera = ZTCameraManager.Instance.mainCamera;
            if (camera == null)
            {
                // Without a camera there is no screen to roam; the next point stays where the character stands.
                ZTLogManager.Instance.LogWarn("CharacterMain.SetAutoAttack: no main camera, the wander waits for one");
                return;
            }
            _experimentIntersection = new ExperimentIntersection(camera);
        }
        if (CharacterObject != null) _experimentIntersection.OnInitialize(CharacterObject, DefaultZ);
        _experimentIntersection.Enable = true;
    }

    public override Vector3 GetNextPoint()
    {
        var wander = _experimentIntersection;
        if (!isAutoAttack || wander == null) return Pos;
        if (Vector3.Distance(wander.TargetPosition, Pos) <= 0.01f) wander.Update();
        return wander.TargetPosition;
    }

    public void UpdateRoleMove() { }

    public void StopAllAction() => characterStates?.Reset();

    // ---- the hit check ----

    /// <summary>Tests the monsters in range against the hit circle and reports the hits.</summary>
    public void CheckCollision(List<Character>? monsters)
    {
        if (monsters == null || CharacterObject == null) return;
        var centre = GetCenterPos();
        var c = new Vector2(centre.X, centre.Y);
        float r = Range;
        m_Hits.Clear();
        var manager = CharacterManager.Instance;
        foreach (var m in monsters)
        {
            if (TryHit(m, c, r, out var direction, out bool counts)) AddHit(m.Id, c + direction * r, new Vector2(m.Pos.X, m.Pos.Y));
            if (!counts) continue;
            if ((!manager.IsMultiple && m_Hits.Count == 1) || m_Hits.Count >= manager.MaxHitCount) break;
        }
        Report();
    }

    /// <summary>
    /// Whether the monster is hit, and the direction from the centre to the hit point.
    /// <paramref name="counts"/> is false for a monster that is skipped without the loop's stop tests.
    /// </summary>
    private bool TryHit(Character m, Vector2 c, float r, out Vector2 direction, out bool counts)
    {
        counts = true;
        m_intersectionPoints.Clear();
        var vertices = m.GetNewVertices();
        var mc = m.GetCenterPos();
        direction = Unit(new Vector2(mc.X, mc.Y) - c);
        switch (m.collisionShape)
        {
            case CollisionShape.Polygon:
                if (vertices == null || !GameCollision.PolygonVsCircle(vertices, c.X, c.Y, r))
                {
                    counts = false;
                    return false;
                }
                if (GameCollision.CalculateIntersectionPoints(vertices, c.X, c.Y, r, m_intersectionPoints)) return true;
                // No edge crosses the circle: the circle lies inside the polygon, hit towards its centre.
                if (m_intersectionPoints.Count == 0) return GameCollision.PointInPolygon(vertices, c.X, c.Y);
                SortIntersectionPoints(c.X, c.Y);
                if (m_intersectionPoints.Count < 2) return false;
                direction = GetHitPoint(c, r, direction, vertices);
                return true;
            case CollisionShape.Circle:
                return GameCollision.CircleVsCircle(mc.X, mc.Y, m.Range, c.X, c.Y, r);
            default:
                counts = false;
                return false;
        }
    }

    private void AddHit(uint id, Vector2 hit, Vector2 monsterPos)
    {
        for (int i = 0; i < m_Hits.Count; i++)
        {
            if (m_Hits[i].Id != id) continue;
            m_Hits[i] = new MonsterHit(id, hit, monsterPos);
            return;
        }
        m_Hits.Add(new MonsterHit(id, hit, monsterPos));
    }

    private void Report()
    {
        var effects = ZTEffectManager.Instance;
        m_Report.Clear();
        for (int i = 0; i < m_Hits.Count; i++)
        {
            var h = m_Hits[i];
            effects.PlayEffect(HitEffectId, Id, h.Id, new Vector3(h.HitPoint, 0f), 1f, 0f, false, 1f, false);
            if (i > 0) m_Report.Append('&');
            m_Report.Append(h.Id.ToString(CultureInfo.InvariantCulture)).Append(':');
            AppendNumber(h.HitPoint.X).Append(':');
            AppendNumber(h.HitPoint.Y).Append(':');
            AppendNumber(h.MonsterPos.X).Append(':');
            AppendNumber(h.MonsterPos.Y);
        }
        CharacterScript.Call(SendCollisionInfo, m_Report.ToString());
    }

    // The scripts split and read the numbers, so the separator is a point whatever the culture.
    private StringBuilder AppendNumber(float value) => m_Report.Append(value.ToString("G7", CultureInfo.InvariantCulture));

    /// <summary>The crossing points in counter-clockwise order from +x about (cx, cy); equal angles keep their order.</summary>
    public void SortIntersectionPoints(float cx, float cy)
    {
        var points = m_intersectionPoints;
        int k = points.Count;
        if (m_Angles.Length < k) m_Angles = new float[Math.Max(k, m_Angles.Length * 2)];
        var c = new Vector2(cx, cy);
        for (int i = 0; i < k; i++)
        {
            var q = points[i];
            float angle = AngleDegrees(q - c, Vector2.UnitX);
            m_Angles[i] = q.Y < cy ? 360f - angle : angle;
        }
        // Insertion sort: stable, and the lists hold a handful of points.
        for (int i = 1; i < k; i++)
        {
            float a = m_Angles[i];
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && m_Angles[j] > a)
            {
                m_Angles[j + 1] = m_Angles[j];
                points[j + 1] = points[j];
                j--;
            }
            m_Angles[j + 1] = a;
            points[j + 1] = p;
        }
    }

    /// <summary>The crossing points of the last polygon test (sorted once the check sorted them).</summary>
    public List<Vector2> IntersectionPoints => m_intersectionPoints;

    /// <summary>
    /// The bisector of the arc between two neighbouring crossing points that lies closest in angle to
    /// <paramref name="n"/> and whose point on the circle lies inside the monster's quadrilateral.
    /// </summary>
    public Vector2 GetHitPoint(Vector2 c, float r, Vector2 n, Vector2[] v)
    {
        var points = m_intersectionPoints;
        int k = points.Count;
        Vector2 best = Vector2.Zero;
        float bestAngle = 360f;
        for (int i = 0; i < k; i++)
        {
            Vector2 u = Unit(points[i] - c), w = Unit(points[(i + 1) % k] - c);
            Vector2 mid = Unit(u + w);
            float s = u.X * w.Y - u.Y * w.X < 0f ? -1f : 1f;
            Vector2 candidate = s * mid;
            float angle = AngleDegrees(n, candidate);
            var onCircle = c + candidate * r;
            if (angle < bestAngle && InQuadrilateral(onCircle, v))
            {
                best = candidate;
                bestAngle = angle;
            }
        }
        if (best == Vector2.Zero) WriteNoHitPoint(c, r, v);
        return best;
    }

    /// <summary>
    /// In the quadrilateral by its two triangles, edges included. A point on the shared diagonal can
    /// fall out of both by rounding, so the polygon's own inside test has the last word.
    /// </summary>
    private static bool InQuadrilateral(Vector2 p, Vector2[] v) =>
        v.Length >= 4 && (GameCollision.PointInTriangle(p, v[0], v[1], v[2]) || GameCollision.PointInTriangle(p, v[2], v[3], v[0])
            || GameCollision.PointInPolygon(v.AsSpan(0, 4), p.X, p.Y));

    private void WriteNoHitPoint(Vector2 c, float r, Vector2[] v)
    {
        PlatformConsole.WriteLine(" m_intersectionPoints  :  " + m_intersectionPoints.Count);
        foreach (var p in m_intersectionPoints) PlatformConsole.WriteLine(p.ToString());
        PlatformConsole.WriteLine("  cx  " + c.X + "   cy   " + c.Y + "  range  " + r);
        foreach (var p in v) PlatformConsole.WriteLine(p.ToString());
        PlatformConsole.WriteLine(new string('-', 48));
    }

    /// <summary>Where a ray from <paramref name="o"/> meets the segment p1–p2, if it does.</summary>
    public static bool GetRayToLineIntersection(Vector2 o, Vector2 dir, Vector2 p1, Vector2 p2, out Vector2 point)
    {
        point = Vector2.Zero;
        float d = Cross(dir, p2 - p1);
        if (MathF.Abs(d) < 1e-6f) return false;
        float u = ((o.X - p1.X) * -dir.Y + dir.X * (o.Y - p1.Y)) / d;
        float t = ((o.Y - p1.Y) * (p2.X - p1.X) - (o.X - p1.X) * (p2.Y - p1.Y)) / d;
        if (u < 0f || u > 1f || t < 0f) return false;
        point = o + dir * t;
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector2.Zero : v / length;
    }

    /// <summary>The angle between two directions in degrees, 0 when either has no length.</summary>
    private static float AngleDegrees(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
