/*
 * Keeps returned objects on a stack for reuse, the latest first, and creates a new one when the
 * stack is empty. Objects come back as they were left, so callers must reset them.
 */
namespace Zantor.Client.World;

/// <summary>A bounded stack pool: objects given back beyond the bound are dropped.</summary>
public sealed class ZTObjectManager<T> where T : class, new()
{
    private readonly Stack<T> m_Objects = new();
    private readonly int m_MaxNum;

    /// <summary>
    /// Starts empty and keeps at most five objects.
    /// </summary>
    public ZTObjectManager() : this(5, false) { }

    public ZTObjectManager(int maxNum, bool bInit)
    {
        m_MaxNum = maxNum;
        if (bInit)
            for (int i = 0; i < maxNum; i++) m_Objects.Push(new T());
    }

    public int Count => m_Objects.Count;

    public T GetObject() => m_Objects.Count > 0 && m_Objects.Pop() is { } obj ? obj : new T();

    public bool PutObject(T? obj)
    {
        if (obj == null || m_Objects.Count >= m_MaxNum) return false;
        m_Objects.Push(obj);
        return true;
    }

    public bool Contains(T obj) => m_Objects.Contains(obj);
}
