using System.Text;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.UI;

/// <summary>Re-breaks a text that wrapped into several lines into lines of about even length, the
/// remainder shared by the first and the last line.</summary>
public class UITextAutoChangeLine : Behaviour
{
    private readonly TextGenerator m_textGenerator = new();

    public void ChangeLine()
    {
        var label = GetComponent<Text>();
        if (label == null || string.IsNullOrEmpty(label.Content) || label.Rect is not { } rect)
        {
            return;
        }

        string content = label.Content;
        if (!m_textGenerator.Populate(content, label.Settings(new System.Numerics.Vector2(rect.Rect.Width, rect.Rect.Height))))
        {
            return;
        }

        int lines = m_textGenerator.LineCount;
        if (lines <= 1)
        {
            return;
        }

        int visible = Math.Min(m_textGenerator.CharacterCountVisible, content.Length);
        int per = visible / lines;
        int rest = visible - (lines - 2) * per;
        int first = rest / 2;
        int last = rest - first;
        var built = new StringBuilder(visible + lines * Environment.NewLine.Length);
        int at = 0;
        for (int l = 0; l < lines; l++)
        {
            int take = l == 0 ? first : l == lines - 1 ? last : per;
            take = Math.Min(take, content.Length - at);
            if (l > 0)
            {
                built.Append(Environment.NewLine);
            }

            built.Append(content, at, take);
            at += take;
        }

        label.Content = built.ToString();
    }
}
