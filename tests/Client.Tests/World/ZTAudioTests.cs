/*
 * Checks how a ZTAudio component starts, moves, stops and restarts the sound named by its
 * AudioName. The constructor writes a looping sound bundle, Place builds an object that plays it,
 * and the tests call Arrive before they look at the playing source. SoundId ties the component to
 * its piece in the manager: it is set once the object is active and is 0 while sound is switched
 * off.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World;

public sealed class ZTAudioTests : AudioTest
{
    private const string Fountain = "audio/fountain.bundle";

    public ZTAudioTests() => WriteSound(Fountain, 2f, loop: true);

    /// <summary>
    /// The object is inactive while the component is added, so AudioName is already set when
    /// SetActive(true) lets the sound start. Adding it to an active object would risk a start with
    /// no name.
    /// </summary>
    private static ZTAudio Place(string name)
    {
        var obj = new SceneObject("fountain");
        obj.SetActive(false);
        var audio = obj.AddComponent<ZTAudio>();
        audio.AudioName = name;
        obj.SetActive(true);
        return audio;
    }

    [Fact]
    public void A_sound_whose_prefab_plays_itself_again_is_refused_instead_of_starting_without_end()
    {
        const string echo = "audio/echo.bundle";
        SoundBundles.Write(BundlePath(echo), echo, 2f, extraComponents: $$"""{ "type": "ZTAudio", "fields": { "AudioName": "{{echo}}" } }""");
        ZTAudio first = Place(echo);
        Arrive();
        // The bundle is cached now, so a second start instantiates at once, inside its own start.
        ZTAudio second = Place(echo);
        Arrive();
        Frame(0.25f);

        // Only the nested start is refused: both outer components keep a sound of their own, and
        // the count below stays bounded.
        Assert.NotEqual(0, first.SoundId);
        Assert.NotEqual(0, second.SoundId);
        Assert.Contains(Log.Errors, e => e.Contains("ZTAudio audio/echo.bundle: the sound starts itself again while starting; refused"));
        Assert.InRange(Manager.SoundObjects.Count, 1, 3);
    }

    [Fact]
    public void A_scene_sound_starts_when_made_and_follows_its_object()
    {
        ZTAudio audio = Place(Fountain);
        Assert.NotEqual(0, audio.SoundId);
        Arrive();
        Assert.True(Piece(audio.SoundId).Source!.IsPlaying);

        audio.Transform.Position = new Vector3(7f, 1f, 0f);
        Frame(0.25f);
        Assert.Equal(new Vector3(7f, 1f, 0f), Piece(audio.SoundId).SoundObj!.Transform.Position);
    }

    [Fact]
    public void A_scene_sound_stops_while_the_switch_is_off_and_starts_again_when_on()
    {
        ZTAudio audio = Place(Fountain);
        Arrive();
        int first = audio.SoundId;
        Manager.SetSound(false);
        Frame(0.25f);
        Assert.Equal(0, audio.SoundId);
        Assert.Empty(Manager.SoundObjects);

        Manager.SetSound(true);
        Frame(0.25f);
        Arrive();
        Assert.NotEqual(first, audio.SoundId);
        Assert.True(Piece(audio.SoundId).Source!.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_destroying_the_object_stops_its_sound()
    {
        ZTAudio audio = Place(Fountain);
        Arrive();
        int first = audio.SoundId;
        // Play gives the component a new sound, so the old id is kept to check that its piece was
        // finished.
        audio.Play();
        Assert.True(Piece(first).Finish);
        int second = audio.SoundId;
        Arrive();

        audio.SceneObject.DestroyImmediate();
        Assert.True(Piece(second).Finish);
    }
}
