/*
 * Tests the animation data without a scene or host: how a curve finds its value between keys, how
 * a clip maps play time into its length, and how the JSON reader builds a clip or refuses one. The
 * curve cases share one shape that rises from 0 to 10 and falls back to 0 over two seconds. Reader
 * faults surface as InvalidDataException with a message that names the problem.
 */
using Zantor.Platform.Animation;

namespace Zantor.Platform.Tests.Animation;

public sealed class ClipSamplingTests
{
    /// <summary>
    /// The middle key leaves with the negated arrival slope, so the fall mirrors the rise: 0.25 s
    /// and 1.75 s give the same value.
    /// </summary>
    private static ClipCurve Curve(KeyInterpolation interpolation, float outSlope = 0f, float inSlope = 0f) =>
        new("", "transform", "position.x",
        [
            new ClipKey(0f, 0f, interpolation, OutSlope: outSlope),
            new ClipKey(1f, 10f, interpolation, InSlope: inSlope, OutSlope: -inSlope),
            new ClipKey(2f, 0f, interpolation),
        ]);

    /// <summary>
    /// Times before the first key or after the last take that key's value, and a time exactly on a
    /// key takes its own. With flat slopes Smooth is 10 * (3t² - 2t³), so at 0.25 it is 10 *
    /// (0.1875 - 0.03125) = 1.5625.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 1f, 10f)]
    [InlineData(KeyInterpolation.Linear, 9f, 0f)]
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Constant, 1f, 10f)]
    [InlineData(KeyInterpolation.Constant, 1.75f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 1.75f, 1.5625f)]
    public void A_curve_reads_its_keys_and_the_way_between_them(KeyInterpolation interpolation, float time, float expected) =>
        Assert.Equal(expected, Curve(interpolation).Evaluate(time), 4);

    [Fact]
    public void A_smooth_key_with_the_slope_of_the_line_follows_the_line()
    {
        // Leaving at 10 per second and arriving at 10 per second between 0 and 10 over a second is the straight line.
        var curve = Curve(KeyInterpolation.Smooth, outSlope: 10f, inSlope: 10f);
        Assert.Equal(2.5f, curve.Evaluate(0.25f), 4);
        Assert.Equal(7.5f, curve.Evaluate(0.75f), 4);
    }

    /// <summary>
    /// The clip is 2 s long. Loop folds negative time forward, so -0.5 becomes 1.5, and the exact
    /// multiple 4 becomes 0. PingPong repeats every 4 s: 2.5 is on the way back at 4 - 2.5 = 1.5,
    /// and 4.5 is 0.5 into the next round.
    /// </summary>
    [Theory]
    [InlineData(ClipWrap.Once, 3f, 2f)]
    [InlineData(ClipWrap.Clamp, -1f, 0f)]
    [InlineData(ClipWrap.Clamp, 1.25f, 1.25f)]
    [InlineData(ClipWrap.Loop, 2.5f, 0.5f)]
    [InlineData(ClipWrap.Loop, -0.5f, 1.5f)]
    [InlineData(ClipWrap.Loop, 4f, 0f)]
    [InlineData(ClipWrap.PingPong, 2.5f, 1.5f)]
    [InlineData(ClipWrap.PingPong, 4.5f, 0.5f)]
    [InlineData(ClipWrap.PingPong, 2f, 2f)]
    public void Play_time_past_the_clip_wraps_by_its_mode(ClipWrap wrap, float time, float expected)
    {
        var clip = new AnimationClip("c", 2f, wrap, [Curve(KeyInterpolation.Linear)]);
        Assert.Equal(expected, clip.WrapTime(time), 4);
    }

    [Fact]
    public void A_clip_of_no_length_samples_its_start()
    {
        // Looping over a length of 0 has no remainder to take, so the result must be plain 0 and
        // not NaN.
        var clip = new AnimationClip("empty", 0f, ClipWrap.Loop, []);
        Assert.Equal(0f, clip.WrapTime(5f));
    }

    [Fact]
    public void A_clip_read_from_json_takes_its_defaults()
    {
        var clip = AnimationClipReader.Read("slide", """
            { "curves": [ { "component": "transform", "property": "scale.y",
              "keys": [ { "time": 0, "value": 1 }, { "time": 0.75, "value": 2, "interpolation": "constant" }, { "time": 1.5, "value": 3 } ] } ] }
            """u8.ToArray());
        // With no "length" given, the clip ends at its latest key, 1.5 s.
        Assert.Equal(1.5f, clip.Length);
        Assert.Equal(ClipWrap.Once, clip.Wrap);
        var curve = Assert.Single(clip.Curves);
        Assert.Equal("", curve.Path);
        // The first key names no interpolation and is read as linear: halfway to 0.75 s gives 1.5.
        // The second key is constant, so 1.2 s still reads 2.
        Assert.Equal(1.5f, curve.Evaluate(0.375f), 4);
        Assert.Equal(2f, curve.Evaluate(1.2f), 4);
    }

    /// <summary>
    /// Each row has one fault and a fragment the message must contain. The wrap "7" matters because
    /// Enum.TryParse accepts numeric text, so parsing alone would not refuse it.
    /// </summary>
    [Theory]
    [InlineData("""[ 1 ]""", "JSON object")]
    [InlineData("""{ "wrap": "loop" }""", "\"curves\"")]
    [InlineData("""{ "curves": [ { "property": "position.x", "keys": [ { "time": 0, "value": 0 } ] } ] }""", "\"component\"")]
    [InlineData("""{ "curves": [ { "component": "transform", "property": "position.x", "keys": [] } ] }""", "no keys")]
    [InlineData("""{ "curves": [ { "component": "transform", "property": "position.x", "keys": [ { "time": 0 } ] } ] }""", "lacks \"time\" or \"value\"")]
    [InlineData("""{ "curves": [ { "component": "transform", "property": "position.x", "keys": [ { "time": 0, "value": 0, "interpolation": "bouncy" } ] } ] }""", "\"bouncy\"")]
    [InlineData("""{ "length": -1, "curves": [] }""", "finite time of 0 or more")]
    [InlineData("""{ "wrap": "7", "curves": [] }""", "\"wrap\" is \"7\"")]
    public void A_bad_clip_is_refused_naming_its_fault(string json, string fragment)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AnimationClipReader.Read("bad", System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains(fragment, ex.Message);
    }
}
