/*
 * Checks how the effect table is read from XML, written to and read from its compact form, and how
 * a sound name is picked. Each test writes a file into the test folder, loads it through the
 * manager singleton and reads the result back from its map or getters. Damage is handled in steps:
 * a bad value drops only its own effect and the load still succeeds, broken XML or a record cut
 * short fails the load but keeps the effects before it, and an impossible count leaves the table
 * empty.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Effects;

public sealed class EffectTableTests : ResourceTest
{
    private static ZTEffectManager Effects => ZTEffectManager.Instance;

    /// <summary>
    /// The odd values are deliberate probes: flags of -1 and 2, two Type elements, an offset of
    /// four numbers, an id used twice, an effect without an id and a tag that is not Effect.
    /// </summary>
    private const string Table = """
        <Effects>
          <Effect>
            <ID>7</ID>
            <Life>0</Life>
            <StopByCaster>1</StopByCaster>
            <StopByTarget>-1</StopByTarget>
            <StopOnDead>2</StopOnDead>
            <FollowActorHide>1</FollowActorHide>
            <Instance>
              <Type>follow</Type>
              <Type>Stand</Type>
              <Life>2</Life>
              <Path>effect/spark.bundle</Path>
              <Sound>hit1 hit2</Sound>
              <Scale>1.5</Scale>
              <StartDelay>0.25</StartDelay>
              <MoveDelay>0.5</MoveDelay>
              <FollowDirection>3</FollowDirection>
              <FollowTargetPos>-1</FollowTargetPos>
              <TraceTime>0.75</TraceTime>
              <TraceSpeed>4</TraceSpeed>
              <TraceType>line</TraceType>
              <CasterBindType>hitpoint</CasterBindType>
              <TargetBindType>head</TargetBindType>
              <UseFrequency>high</UseFrequency>
              <AnimationTime>0.5</AnimationTime>
              <OffsetLocalPos>0, 0.5, 0, 9</OffsetLocalPos>
              <OffsetLocalRotation>0,0,90</OffsetLocalRotation>
            </Instance>
            <Instance><Path /></Instance>
          </Effect>
          <Other><ID>8</ID></Other>
          <Effect><ID>7</ID><Life>9</Life></Effect>
          <Effect><ForceToPlay>1</ForceToPlay></Effect>
        </Effects>
        """;

    private string WriteTable(string xml) => Folder.Write("pruxconfig/effect.xml", xml);

    [Fact]
    public void The_xml_table_reads_every_field_keeps_the_first_of_an_id_and_skips_other_tags()
    {
        Assert.True(Effects.LoadFromXml(WriteTable(Table)));

        // The two entries are 7 and the effect without an id, which is stored under 0. The second
        // 7 is dropped, as its life of 9 would otherwise show below, and the id 8 under Other is
        // not read.
        Assert.Equal(2, Effects.GetEffectDataMapCount());
        Assert.Equal([7, 0], new[] { Effects.GetEffectIDByIndex(0), Effects.GetEffectIDByIndex(1) });
        EffectData e = Effects.GetEffectData(7)!;
        Assert.Equal(0f, e.Life);
        // The effect's own life is 0, yet it is no loop, because its first instance has a life of
        // 2. Entry 0 has neither a life nor an instance, and loops.
        Assert.False(e.IsLoop);
        Assert.True(e.StopByCaster);
        // An effect flag of -1 reads as false and one of 2 as true, so it is the sign that counts,
        // not just being non-zero.
        Assert.False(e.StopByTarget);
        Assert.True(e.StopOnDead);
        Assert.True(e.FollowActorHide);
        Assert.False(e.ForceToPlay);
        Assert.True(Effects.GetEffectData(0)!.ForceToPlay);
        Assert.True(Effects.GetEffectData(0)!.IsLoop);

        SubEffectData i = e.SubEffectDatas[0];
        // The first Type element holds; the later Stand does not replace it.
        Assert.Equal(ZTEffect.EffectInstanceType.EffectInstanceType_Follow, i.Type);
        Assert.Equal(2f, i.Life);
        Assert.Equal("effect/spark.bundle", i.Path);
        Assert.Equal(1.5f, i.Scale);
        Assert.Equal(0.25f, i.StartDelay);
        Assert.Equal(0.5f, i.MoveDelay);
        Assert.Equal(ZTEffect.FollowDirectionType.FollowDirectionType_Tangent, i.FollowDirection);
        // Here -1 reads as true, unlike StopByTarget above, so the two kinds of flag must not
        // share one conversion.
        Assert.True(i.FollowTargetPos);
        Assert.Equal(ZTEffect.EffectInstanceBindType.BindType_HitPoint, i.CasterBindType);
        Assert.Equal("hitpoint", i.CasterBindName);
        // The word head gives the type Body, so the bind name is the only place where the exact
        // point survives.
        Assert.Equal(ZTEffect.EffectInstanceBindType.BindType_Body, i.TargetBindType);
        Assert.Equal("head", i.TargetBindName);
        Assert.Equal(EUseFrequency.High, i.UseFrequency);
        Assert.Equal(0.5f, i.AnimationTime);
        // Numbers after the third are ignored: the 9 in the table has no effect. Fewer than three
        // are an error, as the bad number cases show.
        Assert.Equal(new Vector3(0, 0.5f, 0), i.OffsetLocalPos);
        Assert.Equal(new Vector3(0, 0, 90), i.OffsetLocalRotation);

        // The second instance has only an empty path, so it shows the defaults. An offset that was
        // not given holds UnsetOffset, which the code can tell from one that was read.
        SubEffectData plain = e.SubEffectDatas[1];
        Assert.Equal("", plain.Path);
        Assert.Equal(SubEffectData.UnsetOffset, plain.OffsetLocalPos);
        Assert.Equal(1f, plain.Scale);
        Assert.Equal(ZTEffect.FollowDirectionType.FollowDirectionType_Always, plain.FollowDirection);
        Assert.Equal(1, Effects.GetEffectType(7));
        Assert.Equal("effect/spark.bundle", Effects.GetEffectPath(7));
        // Entry 0 has no instances and still answers, with type 0. An id that is not in the table
        // gives an empty path and not null.
        Assert.Equal(0, Effects.GetEffectType(0));
        Assert.Equal("", Effects.GetEffectPath(99));
    }

    /// <summary>
    /// Each bad element goes into the middle effect, after a good id. The comma in 1,5 matters:
    /// .NET's default float parsing with the invariant culture takes it as a group separator and
    /// would quietly read 15.
    /// </summary>
    [Theory]
    [InlineData("<ID>x1</ID>", "ID \"x1\" is not a whole number")]
    [InlineData("<Life>1,5</Life>", "Life \"1,5\" is not a number")]
    [InlineData("<StopOnDead>yes</StopOnDead>", "StopOnDead \"yes\"")]
    [InlineData("<Instance><Scale>big</Scale></Instance>", "Scale \"big\"")]
    [InlineData("<Instance><OffsetLocalPos>0, 1</OffsetLocalPos></Instance>", "OffsetLocalPos \"0, 1\"")]
    public void An_effect_with_a_bad_number_is_left_out_with_an_error_naming_it_and_the_rest_load(string bad, string named)
    {
        string xml = $"<E><Effect><ID>1</ID></Effect><Effect><ID>2</ID>{bad}</Effect><Effect><ID>3</ID></Effect></E>";

        // Leaving out one effect is not a failed load: the result is true and the loss shows only
        // in the log.
        Assert.True(Effects.LoadFromXml(WriteTable(xml)));

        Assert.Equal([1, 3], Effects.EffectDataMap.Keys);
        string error = Assert.Single(Log.Errors);
        Assert.Contains("effect 2", error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void Text_that_is_not_xml_fails_the_load_with_an_error_keeping_the_effects_before_it()
    {
        // The mismatched tag lies in the second effect, by which time the first is already stored,
        // so it stays although the load returns false.
        Assert.False(Effects.LoadFromXml(WriteTable("<E><Effect><ID>1</ID></Effect><Effect><ID>2</Effect></E>")));
        Assert.Equal([1], Effects.EffectDataMap.Keys);
        Assert.Single(Log.Errors);
        Assert.False(Effects.LoadFromXml(Path.Combine(Folder.Root, "missing.xml")));
        // Effect 1 from the load before is gone as well: a load of a missing file still empties
        // the table.
        Assert.Equal(0, Effects.GetEffectDataMapCount());
    }

    [Fact]
    public void A_table_saved_to_the_compact_form_reads_back_the_same_without_move_delay_and_offsets()
    {
        Effects.LoadFromXml(WriteTable(Table));
        string data = Path.Combine(Folder.Root, "effect.bytes");
        Assert.True(Effects.SaveToData(data));
        // Taken before the second load, which refills the map; read later, both sides would hold
        // the same entries and the comparison would prove nothing.
        var before = Effects.EffectDataMap.Values.ToArray();

        Assert.True(Effects.LoadFromData(data));

        var after = Effects.EffectDataMap.Values.ToArray();
        Assert.Equal(before.Select(e => (e.Id, e.Life, e.StopByCaster, e.StopByTarget, e.StopOnDead, e.ForceToPlay, e.FollowActorHide)),
            after.Select(e => (e.Id, e.Life, e.StopByCaster, e.StopByTarget, e.StopOnDead, e.ForceToPlay, e.FollowActorHide)));
        // Only the effect's own life decides the loop in the compact form.
        Assert.True(after[0].IsLoop);
        SubEffectData a = before[0].SubEffectDatas[0], b = after[0].SubEffectDatas[0];
        Assert.Equal((a.Type, a.CasterBindType, a.TargetBindType, a.CasterBindName, a.TargetBindName, a.InstanceTraceType, a.FollowDirection),
            (b.Type, b.CasterBindType, b.TargetBindType, b.CasterBindName, b.TargetBindName, b.InstanceTraceType, b.FollowDirection));
        Assert.Equal((a.Life, a.Path, a.Sound, a.Scale, a.StartDelay, a.FollowTargetPos, a.TraceTime, a.TraceSpeed, a.UseFrequency, a.AnimationTime),
            (b.Life, b.Path, b.Sound, b.Scale, b.StartDelay, b.FollowTargetPos, b.TraceTime, b.TraceSpeed, b.UseFrequency, b.AnimationTime));
        // The XML gave a move delay of 0.5 and two offsets, and the compact form carries none of
        // them. An effect that depends on these must be loaded from XML.
        Assert.Equal(0f, b.MoveDelay);
        Assert.Equal(SubEffectData.UnsetOffset, b.OffsetLocalPos);
        Assert.Equal(SubEffectData.UnsetOffset, b.OffsetLocalRotation);
        Assert.Equal(2, after[0].SubEffectDatas.Count);
    }

    [Fact]
    public void Saving_replaces_a_longer_file_whole()
    {
        string data = Path.Combine(Folder.Root, "effect.bytes");
        // Filled well past the new size, so that any bytes left over from the old file show up in
        // the length.
        File.WriteAllBytes(data, Enumerable.Repeat((byte)0xEE, 4096).ToArray());
        Effects.LoadFromXml(WriteTable("<E><Effect><ID>5</ID></Effect></E>"));

        Assert.True(Effects.SaveToData(data));

        // Four bytes for the count and 14 for an effect without instances: 18 in all.
        Assert.Equal(4 + 14, new FileInfo(data).Length);
        Assert.True(Effects.LoadFromData(data));
        Assert.Equal([5], Effects.EffectDataMap.Keys);
    }

    [Fact]
    public void An_effect_of_more_than_255_instances_is_not_saved_and_the_file_is_left_as_it_was()
    {
        // One more than the 255 that a single byte can hold.
        string instances = string.Concat(Enumerable.Repeat("<Instance><Path>p</Path></Instance>", 256));
        Effects.LoadFromXml(WriteTable($"<E><Effect><ID>4</ID>{instances}</Effect></E>"));
        string data = Path.Combine(Folder.Root, "effect.bytes");
        File.WriteAllBytes(data, [1, 2, 3]);

        Assert.False(Effects.SaveToData(data));

        // The old bytes are still there, so the instance count must be checked before the file is
        // opened for writing, which would empty it.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(data));
        Assert.Contains("256 instances", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// Each row ends up with a count that cannot be met: more records than the bytes left, fewer
    /// than none, or no complete count at all.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedData => new()
    {
        { "a count beyond the bytes", [0xFF, 0xFF, 0xFF, 0x7F, 1, 0, 0, 0] },
        { "a negative count", [0xFF, 0xFF, 0xFF, 0xFF] },
        { "too short for a count", [1, 0] },
    };

    [Theory]
    [MemberData(nameof(DamagedData))]
    public void Compact_data_whose_count_the_bytes_cannot_hold_is_refused_with_an_error(string what, byte[] bytes)
    {
        string data = Path.Combine(Folder.Root, "damaged.bytes");
        File.WriteAllBytes(data, bytes);

        Assert.False(Effects.LoadFromData(data), what);

        // Nothing is kept here, in contrast to data that breaks off inside a later record.
        Assert.Equal(0, Effects.GetEffectDataMapCount());
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void Compact_data_that_ends_inside_a_record_keeps_the_records_before_it()
    {
        Effects.LoadFromXml(WriteTable(Table));
        string data = Path.Combine(Folder.Root, "effect.bytes");
        Effects.SaveToData(data);
        byte[] whole = File.ReadAllBytes(data);
        // The second record (id 0, no instances) is the last 14 bytes: cut into it.
        File.WriteAllBytes(data, whole[..^5]);

        // Nine of the last 14 bytes remain while the count still promises two records, so the
        // fault only shows on reaching the second.
        Assert.False(Effects.LoadFromData(data));

        Assert.Equal([7], Effects.EffectDataMap.Keys);
        // The number in the message is the record's place, counted from one; its id is 0.
        Assert.Contains("effect 2", Assert.Single(Log.Errors));
    }

    [Fact]
    public void The_sound_is_the_whole_text_or_one_of_its_names_at_random_with_empty_names_kept()
    {
        var one = new SubEffectData { Sound = "boom" };
        // The two spaces enclose an empty name, so there are four to choose from: a, b, the empty
        // one and c.
        var three = new SubEffectData { Sound = "a b  c" };
        var none = new SubEffectData();

        // With four equally likely names, the chance that 400 picks miss one is about 4 ×
        // 0.75^400, far too small to make the test flicker.
        var picked = Enumerable.Range(0, 400).Select(_ => three.GetSound()).ToHashSet();

        Assert.Equal("boom", one.GetSound());
        Assert.Equal("", none.GetSound());
        // A set has no order, so the names are sorted by their place in "ab c", where the blank at
        // index 2 stands for the empty name.
        Assert.Equal(["a", "b", "", "c"], picked.OrderBy(s => "ab c".IndexOf(s.Length == 0 ? ' ' : s[0])).ToArray());
    }
}
