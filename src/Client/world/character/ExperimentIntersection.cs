using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>
/// Where the main character goes in auto-attack mode: on a rectangle inset from the screen border it
/// picks a random point on the edge farthest from the character, casts a ray from the character
/// towards it and turns the first border crossing into a world point at the character's depth.
/// The crossing is found in the screen plane: the edges and the ray never share a depth.
/// </summary>
public sealed class ExperimentIntersection
{
    private const float ReachedSquared = 1e-10f;

    private readonly Camera _camera;
    private readonly Random _random;
    private readonly Vector3[] _wordPositionList = new Vector3[4];
    private readonly Line[] _lineList = new Line[4];
    private float _edgeDistance = 100f;
    private RectF _screenRect;
    private Vector3 _startPoint;
    private Vector3 _targetPosition;
    private Vector3 _direction;
    private float _speed = 50f;
    private float _virtualTimeScale = 1f;
    private Transform? transform;
    private float _depthZ;
    private bool m_Initialized;

    public ExperimentIntersection(Camera camera, Random? random = null)
    {
        _camera = camera;
        _random = random ?? Random.Shared;
    }

    public Vector3 TargetPosition => _targetPosition;

    public Vector3 CurrentPosition { get; set; }

    public bool Enable { get; set; }

    public Vector3 Direction => _direction;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public float VirtualTimeScale
    {
        get => _virtualTimeScale;
        set => _virtualTimeScale = value;
    }

    public float AcceleratedSpeed => _speed * _virtualTimeScale;

    /// <summary>The inset from the screen border, in pixels.</summary>
    public float EdgeDistance
    {
        get => _edgeDistance;
        set => _edgeDistance = value;
    }

    public RectF ScreenRect => _screenRect;

    /// <summary>The rectangle's corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public ReadOnlySpan<Vector3> Corners => _wordPositionList;

    public Vector3 StartPoint => _startPoint;

    /// <summary>The border edges: left, top, right, bottom.</summary>
    public ReadOnlySpan<Line> Lines => _lineList;

    public void OnInitialize(SceneObject model, float depthZ)
    {
        if (!m_Initialized)
        {
            m_Initialized = true;
            transform = model.Transform;
            _depthZ = depthZ;
        }
        CurrentPosition = model.Transform.Position;
        _startPoint = Vector3.Zero;
        CreateScreenPoint();
        GetTarget();
    }

    public void CreateScreenPoint()
    {
        float w = _camera.TargetWidth, h = _camera.TargetHeight;
        _screenRect = new RectF(_edgeDistance, _edgeDistance, w - 2 * _edgeDistance, h - 2 * _edgeDistance);
        float l = _screenRect.X, b = _screenRect.Y, r = l + _screenRect.Width, t = b + _screenRect.Height;
        var bottomLeft = new Vector3(l, b, _depthZ);
        var topLeft = new Vector3(l, t, _depthZ);
        var topRight = new Vector3(r, t, _depthZ);
        var bottomRight = new Vector3(r, b, _depthZ);
        _wordPositionList[0] = bottomLeft;
        _wordPositionList[1] = topLeft;
        _wordPositionList[2] = topRight;
        _wordPositionList[3] = bottomRight;
        _lineList[0] = new Line(bottomLeft, topLeft);
        _lineList[1] = new Line(topLeft, topRight);
        _lineList[2] = new Line(topRight, bottomRight);
        _lineList[3] = new Line(bottomRight, bottomLeft);
    }

    public void Update()
    {
        if (!Enable) return;
        var s = _camera.WorldToScreenPoint(CurrentPosition);
        bool inside = s.X >= _screenRect.X && s.X < _screenRect.X + _screenRect.Width
            && s.Y >= _screenRect.Y && s.Y < _screenRect.Y + _screenRect.Height;
        if (inside && transform != null && Vector3.DistanceSquared(transform.Position, CurrentPosition) >= ReachedSquared)
        {
            transform.Position = CurrentPosition;
            return;
        }
        GetTarget();
    }

    public bool IsPointInsideScreenBounds(Vector3 point)
    {
        var s = _camera.WorldToScreenPoint(point);
        return s.X >= _screenRect.X && s.X <= _screenRect.X + _screenRect.Width
            && s.Y >= _screenRect.Y && s.Y <= _screenRect.Y + _screenRect.Height;
    }

