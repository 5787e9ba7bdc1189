/*
 * Checks the static helpers of ZTGlobal, mostly with input at the edge of what each accepts. Most
 * tests call one helper and compare its result. The layer test makes a HeadlessHost before it
 * builds a scene tree, and the number list test also reads the inherited Log for the reported
 * error.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Core;

public sealed class GlobalHelperTests : ClientTest
{
    /// <summary>
    /// An optional 0x is dropped, then eight digits are read and the rest ignored. "0xFF0000" is
    /// eight characters long but leaves six digits after the prefix, so it gives white.
    /// </summary>
    public static TheoryData<string?, float, float, float, float> Colours => new()
    {
        { "FF000080", 1, 0, 0, 128 / 255f },
        { "0xff000080", 1, 0, 0, 128 / 255f },
        { "00ff00ffEXTRA", 0, 1, 0, 1 },
        { "0xFF0000", 1, 1, 1, 1 },
        { "1234567", 1, 1, 1, 1 },
        { null, 1, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colours_read_four_hex_pairs_or_give_opaque_white(string? text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), ZTGlobal.ConvertRGBAToColor(text));

    /// <summary>
    /// Only a text that is too short falls back to white; one of full length with a bad digit
    /// throws.
    /// </summary>
    [Fact]
    public void A_pair_that_is_not_hexadecimal_raises_an_error() =>
        Assert.Throws<FormatException>(() => ZTGlobal.ConvertRGBAToColor("GG000000"));

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-360f, 0f)]
    // So close below 0 that adding 360 rounds to 360 itself, which lies outside the range.
    [InlineData(-1e-6f, 0f)]
    public void Angles_normalise_into_0_to_360(float angle, float expected) =>
        Assert.Equal(expected, ZTGlobal.GetNormalizedAngle(angle));

    /// <summary>
    /// The root takes the requested layer. The tagged object gets 11 in its place unless 16 or 5 is
    /// requested, and its untagged child follows it.
    /// </summary>
    [Theory]
    [InlineData(6, 11)]
    [InlineData(16, 16)]
    [InlineData(5, 5)]
    public void An_effect_tagged_tree_keeps_to_the_effect_layer_unless_hidden_or_in_the_UI(int layer, int expected)
    {
        _ = new HeadlessHost();
        var root = new SceneObject("model");
        var effect = new SceneObject("effect", root.Transform) { Tag = ZantorDefine.TagEffect };
        var spark = new SceneObject("spark", effect.Transform);

        ZTGlobal.SetToLayer(root.Transform, layer);

        Assert.Equal(layer, root.Layer);
        Assert.Equal(expected, effect.Layer);
        Assert.Equal(expected, spark.Layer);
    }

    [Fact]
    public void A_number_list_keeps_0_for_a_part_that_does_not_read_and_logs_it()
    {
        // The bad part keeps its place as 0, so 3 stays at index 2.
        Assert.Equal([1, 0, 3], ZTGlobal.GetNumberFromString("1,x,3", [','])!);
        Assert.Single(Log.Errors, e => e.Contains("GetNumberFromString convert Error! 1,x,3 with spearator ,"));
        Assert.Equal([4, 5, 6], ZTGlobal.GetNumberFromString(" 4;5 ,6", [';', ','])!);
        Assert.Null(ZTGlobal.GetNumberFromString("NULL", [',']));
        Assert.Null(ZTGlobal.GetNumberFromString("", [',']));
    }

    /// <summary>
    /// Only the all-lower and all-upper spellings count; mixed case and a blank are ordinary text.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("null", true)]
    [InlineData("NULL", true)]
    [InlineData("Null", false)]
    [InlineData(" ", false)]
    public void Null_texts_count_as_empty(string? text, bool empty) => Assert.Equal(empty, ZTGlobal.IsNullOrEmpty(text));

    [Fact]
    public void Small_vector_helpers()
    {
        // 1 * 2 - 2 * 2 = -2.
        Assert.Equal(-2f, ZTGlobal.CrossVector2(new Vector2(1, 2), new Vector2(2, 2)));
        Assert.True(ZTGlobal.IsEqual(0.1f, 0.1f));
        Assert.False(ZTGlobal.IsEqual(0.1f, 0.1000001f));
    }
}
