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
    private readonly TextGenerator _generator = new();
    private TextSettings _settings = new();
    private string _text = "";
    private bool _dirty = true;
    private bool _reportedMissing;

    // The font's rebuild count at the last layout: a rebuild while switched off is not heard.
    private int _laidOutAtRebuild = -1;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value != _text)
            {
                _text = value;
                _dirty = true;
            }
        }
    }

    public TextSettings Settings
    {
        get => _settings;
        set
        {
            if (value != _settings)
            {
                _settings = value;
                _dirty = true;
                _reportedMissing = false;
            }
        }
    }

    public float UnitsPerWorldUnit { get; set; } = 100f;

    public TextGenerator Generator => _generator;

    public override void Emit(DrawList list, RenderSystem system)
    {
        var font = _settings.Font;
        if (font == null)
        {
            if (!_reportedMissing && _text.Length > 0)
            {
                _reportedMissing = true;
                PlatformLog.Error($"Text \"{_text}\" has no font; it is not drawn");
            }

            return;
        }

        if (_dirty || font.RebuildCount != _laidOutAtRebuild)
        {
            // The generator makes the glyphs it needs at the sizes it lays out, and lays out again
            // itself when that rebuilds the font's texture.
            _generator.Invalidate();
            _generator.Populate(_text, _settings);
            _laidOutAtRebuild = font.RebuildCount;
            _dirty = false;
        }

        var command = new DrawCommand { Texture = font.Texture, SortingOrder = SortingOrder, Source = this };
        if (!DrawState.Prepare(ref command, list, Transform.Position.Z, Material, Overrides, system.Shaders))
        {
            return;
        }

        // The generator reports pixels (layout units × scale factor).
        float pixelsPerUnit = _settings.ScaleFactor > 0 ? _settings.ScaleFactor : 1f;
        var toTarget = Matrix3x2.CreateScale(1f / (UnitsPerWorldUnit * pixelsPerUnit)) * RenderMath.PlaneMatrix(Transform) * list.WorldToTarget;
        var vertices = _generator.Vertices;

        // The material's colour, or this renderer's override of it, tints the text as it does a sprite.
        var tint = DrawState.Tint(Material, Overrides);
        bool tinted = tint != Color.White;
        int first = list.VertexCount;
        for (int i = 0; i + 3 < vertices.Count; i += 4)
        {
            var a = vertices[i];
            var c = vertices[i + 2];
            if (a.Position == c.Position)
            {
                continue;
            }

            var b = vertices[i + 1];
            var d = vertices[i + 3];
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
        if (font == _settings.Font)
        {
            // Glyphs this text already put in a list being built have moved with the texture.
            _dirty = true;
            System.NotifyTextureRebuilt();
        }
    }
}
