using Zantor.Client.Resources;
using Zantor.Client.World;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// Base of audio tests: sound bundles in the game folder (a prefab with an audio source, and its
/// clip), the silent device, and frames of exact length that step the audio manager.
/// </summary>
public abstract class AudioTest : ResourceTest
{
    protected AudioTest()
    {
        Manager.SoundFinished = id => Finished.Add(id);
    }

    protected static ZTAudioManager Manager => ZTAudioManager.Instance;

    /// <summary>The ids reported to the finish callback, in order.</summary>
    protected List<int> Finished { get; } = [];

    /// <summary>Writes a sound bundle: a prefab carrying an audio source of a clip of that length.</summary>
    protected string WriteSound(string name, float seconds, bool loop = false) => SoundBundles.Write(BundlePath(name), name, seconds, loop);

    /// <summary>Zero-length frames until every sound load has arrived.</summary>
    protected void Arrive() => LoadAll();

    /// <summary>One frame of the given length, then the asset and audio managers' steps, as in the main loop.</summary>
    protected void Frame(float seconds)
    {
        Host.Step(seconds);
        Assets.Update();
        Manager.Update();
    }

    protected void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>The live object of an id (sound or music).</summary>
    protected static ZTAudioManager.ZTAudioObject Piece(int id) =>
        Manager.GetSoundObject(id) ?? throw new InvalidOperationException($"no sound or music with id {id}");

    protected static int RefCount(string bundle) => Assets.NormalCachedObjects[bundle].RefCount;
}
