namespace Zantor.Client.World;

/// <summary>
/// A ring of events made in advance. The next slot is handed out unless it still waits in a queue;
/// then a fresh event is made for this one request, so the steady state makes no new objects.
/// </summary>
public sealed class CharacterEventPool<T> where T : GameEventBase, new()
{
    private readonly T[] m_Objects;
    private readonly int m_MaxNum;
    private int index;

    public CharacterEventPool(int maxNum)
    {
        m_MaxNum = maxNum;
        m_Objects = new T[maxNum];
        for (int i = 0; i < maxNum; i++) m_Objects[i] = new T();
    }

    public int Index => index;

    public T NewEvent()
    {
        var e = m_Objects[index];
        index = (index + 1) % m_MaxNum;
        if (e.Work) return new T();
        e.Init();
        return e;
    }
}

/// <summary>The process-wide event pools.</summary>
public static class CharacterEventManager
{
    public static CharacterEventPool<GameEventDead> poolDead = new(50);
    public static CharacterEventPool<GameEventHurt> poolHurt = new(50);
    public static CharacterEventPool<GameEventMove> poolMove = new(80);

    static CharacterEventManager() => Core.ZTSingletons.RegisterStaticReset(() =>
    {
        poolDead = new(50);
        poolHurt = new(50);
        poolMove = new(80);
    });
}
