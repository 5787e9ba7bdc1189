using System.Text;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Diagnostics;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// The Lua host with scripts that record every character callback into the list "calls", the
/// character manager stepped by frames of exact length, and a model bundle "character/hero.bundle":
/// a prefab with a rig player and renderer over the rig "hero" ("run" 1 s looping, "hit" 0.5 s,
/// "die" 2 s, "atk" 1 s; a root bone and "shenti" one unit above it) and its atlas.
/// </summary>
public abstract class CharacterTest : LuaHostTest
{
    public const string HeroModel = "character/hero.bundle";

    protected const string RecordingScripts = """
        calls = {}
        local function note(text) calls[#calls + 1] = text end
        CharacterHandler = {}
        function CharacterHandler.onCharacterMoveEnd(t, id) note("moveEnd " .. t .. " " .. id) end
        CharacterManager = {}
        function CharacterManager.postProcessHurtEvent(id, value, hp, index, attacker)
          note(string.format("hurt %d %d %d %d %d", id, value, hp, index, attacker))
        end
        function CharacterManager.destroyCharacter(id) note("destroy " .. id) end
        """;

    protected CharacterTest(string scripts = "")
    {
        PlatformLog.Sink = (level, text) => Zantor.Client.Core.ZTLogManager.Instance.LogWarn("{0}", text);
        StartWith(RecordingScripts + "\n" + scripts);
    }

    protected static CharacterManager Manager => CharacterManager.Instance;

    /// <summary>One frame: the engine (which steps rig players), the asset manager, then the characters.</summary>
    protected void Step(float delta = 0.1f)
    {
        Host.Step(delta);
        ZTAssetsManager.Instance.Update();
        Manager.Update();
    }

    protected void Steps(int frames, float delta = 0.1f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    protected string[] Calls() => VM.Evaluate("return table.concat(calls, '|')")[0] is string s && s.Length > 0 ? s.Split('|') : [];

    protected void ClearCalls() => VM.DoString("calls = {}");

    /// <summary>Steps until every load is answered (bundles open on loader threads).</summary>
    protected void LoadAll()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        do
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the loads did not finish");
            Thread.Yield();
            Step(0f);
        }
        while (ZTAssetsManager.Instance.LiveTaskCount != 0);
        Step(0f);
    }

    public override void Dispose()
    {
        PlatformLog.Sink = null;
        base.Dispose();
    }

    protected const string HeroRig = """
        {
          "atlas": "heroparts",
          "bones": [ { "name": "root" }, { "name": "shenti", "parent": "root", "y": 1 } ],
          "attachments": [ { "name": "body", "region": "body", "width": 1, "height": 1 } ],
          "slots": [ { "name": "body", "bone": "shenti", "attachment": "body" } ],
          "animations": [
            { "name": "run", "bones": [ { "bone": "shenti", "translate": [ { "time": 0, "y": 0 }, { "time": 1, "y": 0.5 } ] } ] },
            { "name": "hit", "bones": [ { "bone": "shenti", "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 20 } ] } ] },
            { "name": "die", "bones": [ { "bone": "root", "rotate": [ { "time": 0, "angle": 0 }, { "time": 2, "angle": 90 } ] } ] },
            { "name": "atk", "bones": [ { "bone": "shenti", "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": -30 } ] } ] }
          ]
        }
        """;

    /// <summary>Writes the hero model bundle (and, under another name, the same model).</summary>
    protected void WriteHeroBundle(string name = HeroModel)
    {
        string index = $$"""
            { "name": "{{name}}", "assets": [
              { "name": "hero", "kind": "prefab", "file": "hero.prefab" },
              { "name": "hero", "kind": "rig", "file": "hero.rig" },
              { "name": "heroparts", "kind": "atlas", "file": "parts.png", "sprites": [ { "name": "body", "rect": [0, 0, 2, 2] } ] }
            ] }
            """;
        const string prefab = """
            { "name": "hero", "components": [
              { "type": "RigPlayer", "fields": { "rig": "hero" } },
              { "type": "RigRenderer", "fields": { "shaderName": "Custom/Sprite/FillFlash" } }
            ] }
            """;
        TestBundles.Write(TestBundles.ShippedPath(Folder, name), index,
            ("hero.prefab", Encoding.UTF8.GetBytes(prefab)),
            ("hero.rig", Encoding.UTF8.GetBytes(HeroRig)),
            ("parts.png", Png(2, 2)));
    }

    protected static byte[] Png(int width, int height)
    {
        var pixels = Enumerable.Repeat((byte)200, width * height * 4).ToArray();
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
