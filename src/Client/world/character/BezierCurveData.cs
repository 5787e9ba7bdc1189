/*
 * Turns the four control points into polynomial coefficients once, so that reading a point costs
 * only a few multiplications. After changing a control point, call CalculateBezier again before
 * reading further points.
 */
using System.Numerics;

namespace Zantor.Client.World;

/// <summary>One cubic Bezier segment of a monster's second path form, with its per-axis coefficients.</summary>
public sealed class BezierCurveData
{
    public Vector2 startPoint, endPoint, keyPoint1, keyPoint2;
    public float time;
    public double dAx, dBx, dCx, dAy, dBy, dCy;

    public BezierCurveData(Vector2 startPoint, Vector2 keyPoint1, Vector2 keyPoint2, Vector2 endPoint, float time)
    {
        this.startPoint = startPoint;
        this.keyPoint1 = keyPoint1;
        this.keyPoint2 = keyPoint2;
        this.endPoint = endPoint;
        this.time = time;
        CalculateBezier();
    }

    public void CalculateBezier()
    {
        dCx = 3.0 * ((double)keyPoint1.X - startPoint.X);
        dBx = 3.0 * ((double)keyPoint2.X - keyPoint1.X) - dCx;
        dAx = (double)endPoint.X - startPoint.X - dCx - dBx;
        dCy = 3.0 * ((double)keyPoint1.Y - startPoint.Y);
        dBy = 3.0 * ((double)keyPoint2.Y - keyPoint1.Y) - dCy;
        dAy = (double)endPoint.Y - startPoint.Y - dCy - dBy;
    }

    public Vector2 GetPointOnCubicBezier(float t)
    {
        // With x values 0, 1, 2, 3 the coefficients are dCx 3, dBx 0, dAx 0, so t 0.5 gives 1.5. t
        // is not clamped: 0 is the start, 1 the end.
        double tt = t, t2 = tt * tt, t3 = t2 * tt;
        return new Vector2((float)(dAx * t3 + dBx * t2 + dCx * tt + startPoint.X), (float)(dAy * t3 + dBy * t2 + dCy * tt + startPoint.Y));
    }
}
