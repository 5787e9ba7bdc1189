using System.Globalization;
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World.Characters;

/// <summary>
/// End to end, headless: the scripts add the hero and a boxed monster walking a path towards it; a
/// scripted finger drag through the touch gestures and the input manager moves the hero into reach,
/// and the hit reaches the scripts through "GameFrame.sendCollisionInfo".
/// The main camera shows 72 pixels to the world unit with world (0, 0) at the screen's centre.
/// </summary>
public sealed class HeroBattleTests : CharacterTest
{
    private readonly ScriptedInputPoll m_Input = new();

    public HeroBattleTests() : base("""
        GameFrame = {}
        GameManager = {}
        reports = {}
        drags = 0
        function GameFrame.sendCollisionInfo(text) if text ~= "" then reports[#reports + 1] = text end end
        function GameManager.onJoystick() drags = drags + 1 end
        function battle()
          local hero = CS_AddCharacter(9, 0)
          hero:SetModelFile("character/hero.bundle")
          hero:SetRange(0.5)
          local monster = CS_AddCharacter(20, 2)
          monster:SetModelFile("character/hero.bundle")
          monster:SetRange(0.4)
          monster:RefreshMonsterParams(1, 1, CS_GetTime() + 0.001, 0, 0, 0, false, 0, 0, 0, 0, "", false)
          monster:AddVertex(0, -0.3, -0.3) monster:AddVertex(1, 0.3, -0.3)
          monster:AddVertex(2, 0.3, 0.3) monster:AddVertex(3, -0.3, 0.3)
          -- From (4, 0) to (1.6, 0) in 2 s, bowing up on the way.
          monster:AddPoints(4, 0, 3, 1, 2, 1, 1.6, 0, 2)
          CS_SetCollisionOn(true)
          CS_SetCollisionInterval(0, true, 5)
          CS_SetCanMoveByJoystick(true)
        end
        """)
    {
        WriteHeroBundle();
        Host.Engine.InputPoll = m_Input;
        var camera = new SceneObject(ZTCameraManager.MainCameraName);
        camera.Transform.Position = new Vector3(0, 0, -100);
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        ZTInputManager.Instance.Init();
    }

    /// <summary>A frame as the main loop runs it: input first, then the characters.</summary>
    private void GameFrame(float delta)
    {
        Host.Step(delta);
        ZTInputManager.Instance.Update();
        Zantor.Client.Resources.ZTAssetsManager.Instance.Update();
        Manager.Update();
    }

    private string[] Reports() => ((string)Eval("table.concat(reports, '|')")!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_drag_moves_the_hero_into_reach_of_a_monster_on_its_path_and_the_hit_is_reported()
    {
        VM.DoString("battle()");
        LoadAll();
        var hero = Manager.GetMainCharacter()!;
        var monster = (CharacterMonster)Manager.GetCharacter(20)!;

        // Without the drag the monster arrives out of reach.
        for (int i = 0; i < 25; i++) GameFrame(0.1f);
        Assert.Equal(1.6f, monster.Pos.X, 3);
        Assert.Empty(Reports());

        m_Input.Frame().TouchDown(0, new(640, 360));
        m_Input.Frame().TouchMove(0, new(676, 360));
        m_Input.Frame().TouchMove(0, new(712, 360));
        m_Input.Frame();
        m_Input.Frame().TouchUp(0, new(712, 360));
        for (int i = 0; i < 6; i++) GameFrame(0.1f);

        Assert.Equal(1f, hero.Pos.X, 4);
        Assert.Equal(0f, hero.Pos.Y, 4);
        Assert.Equal(2.0, Convert.ToDouble(Eval("drags")));
        var report = Reports()[^1].Split(':').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(20f, report[0]);
        Assert.Equal(1.5f, report[1], 3);   // the hit circle's point facing the monster
        Assert.Equal(0f, report[2], 3);
        Assert.Equal(1.6f, report[3], 3);   // where the monster stood
    }
}
