using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Text;

/// <summary>
/// A line or block of text in the world: laid out by a <see cref="TextGenerator"/> in a box of
/// <see cref="TextSettings.Extents"/> layout units, <see cref="UnitsPerWorldUnit"/> of which make one world unit.
/// It lays out again only when its text, its settings or its font's texture change.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly TextGenerator m_Generator = new();
    private TextSettings m_Settings = new();
    private string m_Text = "";
    private bool m_Dirty = true;
    private bool m_ReportedMissing;

    // The font's rebuild count at the last layout: a rebuild while switched off is not heard.
    private int m_LaidOutAtRebuild = -1;

    public string Text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value != m_Text)
            {
                m_Text = value;
                m_Dirty = true;
            }
        }
    }

    public TextSettings Settings
    {
        get => m_Settings;
        set
        {
            if (value != m_Settings)
            {
                m_Settings = value;
                m_Dirty = true;
                m_ReportedMissing = false;
            }
        }
    }

    public float UnitsPerWorldUnit { get; set; } = 100f;

    public TextGenerator Generator => m_Generator;

    public override void Emit(DrawList list, RenderSystem system)
    {
        var font = m_Settings.Font;
        if (font == null)
        {
            if (!m_ReportedMissing && m_Text.Length > 0)
            {
                m_ReportedMissing = true;
                PlatformLog.Error($"Text \"{m_Text}\" has no font; it is not drawn");
            }

            return;
        }

        if (m_Dirty || font.RebuildCount != m_LaidOutAtRebuild)
        {
            // The generator makes the glyphs it needs at the sizes it lays out, and lays out again
            // itself when that rebuilds the font's texture.
            m_Generator.Invalidate();
            m_Generator.Populate(m_Text, m_Settings);
            m_LaidOutAtRebuild = font.RebuildCount;
            m_Dirty = false;
        }

        var command = new DrawCommand { Texture = font.Texture, SortingOrder = SortingOrder, Source = this };
        if (!DrawState.Prepare(ref command, list, Transform.Position.Z, Material, Overrides, system.Shaders))
        {
            return;
        }

        // The generator reports pixels (layout units × scale factor).
        float pixelsPerUnit = m_Settings.ScaleFactor > 0 ? m_Settings.ScaleFactor : 1f;
        var toTarget = Matrix3x2.CreateScale(1f / (UnitsPerWorldUnit * pixelsPerUnit)) * RenderMath.PlaneMatrix(Transform) * list.WorldToTarget;

        // The material's colour, or this renderer's override of it, tints the text as it does a sprite.
        var tint = DrawState.Tint(Material, Overrides);
        bool tinted = tint != Color.White;
        int first = list.VertexCount;
        foreach (var (a, b, c, d) in m_Generator.DrawnQuads)
        {
            list.AddQuad(
                Vector2.Transform(a.Position, toTarget), Vector2.Transform(b.Position, toTarget),
                Vector2.Transform(c.Position, toTarget), Vector2.Transform(d.Position, toTarget),
                a.UV, b.UV, c.UV, d.UV, tinted ? (Color.FromRgba32(a.Color) * tint).ToRgba32() : a.Color);
        }

        list.AddCommand(ref command, first);
    }

    protected override void OnEnable()
    {
        Font.TextureRebuilt += OnFontRebuilt;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Font.TextureRebuilt -= OnFontRebuilt;
        base.OnDisable();
    }

    private void OnFontRebuilt(Font font)
    {
        if (font == m_Settings.Font)
        {
            // Glyphs this text already put in a list being built have moved with the texture.
            m_Dirty = true;
            System.NotifyTextureRebuilt();
        }
    }
}
