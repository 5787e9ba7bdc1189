using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Input;

namespace Zantor.Bench.Platform;

/// <summary>
/// One frame of input as a poller writes it and the UI event system and gestures read it (the mouse
/// and two fingers moving, a few keys, the pointers walked), against plain arrays updated in place
/// doing the same sums. The memory column must read 0 B: per-frame input allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class InputStateBenchmarks
{
    private static readonly Key[] s_EditKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter, Key.Escape, Key.Tab];

    private readonly InputState m_State = new();
    private readonly TouchPoint[] m_Touches = new TouchPoint[2];
    private readonly Vector2[] m_PlainPositions = new Vector2[3];
    private readonly Vector2[] m_PlainDeltas = new Vector2[3];
    private readonly bool[] m_PlainKeys = new bool[s_EditKeys.Length];
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_State.BeginFrame(0);
        m_State.MoveMouse(Vector2.Zero);
        m_State.PressMouse(PointerButtons.Left);
    }

    [Benchmark(Baseline = true)]
    public float PlainArrays()
    {
        float offset = ++m_Frame & 63;
        for (int i = 0; i < m_PlainPositions.Length; i++)
        {
            var next = new Vector2(10 * i + offset, offset);
            m_PlainDeltas[i] = next - m_PlainPositions[i];
            m_PlainPositions[i] = next;
        }

        float sum = 0;
        for (int i = 0; i < m_PlainPositions.Length; i++) sum += m_PlainPositions[i].X + m_PlainDeltas[i].Y;
        foreach (bool held in m_PlainKeys)
        {
            if (held) sum++;
        }

        return sum;
    }

    [Benchmark]
    public float InputFrame()
    {
        float offset = ++m_Frame & 63;
        m_State.BeginFrame(m_Frame / 60.0);
        m_State.MoveMouse(new Vector2(offset, offset));
        m_Touches[0] = new TouchPoint(0, new Vector2(10 + offset, offset));
        m_Touches[1] = new TouchPoint(1, new Vector2(20 + offset, offset));
        m_State.SyncTouches(m_Touches);

        float sum = 0;
        foreach (ref readonly Pointer p in m_State.Pointers) sum += p.Position.X + p.Delta.Y;
        foreach (Key key in s_EditKeys)
        {
            if (m_State.Keyboard.WasStruck(key)) sum++;
        }

        return sum + m_State.Keyboard.Text.Length;
    }
}
