using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.UI;

/// <summary>
/// A typewriter text: after each change of <see cref="text"/> (and on enable) its visible characters
/// appear at an even rate, the whole text in <see cref="ShowTime"/> seconds of game time. Spaces are
/// not counted and appear with the character after them.
/// </summary>
public class UIDynamicText : Text
{
    public float ShowTime = 1f;
    public float m_StartTime;
    public bool m_NeedRecount = true;
    public int m_TotalCharacter;
    public int m_CurShowCount;

    public string text
    {
        get => Content;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (Content.Length == 0)
                {
                    return;
                }

                value = "";
            }
            else if (value == Content)
            {
                return;
            }

            Content = value;
            Restart();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Restart();
    }

    private void Restart()
    {
        m_StartTime = IsAwoken ? World.Clock.Time : 0f;
        m_CurShowCount = 0;
        m_TotalCharacter = 0;
        m_NeedRecount = true;
        SetVerticesDirty();
    }

    protected override void Update()
    {
        if (m_NeedRecount)
        {
            m_TotalCharacter = CountVisible();
            m_NeedRecount = false;
        }

        if (m_CurShowCount >= m_TotalCharacter)
        {
            return;
        }

        int n = ShowTime > 0 ? (int)((World.Clock.Time - m_StartTime) / ShowTime * m_TotalCharacter) : m_TotalCharacter;
        n = Math.Min(n, m_TotalCharacter);
        if (n != m_CurShowCount)
        {
            m_CurShowCount = n;
            SetVerticesDirty();
        }
    }

    private int CountVisible()
    {
        if (Font == null || Rect is not { } rect)
        {
            return 0;
        }

        var generator = CachedTextGenerator;
        generator.Populate(Content, Settings(new System.Numerics.Vector2(rect.Rect.Width, rect.Rect.Height)));
        int count = 0;
        var vertices = generator.Vertices;
        for (int i = 0; i + 3 < vertices.Count; i += 4)
        {
            if (IsVisible(vertices, i))
            {
                count++;
            }
        }

        return count;
    }

    private static bool IsVisible(IReadOnlyList<DrawVertex> v, int i)
    {
        var p = v[i].Position;
        for (int k = 1; k < 4; k++)
        {
            var d = v[i + k].Position - p;
            if (MathF.Abs(d.X) >= float.Epsilon || MathF.Abs(d.Y) >= float.Epsilon)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text's own drawing, cut after the <see cref="m_CurShowCount"/>-th visible character.</summary>
    protected override int DrawnCharacterLimit => m_CurShowCount;
}
