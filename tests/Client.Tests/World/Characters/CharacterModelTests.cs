/*
 * Checks how a character gets its model and weapons from bundles, and what the loaded model then
 * shows: animations, hurt flash, facing, scale and root motion. Bundles are written to disk first,
 * Add() requests the model, and LoadAll() lets the pending loads finish; a test that needs a load
 * still in flight calls Step() instead. The failure cases all demand that a character never stays
 * stuck in the loading state.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Characters;

public sealed class CharacterModelTests : CharacterTest
{
    /// <summary>
    /// The bundle has to be on disk before a test asks for the model, so it is written here for
    /// each test.
    /// </summary>
    public CharacterModelTests() => WriteHeroBundle();

    /// <summary>
    /// ModelFile is set before InitModel(), which reads it to start the load. On return the model
    /// is not there yet; CharacterObject stays null until the load has ended.
    /// </summary>
    private Character Add(uint id, ECharacterType type, string model = HeroModel)
    {
        var c = Manager.AddCharacter(id, (int)type, Character.ECharacterState.Normal)!;
        c.ModelFile = model;
        c.InitModel();
        return c;
    }

    [Fact]
    public void A_model_loads_bound_to_its_rig_and_runs()
    {
        int posted = 0;
        ZTEventManager.Instance.onEvent += e => posted += e.EventType == GameEventType.Character_Load ? 1 : 0;
        var c = Add(1, ECharacterType.Player);

        LoadAll();
        // The load event reaches its handlers when the event manager is updated, so the count is
        // read only after this call.
        ZTEventManager.Instance.DoEventUpdate();

        Assert.NotNull(c.CharacterObject);
        Assert.True(c.IsLoaded());
        Assert.Equal("hero", c.ModelFileWithoutExtension);
        Assert.True(c.characterAnimation!.IsRunning());
        Assert.Equal(2f, c.characterAnimation.GetAnimationTime("die"));
        Assert.NotNull(c.bone);
        Assert.Equal(-40f, c.DefaultZ);
        Assert.Equal(1, posted);
    }

    [Fact]
    public void A_model_whose_bundle_is_missing_leaves_the_character_loaded_without_it()
    {
        var c = Add(1, ECharacterType.Monster, "character/none.bundle");

        LoadAll();

        Assert.Null(c.CharacterObject);
        Assert.False(c.Loading);
        // IsLoaded() says that loading has ended, not that a model exists: after a failure it is
        // true while CharacterObject is null.
        Assert.True(c.IsLoaded());
        Assert.Contains(Log.Errors, e => e.Contains("Load Model character/none.bundle failed!"));
    }

    [Fact]
    public void A_model_name_the_asset_manager_refuses_outright_does_not_leave_the_character_loading()
    {
        var c = Add(1, ECharacterType.Player, "../outside.bundle");

        // No LoadAll() here: a refused name starts no load that could end later, so a single frame
        // must already clear the loading state.
        Step();

        Assert.False(c.Loading);
        Assert.True(c.IsLoaded());
    }

    [Fact]
    public void A_load_that_ends_after_a_reset_makes_no_object()
    {
        var c = Add(1, ECharacterType.Monster);
        Step();
        // Proves that the load is still under way; otherwise the removal below would not meet an
        // unfinished one.
        Assert.True(c.Loading);

        Manager.RemoveCharacter(1);
        LoadAll();

        // The result arrives for a character that has been reset in the meantime, and it must be
        // dropped, or the next user of the object would start with a model it never asked for.
        Assert.Null(c.CharacterObject);
        Assert.False(c.Loading);
    }

    [Fact]
    public void A_character_dead_when_its_model_arrives_shows_the_die_animation()
    {
        var c = Add(1, ECharacterType.Player);
        // Death comes before the model, when there is no animation to play; the load's end has to
        // look at the state and catch up.
        c.PushDeadEvent(0);

        LoadAll();

        Assert.True(c.characterAnimation!.IsDying());
    }

    [Theory]
    [InlineData(ECharacterType.Monster)]
    [InlineData(ECharacterType.Player)]
    public void The_hurt_flash_shows_with_the_hit_and_clears_when_the_hit_ends(ECharacterType type)
    {
        var c = Add(1, type);
        LoadAll();
        var hurt = CharacterEventManager.poolHurt.NewEvent();
        c.PushEvent(hurt);

        Step(0.1f);
        var anim = c.characterAnimation!;
        Assert.True(anim.IsHurting());
        Assert.Equal(0.5f, anim.FillPhase);

        // With the first frame this makes 0.7 s, safely past the end of the animation.
        Steps(6, 0.1f);   // "hit" lasts 0.5 s

        Assert.Equal(0f, anim.FillPhase);
        Assert.False(anim.IsHurting());
    }

    [Fact]
    public void Facing_left_mirrors_the_model_in_the_next_frame_and_keeps_its_size()
    {
        var c = Add(1, ECharacterType.Player);
        LoadAll();
        c.SetScaleImmediate(2);

        c.ScaleX = -1;
        // The facing is applied by the frame, not by the setter. It changes only the sign of x, so
        // a scale of 2 becomes (-2, 2, 2).
        Step();

        Assert.Equal(new System.Numerics.Vector3(-2, 2, 2), c.CharacterObject!.Transform.LocalScale);
    }

    [Fact]
    public void The_scale_ramp_goes_to_its_value_in_half_a_second_and_back()
    {
        var c = Add(1, ECharacterType.Player);
        LoadAll();

        c.SetUpdateScale(2);
        // The ramp from 1 to 2 takes 0.5 s, so 0.25 s gives 1.5. The three frames after it run
        // past the end, and the scale must stop at exactly 2.
        Step(0.25f);
        Assert.Equal(1.5f, c.RenderScale, 3);
        Steps(3, 0.25f);
        Assert.Equal(2f, c.RenderScale);

        // A value of 0 does not shrink the model to nothing; it ends the scaling and ramps back to
        // the normal size of 1.
        c.SetUpdateScale(0);
        Steps(3, 0.25f);
        Assert.Equal(1f, c.RenderScale);
        Assert.Equal(0f, c.UpdateScaleValue);
    }

    private void WriteWeaponBundle(string name)
    {
        // In this doubled-dollar raw string only double braces insert a value; single braces are
        // plain JSON.
        string index = $$"""{ "name": "{{name}}", "assets": [ { "name": "w", "kind": "prefab", "file": "w.prefab" } ] }""";
        // The prefab's own rotation speed is 0, so any speed a test sees on the weapon was set by
        // the character.
        TestBundles.Write(TestBundles.ShippedPath(Folder, name), index,
            ("w.prefab", System.Text.Encoding.UTF8.GetBytes("""{ "name": "w", "components": [ { "type": "RotateSelf", "fields": { "speed": 0 } } ] }""")));
    }

    [Fact]
    public void A_player_loads_its_weapons_after_its_model_on_the_weapon_height_spinning_both_ways()
    {
        WriteWeaponBundle("weapon/a.bundle");
        WriteWeaponBundle("weapon/b.bundle");
        WriteWeaponBundle("weapon/c.bundle");
        var c = Add(1, ECharacterType.Player);
        c.WeaponFile = c.Change2WeaponFile = "weapon/a.bundle";
        c.SubWeaponFile = "weapon/b.bundle";
        c.OffsetHeight = 0.8f;
        c.RotateSpeed = 90;

        LoadAll();

        Assert.Same(c.CharacterObject!.Transform, c.WeaponObject!.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 0.8f, 0), c.WeaponObject.Transform.LocalPosition);
        Assert.Equal(90f, c.WeaponRotate!.Speed);
        // The second weapon gets the same speed with the sign turned round, hence 90 and -90.
        Assert.Equal(-90f, c.SubWeaponRotate!.Speed);

        var first = c.WeaponObject;
        c.Change2WeaponFile = "weapon/c.bundle";
        // The change takes its file from Change2WeaponFile, copies it to WeaponFile and loads a
        // new object in place of the first.
        c.ChangeWeapon();
        LoadAll();
        Assert.NotSame(first, c.WeaponObject);
        Assert.Equal("weapon/c.bundle", c.WeaponFile);
    }

    [Fact]
    public void Root_motion_lifts_the_centre_by_the_height_of_the_body_bone()
    {
        var c = Add(1, ECharacterType.Monster);
        LoadAll();
        c.ApplyRootMotion = true;
        c.Pos = new System.Numerics.Vector3(2, 3, 0);

        // A frame of zero length applies the root motion without advancing "run", so the bone is
        // still at its starting height and the centre is 3 + 1 = 4.
        Step(0f);

        // "shenti" stands one unit over the root, and "run" starts it there.
        Assert.Equal(1f, c.RootMotion, 3);
        Assert.Equal(4f, c.GetCenterPos().Y, 3);
    }
}
