/*
 * Moves a monster along scripted cubic segments and keeps the data that its hit polygon and death
 * need. SetParams starts a path and empties the point segments, so AddPoints has to come after it.
 * Each frame Update advances two clocks: moveRealTime, which only judges the pause, and pathTime,
 * which ToPoint turns into a position. ToPoint also moves pathTime and pathIndex on, so it is a
 * step and not a plain query. GetNextPoint walks the Bezier list with the same two fields, so
 * mixing both on one monster disturbs its place on either path.
 */
using System.Numerics;
using Zantor.Client.Resources;

namespace Zantor.Client.World;

/// <summary>A monster: it follows a path of cubic segments the scripts give, can pause on it, carries a
/// four-point hit polygon and has death sounds.</summary>
public sealed class CharacterMonster : Character
{
    public enum EMonsterType
    {
        Normal = 1,
        Boss = 2,
    }

    /// <summary>
    /// One cubic segment: p0 and p3 are its ends, p1 and p2 pull the curve, and time is how long it
    /// takes on the path clock.
    /// </summary>
    public struct VectorContainer
    {
        public Vector3 p0, p1, p2, p3;
        public float time;
    }

    public EMonsterType MonsterType = EMonsterType.Normal;
    public double createSystemTime;
    public double enterGameTime;
    public bool DeathDisappear;
    public string DeadSound = string.Empty;
    public string BossDeadSound = string.Empty;
    public bool DeathSlag;
    public double initTime;
    /// <summary>
    /// Time spent in the current segment, not since creation. It may start negative, which holds
    /// the monster at the segment's start until the clock passes zero.
    /// </summary>
    public double pathTime;
    /// <summary>
    /// Compared with moveRealTime, so it counts from this monster's own start and not from the game
    /// clock.
    /// </summary>
    public double stayStartTime;
    public float stayTime;
    public float moveRealTime;
    public bool isRotateAngle;
    public float rotateAngle;
    public Vector2 BeizerOffset;
    public int pathIndex;
    public Vector2[] m_vertices = new Vector2[4];
    /// <summary>
    /// What the Bezier form answers when pathIndex lies outside its list.
    /// </summary>
    public Vector3 FinalPoint = new(5000, 5000, 0);
    public readonly List<BezierCurveData> bezierCurveDatas = new();
    public Vector3 _startPosition = new(float.MaxValue, float.MaxValue, float.MaxValue);
    public float moveDistance = 0.1f + Random.Shared.NextSingle() * 0.1f;
    public float moveDuration = 1f;
    public float startTime;
    public readonly List<VectorContainer> _vectorContainers = new();
    public Polygon? m_poloy;

    public CharacterMonster() => Type = ECharacterType.Monster;

    public bool IsBoss => MonsterType == EMonsterType.Boss;

    protected override CharacterStates NewStates() => new MonsterStates(this);

    public override void Init()
    {
        base.Init();
        moveRealTime = 0f;
    }

