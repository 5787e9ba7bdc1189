using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using State = Zantor.Client.Core.ZTGame.GameState;

namespace Zantor.Client.Tests.Core;

public sealed class GameEntryPointTests : ClientTest
{
    private readonly GameHarness m_game;

    public GameEntryPointTests() => m_game = new GameHarness();

    public override void Dispose()
    {
        base.Dispose();
        m_game.Dispose();
    }

    public static TheoryData<string?, string[], int?> Messages => new()
    {
        { "onLowMemory", new[] { "ZTMemoryManager.OnLowMemory" }, null },
        { "onLowMemory;", new[] { "ZTMemoryManager.OnLowMemory" }, null },
        { "onTrimMemory;80", new[] { "ZTMemoryManager.OnTrimMemory" }, null },
        { "onVoiceEvent;start;3", new[] { "ZTEventManager.PostEvent" }, 7 },
        { "onVoiceVolume;0.5", new[] { "ZTEventManager.PostEvent" }, 8 },
        { "OnLowMemory", Array.Empty<string>(), null },
        { "onLoginSuccess;user;token", Array.Empty<string>(), null },
        { "onLogout", Array.Empty<string>(), null },
        { "somethingElse;1", Array.Empty<string>(), null },
        { ";onLowMemory", Array.Empty<string>(), null },
        { "", Array.Empty<string>(), null },
        { null, Array.Empty<string>(), null },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Sdk_messages_dispatch_on_their_first_field_exactly(string? message, string[] calls, int? eventType)
    {
        m_game.Phases.Clear();
        int before = Log.Lines.Count;

        m_game.Game.OnMessage(message);

        Assert.Equal(calls, m_game.Trace);
        Assert.Equal(eventType == null ? 0 : 1, ZTEventManager.Instance.PendingCount);
        Assert.Equal(before, Log.Lines.Count);
        if (eventType == null) return;
        EventData? posted = null;
        ZTEventManager.Instance.onEvent += e => posted = e;
        ZTEventManager.Instance.DoEventUpdate();
        Assert.Equal(eventType, posted!.gameEventType);
        Assert.Equal(message, posted.paramHostObj);
    }

    [Fact]
    public void A_failing_sdk_message_is_logged_with_its_message()
    {
        m_game.FailAt("ZTMemoryManager.OnTrimMemory");

        m_game.Game.OnMessage("onTrimMemory");

        Assert.Contains("Client OnMessage Exception: System.InvalidOperationException", Assert.Single(Log.Errors));
    }

    [Fact]
    public void Sdk_messages_sent_to_the_entry_object_arrive_on_the_main_thread_in_the_next_frame()
    {
        var heard = new List<object?>();
        ZTEventManager.Instance.onEvent += e => heard.Add(e.paramHostObj);
        m_game.RunToMainLoop();

        var sender = new Thread(() => m_game.Host.Engine.DeviceMessages.Post(GameInterface.ObjectName, "OnMessage", "onVoiceEvent;x"));
        sender.Start();
        sender.Join();
        m_game.Frame();
        m_game.Frame();

        Assert.Equal(new object?[] { "onVoiceEvent;x" }, heard);
    }

    [Fact]
    public void Sdk_events_and_pause_go_to_the_scripts()
    {
        m_game.Host.Engine.DeviceMessages.Post(GameInterface.ObjectName, "OnEventFromSdk", "login;ok");
        m_game.Frame();
        m_game.Host.Pause(true);
        m_game.Host.Pause(false);

        Assert.Equal(1, m_game.Trace.Count(s => s == "GameManager.onEventFromSdk"));
        Assert.Equal(2, m_game.Trace.Count(s => s == "GameManager.onApplicationPause"));
    }

    [Fact]
    public void A_loaded_scene_is_told_to_the_memory_and_ui_managers_and_the_entry_survives_it()
    {
        m_game.Phases.Clear();

        m_game.Host.World.LoadScene("Battle");

        Assert.Equal(new[] { "ZTMemoryManager.OnLevelWasLoaded", "ZTUIManager.OnLevelWasLoaded" }, m_game.Trace);
        Assert.False(m_game.Entry.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(12)]
    public void Quit_in_any_state_runs_the_whole_quit_path_and_stops_hearing_scene_loads(int frames)
    {
        for (int i = 0; i < frames; i++) m_game.Frame();
        State reached = m_game.Game.State;
        m_game.Phases.Clear();

        m_game.Host.Quit();

        Assert.Equal(new[]
        {
            "SceneLoaded.Unsubscribe", "ZTUIManager.ReleaseUIDlg", "ZTNetwork.CloseSocket",
            "LuaNetwork.SetNetworkHandleType", "ZTLuaScriptManager.OnApplicationQuit",
        }, m_game.Trace);
        Assert.Equal(reached, m_game.Game.State);
        m_game.Phases.Clear();
        m_game.Host.World.LoadScene("After");
        Assert.Empty(m_game.Trace);
    }

    [Fact]
    public void Error_info_formats_its_arguments_into_one_error_line()
    {
        ZTGame.ErrorInfo("dialog {0} failed: {1}", "shop", "no {prefab}");
        ZTGame.ErrorInfo("kept {0} as it is");

        Assert.Collection(Log.Errors,
            e => Assert.EndsWith(": ERROR: dialog shop failed: no {prefab}", e),
            e => Assert.EndsWith(": ERROR: kept {0} as it is", e));
    }
}
