using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.UI;

/// <summary>
/// Widens (or narrows, below 0) the gap between a text's characters by <see cref="spacing"/>
/// hundredths of the font size, line by line, keeping each line's alignment. The text draws a quad
/// only for characters with a picture; which character each quad is comes from the text's layout.
/// </summary>
public class UILetterSpacing : MeshEffect
{
    public float m_spacing;
    private bool m_ReportedNoText;

    public float spacing
    {
        get => m_spacing;
        set
        {
            if (value != m_spacing)
            {
                m_spacing = value;
                Refresh();
            }
        }
    }

    protected override void ModifyStream(List<UIVertex> stream)
    {
        if (GetComponent<Text>() is not { } text)
        {
            if (!m_ReportedNoText)
            {
                m_ReportedNoText = true;
                ZTLogManager.Instance.LogWarn("LetterSpacing: Missing Text component");
            }

            return;
        }

        string content = text.Content;
        var laid = text.CachedTextGenerator.Vertices;
        float step = m_spacing * text.FontSize / 100f;
        float factor = AlignmentFactor(text.Alignment);
        if (DrawnCount(content, laid) * 6 > stream.Count)
        {
            return;
        }

        int quad = 0, lineStart = 0;
        while (lineStart <= content.Length)
        {
            int lineEnd = content.IndexOf('\n', lineStart);
            if (lineEnd < 0)
            {
                lineEnd = content.Length;
            }

            int n = lineEnd - lineStart;
            for (int j = 0; j < n; j++)
            {
                int c = lineStart + j;
                // A character without a picture has no quad in the mesh.
                if (!IsDrawn(laid, c))
                {
                    continue;
                }

                float dx = step * j - factor * step * (n - 1);
                for (int k = quad * 6; k < quad * 6 + 6; k++)
                {
                    var v = stream[k];
                    v.Position += new Vector3(dx, 0, 0);
                    stream[k] = v;
                }

                quad++;
            }

            lineStart = lineEnd + 1;
        }
    }

    private static bool IsDrawn(IReadOnlyList<Zantor.Platform.Rendering.DrawVertex> laid, int c) =>
        c * 4 + 3 < laid.Count && laid[c * 4].Position != laid[c * 4 + 2].Position;

    private static int DrawnCount(string content, IReadOnlyList<Zantor.Platform.Rendering.DrawVertex> laid)
    {
        int count = 0;
        for (int c = 0; c < content.Length; c++)
        {
            if (content[c] != '\n' && IsDrawn(laid, c))
            {
                count++;
            }
        }

        return count;
    }

    private static float AlignmentFactor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };
}