    /// <summary>
    /// Zeroing initTime also halts the path, since Update goes no further than the base step
    /// without it. The segments stay; ResetLife is what drops them.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        enterGameTime = initTime = pathTime = stayStartTime = 0;
        stayTime = 0f;
        moveRealTime = 0f;
    }

    /// <summary>A reused monster starts without the last life's path, polygon, sounds and kind.</summary>
    protected override void ResetLife()
    {
        base.ResetLife();
        MonsterType = EMonsterType.Normal;
        DeadSound = BossDeadSound = string.Empty;
        DeathSlag = false;
        isRotateAngle = false;
        rotateAngle = 0f;
        BeizerOffset = Vector2.Zero;
        pathIndex = 0;
        // The array itself is kept and zeroed, so its length stays at the four corners the other
        // methods count on.
        Array.Clear(m_vertices);
        bezierCurveDatas.Clear();
        _vectorContainers.Clear();
        m_poloy = null;
    }

    internal void SetParams(int monsterType, int shape, double createSystem, float createTime, int index, bool rotate, float angle,
        float offsetX, float offsetY, float nameHeight, string? deadSound, bool deathSlag)
    {
        collisionShape = (CollisionShape)shape;
        // Update needs a positive value here before it moves the monster at all.
        enterGameTime = initTime = createSystem;
        MonsterType = (EMonsterType)monsterType;
        DeadSound = deadSound ?? string.Empty;
        NameHeight = nameHeight;
        pathIndex = index;
        isRotateAngle = rotate;
        rotateAngle = angle;
        BeizerOffset = new Vector2(offsetX, offsetY);
        DeathSlag = deathSlag;
        // A monster can join its path part way: with 2 here and a segment of 4, it starts about
        // halfway along the curve's parameter.
        pathTime = createTime;
        moveRealTime = 0f;
        // Only the point segments go; curves added through AddBezierCurve remain.
        SetRefresh();
    }

    internal void SetStay(double start, float time)
    {
        stayStartTime = start;
        stayTime = time;
    }

    /// <summary>
    /// Corners are in the model's local space. One set after OnObjectLoad reaches GetNewVertices
    /// but not the polygon, which was given a clone.
    /// </summary>
    public void SetVertex(int i, float x, float y)
    {
        if (i < 0 || i >= m_vertices.Length) throw new ArgumentOutOfRangeException(nameof(i), $"vertex index {i} is outside 0..3");
        m_vertices[i] = new Vector2(x, y);
    }

    public void AddPoints(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float time)
    {
        float z = CharacterObject?.Transform.Position.Z ?? 0f;
        _vectorContainers.Add(new VectorContainer
        {
            p0 = new(p0, z), p1 = new(p1, z), p2 = new(p2, z), p3 = new(p3, z), time = time,
        });
    }

    public void SetRefresh() => _vectorContainers.Clear();

    public void AddBezierCurve(BezierCurveData segment) => bezierCurveDatas.Add(segment);

    /// <summary>
    /// Carries the corners through the model's transform and drops the depth. The array is new on
    /// each call, and null means there is no model yet.
    /// </summary>
    public override Vector2[]? GetNewVertices()
    {
        if (CharacterObject == null) return null;
        var t = CharacterObject.Transform;
        var result = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var w = t.TransformPoint(new Vector3(m_vertices[i], 0));
            result[i] = new Vector2(w.X, w.Y);
        }
        return result;
    }

    public override void OnObjectLoad()
    {
        base.OnObjectLoad();
        if (CharacterObject == null) return;
        // An existing polygon is taken over first, so loading again on the same object does not
        // stack a second one.
        m_poloy = CharacterObject.GetComponent<Polygon>() ?? CharacterObject.AddComponent<Polygon>();
        m_poloy.range = Range;
        m_poloy.offsetY = OffsetHeight;
        m_poloy.points = (Vector2[])m_vertices.Clone();
        m_poloy.owner = Id;
    }

    /// <summary>
    /// True even for a dead monster, so the move state's CanDo does not turn it away.
    /// </summary>
    public override bool CanMove() => true;

    public override void UpdatePosAndFace(bool force)
    {
        if (CharacterObject != null) CharacterObject.Transform.Position = Pos;
        SetFaceDirection(force);
    }

    /// <summary>A monster faces by its path step; here only the marks are cleared.</summary>
    public override void SetFaceDirection(bool force)
    {
        // The mark stays set while the monster is dead or has no model, even when force is given.
        if (!Dead && CharacterObject != null && (force || m_bScaleDirty)) m_bScaleDirty = false;
    }

    public override void Update()
    {
        base.Update();
        if (initTime <= 0) return;
        float delta = ZTClock.Delta;
        moveRealTime += delta;
        if (stayTime > 0f)
        {
            // During the pause pathTime stands still while moveRealTime runs on. With start 2 and
            // length 3, the monster holds between 2 and 5 and then resumes from the same point of
            // its path.
            if (stayStartTime < moveRealTime && moveRealTime < stayStartTime + stayTime) return;
            if (moveRealTime > stayStartTime + stayTime)
            {
                stayTime = 0f;
                stayStartTime = 0;
                if (CharacterObject != null) CharacterObject.Transform.Position = Pos;
            }
        }
        pathTime += delta;
        var p = ToPoint();
        // Set before the model check, so the logical position follows the path even while no model
        // exists.
        Pos = p;
        if (CharacterObject == null) return;
        var t = CharacterObject.Transform;
        float oldX = t.Position.X;
        t.Position = p;
        // It faces the way it goes; standing still (a pause, the path's end) it keeps its facing.
        if (p.X == oldX) return;
        var s = t.LocalScale;
        // Taking the absolute value first makes the sign depend on direction alone: a scale of
        // -1.5 becomes 1.5 going right and stays -1.5 going left.
        t.LocalScale = new Vector3(p.X > oldX ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, s.Z);
    }

    /// <summary>
    /// A dead monster with a model leaves its path and sinks with the map: speed 200 and a frame of
    /// 0.05 put it 10 lower. The step starts from the model's position, which the caller must write
    /// back for the drift to add up.
    /// </summary>
    private bool DriftsDead(out Vector3 point)
    {
        point = default;
        if (!Dead || CharacterObject == null) return false;
        var at = CharacterObject.Transform.Position;
        float y = at.Y - ZTMapManager.Instance.MapSpeed * ZTClock.Delta;
        point = new Vector3(at.X, y, y);
        return true;
    }

    /// <summary>The point of the first path form (point segments) at the path clock.</summary>
    public Vector3 ToPoint()
    {
        if (DriftsDead(out var drifting)) return drifting;
        int n = _vectorContainers.Count;
        // Without segments the answer is the origin, and Update places the monster there.
        if (n == 0) return Vector3.Zero;
        int i = Math.Clamp(pathIndex, 0, n - 1);
        var s = _vectorContainers[i];
        // One call crosses at most one segment, and the time left over is dropped: 2.3 in a
        // segment of 2 starts the next at 0. On the last segment the clock is pinned to its
        // length, so the monster rests at the end.
        if (pathTime >= s.time)
        {
            int j = Math.Clamp(i + 1, 0, n - 1);
            s = _vectorContainers[j];
            pathTime = i == n - 1 ? s.time : 0;
            pathIndex = j;
        }
        // A segment of no time is at its end; a clock before the start (a negative creation time) at its start.
        float t = s.time > 0f ? Math.Clamp((float)(pathTime / s.time), 0f, 1f) : 1f;
        float u = 1f - t;
        // The cubic Bezier weights always add up to 1; at t = 0.5 they are 1/8, 3/8, 3/8 and 1/8.
        var q = u * u * u * s.p0 + 3f * u * u * t * s.p1 + 3f * u * t * t * s.p2 + t * t * t * s.p3;
        float y = q.Y + BeizerOffset.Y;
        // Depth is set to the height, so the z stored in the segments does not matter here.
        return new Vector3(q.X + BeizerOffset.X, y, y);
    }

    /// <summary>The point of the second path form (Bezier segments); the character's own next-point query is not this.</summary>
    public new Vector3 GetNextPoint()
    {
        if (DriftsDead(out var drifting)) return drifting;
        if (pathIndex >= 0 && pathIndex < bezierCurveDatas.Count)
        {
            // Unlike ToPoint, this carries the remainder over and can pass several segments: a
            // clock of 5 over lengths 2, 2 and 4 ends in the third with 1 left, a quarter of the
            // way.
            while (pathIndex < bezierCurveDatas.Count && pathTime > bezierCurveDatas[pathIndex].time)
            {
                pathTime -= bezierCurveDatas[pathIndex].time;
                pathIndex++;
            }
        }
        if (pathIndex >= 0 && pathIndex < bezierCurveDatas.Count)
        {
            var segment = bezierCurveDatas[pathIndex];
            float f = segment.time > 0f ? (float)(Math.Max(pathTime, 0) / segment.time) : 1f;
            var point = segment.GetPointOnCubicBezier(f) + BeizerOffset;
            return new Vector3(point.X, point.Y, point.Y);
        }
        return FinalPoint;
    }

    /// <summary>
    /// The raw curve point, without the BeizerOffset that GetNextPoint adds.
    /// </summary>
    public Vector2 GetPointOnCubicBezier(int index, float percent) =>
        index >= 0 && index < bezierCurveDatas.Count ? bezierCurveDatas[index].GetPointOnCubicBezier(percent) : new Vector2(FinalPoint.X, FinalPoint.Y);

    /// <summary>
    /// Positive angles turn from the x axis towards the y axis: (1, 0) about the origin by a
    /// quarter turn gives about (0, 1).
    /// </summary>
    public static Vector2 RotatePoint(Vector2 centre, float radians, Vector2 point)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(centre.X + c * (point.X - centre.X) - s * (point.Y - centre.Y), centre.Y + s * (point.X - centre.X) + c * (point.Y - centre.Y));
    }

    /// <summary>
    /// Four parabolas for t from 0 to 1. The value reaches 1 at 1/d, 2/d, 2.5/d and at the end,
    /// dipping to 0.75, 0.9375 and 0.984375 between. Each t -= runs before the second factor is
    /// read, so both factors use the shifted value.
    /// </summary>
    public static float GetBounceOffset(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
