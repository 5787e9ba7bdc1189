using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World.Effects;

/// <summary>A character as effects see it: its centre one unit above where it stands.</summary>
internal sealed class FakeActor(uint id) : IEffectActor
{
    public uint Id { get; } = id;
    public Vector3 Pos { get; set; }
    public Vector3 Dir { get; set; }
    public Vector3 GetCenterPos() => Pos + Vector3.UnitY;
    public SceneObject? CharacterObject { get; set; } = new("model" + id);
}

internal sealed class FakeActors : IEffectActors
{
    public Dictionary<uint, FakeActor> All { get; } = [];
    public uint MainCharacterId { get; set; }
    public IEffectActor? FindActor(uint id) => All.GetValueOrDefault(id);
    public FakeActor Add(uint id, Vector3 pos = default) => All[id] = new FakeActor(id) { Pos = pos };
}

/// <summary>
/// Effect tests: a table written as XML, effect objects waiting in the pool (a sprite with a
/// particle child), two characters (1 the main one, 2 a monster) and frames of exact length.
/// </summary>
public abstract class EffectTest : ResourceTest
{
    protected const uint Hero = 1, Monster = 2;

    internal FakeActors Actors { get; } = new();

    protected static ZTEffectManager Effects => ZTEffectManager.Instance;

    protected EffectTest()
    {
        Actors.MainCharacterId = Hero;
        Actors.Add(Hero);
        Actors.Add(Monster, new Vector3(5, 0, 0));
        Effects.Actors = Actors;
        Effects.SetAllEffectVisible(true);
    }

    /// <summary>Loads effects given as the inner XML of "Effect" elements.</summary>
    protected void Table(params string[] effects)
    {
        string xml = "<Effects>" + string.Concat(effects.Select(e => "<Effect>" + e + "</Effect>")) + "</Effects>";
        Assert.True(Effects.LoadFromXml(Folder.Write("pruxconfig/effect.xml", xml)));
    }

    /// <summary>Puts objects for the path into the pool, as earlier effects would have left them.</summary>
    protected static List<SceneObject> Pool(string path, int count = 1)
    {
        var made = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject(path + "#" + i);
            obj.AddComponent<SpriteRenderer>();
            var spark = new SceneObject("spark", obj.Transform);
            spark.AddComponent<ParticleEmitter>();
            spark.AddComponent<ParticleRenderer>();
            Assert.True(ZTSceneObjectPoolManager.Instance.PutSceneObject(obj, path));
            made.Add(obj);
        }
        return made;
    }

    protected void Frame(float seconds = 0.25f)
    {
        Host.Step(seconds);
        Effects.Update();
        Effects.LateUpdate();
    }

    protected void Frames(int count, float seconds = 0.25f)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    protected static float Now => ZTClock.GameTime;
}