    /// <summary>The distance from a screen point to the nearest point of an edge.</summary>
    public static float DistancePointToLine(Vector2 point, Vector2 lineStart, Vector2 lineEnd)
    {
        Vector2 along = lineEnd - lineStart;
        float length = along.Length();
        if (length <= 1e-5f) return Vector2.Distance(point, lineStart);
        Vector2 u = along / length;
        float t = Math.Clamp(Vector2.Dot(point - lineStart, u), 0f, length);
        return Vector2.Distance(point, lineStart + u * t);
    }

    private Vector2 FollowedOnScreen()
    {
        var world = transform?.Position ?? CurrentPosition;
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static float Distance(Vector2 p, Line line) =>
        DistancePointToLine(p, new Vector2(line.start.X, line.start.Y), new Vector2(line.end.X, line.end.Y));

    /// <summary>The edge farthest from the followed model; among equals the last.</summary>
    public Line GetMaxDistanceLien()
    {
        var p = FollowedOnScreen();
        Line best = _lineList[0];
        float bestDistance = 0f;
        foreach (var line in _lineList)
        {
            float d = Distance(p, line);
            if (d >= bestDistance)
            {
                best = line;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The edge nearest the followed model; among equals the first.</summary>
    public Line GetMinDistanceLien()
    {
        var p = FollowedOnScreen();
        Line best = _lineList[0];
        float bestDistance = float.MaxValue;
        foreach (var line in _lineList)
        {
            float d = Distance(p, line);
            if (d < bestDistance)
            {
                best = line;
                bestDistance = d;
            }
        }
        return best;
    }

    public void GetTarget()
    {
        var far = GetMaxDistanceLien();
        float rx = Uniform(far.start.X, far.end.X), ry = Uniform(far.start.Y, far.end.Y);
        var s3 = _camera.WorldToScreenPoint(CurrentPosition);
        var s = new Vector2(s3.X, s3.Y);
        var dir = Unit(new Vector2(rx - s.X, ry - s.Y));
        // Long enough to leave the rectangle from anywhere inside it, whatever its shape.
        var e = s + dir * 2f * (_screenRect.Width + _screenRect.Height);
        var near = GetMinDistanceLien();
        // The first crossing along the ray; without one the chosen border point itself.
        var hit = new Vector2(rx, ry);
        float nearest = float.MaxValue;
        foreach (var line in _lineList)
        {
            if (line == near) continue;
            if (!ExperimentIntersectionPoint(s, e, new Vector2(line.start.X, line.start.Y), new Vector2(line.end.X, line.end.Y), out var p)) continue;
            float d = Vector2.DistanceSquared(s, p);
            if (d >= nearest) continue;
            nearest = d;
            hit = p;
            _direction = new Vector3(Unit(p - s), 0f);
        }
        float x = Math.Clamp(hit.X, _screenRect.X, _screenRect.X + _screenRect.Width);
        float y = Math.Clamp(hit.Y, _screenRect.Y, _screenRect.Y + _screenRect.Height);
        var world = _camera.ScreenToWorldPoint(new Vector3(x, y, s3.Z));
        _targetPosition = new Vector3(world.X, world.Y, _depthZ);
    }

    /// <summary>
    /// Segment S–E against segment A–B in the plane. Ends that only touch the other segment's line do
    /// not cross (both side tests are strict); parallel segments never do.
    /// </summary>
    public static bool ExperimentIntersectionPoint(Vector2 S, Vector2 E, Vector2 A, Vector2 B, out Vector2 P)
    {
        P = Vector2.Zero;
        Vector2 d = E - S, f = B - A;
        float denominator = Cross(d, f);
        if (denominator * denominator <= 1e-6f) return false;
        if (MathF.Min(S.X, E.X) > MathF.Max(A.X, B.X) || MathF.Max(S.X, E.X) < MathF.Min(A.X, B.X)) return false;
        if (MathF.Min(S.Y, E.Y) > MathF.Max(A.Y, B.Y) || MathF.Max(S.Y, E.Y) < MathF.Min(A.Y, B.Y)) return false;
        if (Cross(d, A - S) * Cross(d, B - S) >= 0f) return false;
        if (Cross(f, S - A) * Cross(f, E - A) >= 0f) return false;
        float t = Cross(A - S, f) / denominator;
        P = S + d * t;
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector2.Zero : v / length;
    }

    private float Uniform(float a, float b)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return lo + (float)_random.NextDouble() * (hi - lo);
    }
}
