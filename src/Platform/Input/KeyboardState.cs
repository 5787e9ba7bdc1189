namespace Zantor.Platform.Input;

/// <summary>
/// The keyboard in one frame: the text typed (characters, in order) and, per <see cref="Key"/>, held,
/// pressed, released and auto-repeated. Reads allocate nothing. A key that goes down and up within one
/// frame is seen down in that frame and up in the next, so no stroke is lost.
/// </summary>
public sealed class KeyboardState
{
    private static readonly int s_KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] m_Held = new bool[s_KeyCount];
    private readonly bool[] m_Pressed = new bool[s_KeyCount];
    private readonly bool[] m_Released = new bool[s_KeyCount];
    private readonly bool[] m_Repeated = new bool[s_KeyCount];
    private readonly List<char> m_Text = new();
    private readonly List<(Key Key, bool Down)> m_Deferred = new();
    private readonly List<(Key Key, bool Down)> m_Replay = new();

    /// <summary>The characters typed this frame, control characters left out (editing keys come as keys).</summary>
    public ReadOnlySpan<char> Text => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Text);

    public bool IsHeld(Key key) => m_Held[Index(key)];

    /// <summary>The key went down this frame (its first stroke, not a repeat).</summary>
    public bool WasPressed(Key key) => m_Pressed[Index(key)];

    public bool WasReleased(Key key) => m_Released[Index(key)];

    /// <summary>The system repeated the held key this frame.</summary>
    public bool WasRepeated(Key key) => m_Repeated[Index(key)];

    /// <summary>Pressed or repeated: one editing step of a text field.</summary>
    public bool WasStruck(Key key) => WasPressed(key) || WasRepeated(key);

    internal void BeginFrame()
    {
        Array.Clear(m_Pressed);
        Array.Clear(m_Released);
        Array.Clear(m_Repeated);
        m_Text.Clear();
        if (m_Deferred.Count == 0) return;
        m_Replay.AddRange(m_Deferred);
        m_Deferred.Clear();
        foreach (var (key, down) in m_Replay)
        {
            if (down) Press(key);
            else Release(key);
        }

        m_Replay.Clear();
    }

    public void Press(Key key)
    {
        int i = Index(key);
        if (m_Held[i] && !IsDeferred(key)) return;
        if (ChangedThisFrame(i) || IsDeferred(key))
        {
            m_Deferred.Add((key, true));
            return;
        }

        m_Held[i] = true;
        m_Pressed[i] = true;
    }

    public void Release(Key key)
    {
        int i = Index(key);
        if (!m_Held[i] && !IsDeferred(key)) return;
        if (ChangedThisFrame(i) || IsDeferred(key))
        {
            m_Deferred.Add((key, false));
            return;
        }

        m_Held[i] = false;
        m_Released[i] = true;
    }

    /// <summary>An auto-repeat of a held key; ignored for a key not held.</summary>
    public void Repeat(Key key)
    {
        int i = Index(key);
        if (m_Held[i] && !m_Pressed[i]) m_Repeated[i] = true;
    }

    public void Type(char c)
    {
        if (!char.IsControl(c)) m_Text.Add(c);
    }

    public void Type(ReadOnlySpan<char> text)
    {
        foreach (char c in text) Type(c);
    }

    /// <summary>Releases every held key (the window lost the focus); deferred strokes are dropped.</summary>
    public void ReleaseAll()
    {
        m_Deferred.Clear();
        for (int i = 0; i < s_KeyCount; i++)
        {
            if (!m_Held[i]) continue;
            m_Held[i] = false;
            m_Released[i] = true;
        }
    }

    private bool ChangedThisFrame(int i) => m_Pressed[i] || m_Released[i];

    private bool IsDeferred(Key key)
    {
        foreach (var (deferred, _) in m_Deferred)
        {
            if (deferred == key) return true;
        }

        return false;
    }

    private static int Index(Key key) =>
        (uint)key < (uint)s_KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine reads.");
}
