/*
 * Covers what reaches the game from outside its frame loop: SDK messages, pause, scene loads,
 * quitting and the static error helper. The constructor only starts the game, so a test that needs
 * the main loop runs up to it first. Tests clear Game.Phases to drop the calls made so far,
 * trigger one entry point, and compare Game.Trace with the calls expected from it. Messages that
 * become events are only queued by OnMessage and need a pass or a frame to be heard.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using State = Zantor.Client.Core.ZTGame.GameState;

namespace Zantor.Client.Tests.Core;

public sealed class GameEntryPointTests : GameTest
{
    public GameEntryPointTests() => StartGame();

    /// <summary>
    /// Each row holds a message, the calls it must cause, and the type of the event it posts, or
    /// null for none. The text before the first ';' decides and its case counts, so "OnLowMemory"
    /// and ";onLowMemory" match nothing. Empty and null messages are accepted and ignored.
    /// </summary>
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
        Game.Phases.Clear();
        int before = Log.Lines.Count;

        Game.Game.OnMessage(message);

        Assert.Equal(calls, Game.Trace);
        Assert.Equal(eventType == null ? 0 : 1, ZTEventManager.Instance.PendingCount);
        // Messages that match nothing are ignored without a log line, and handled ones add none
        // either.
        Assert.Equal(before, Log.Lines.Count);
        if (eventType == null) return;
        EventData? posted = null;
        // Subscribing after OnMessage is early enough, because the event is still queued until the
        // pass below.
        ZTEventManager.Instance.onEvent += e => posted = e;
        ZTEventManager.Instance.DoEventUpdate();
        Assert.Equal(eventType, posted!.gameEventType);
        // The event carries the whole message, such as "onVoiceEvent;start;3", so its listeners
        // have to split the fields themselves.
        Assert.Equal(message, posted.paramHostObj);
    }

    [Theory]
    [InlineData("onLowMemory", "GameManager.OnLowMemory")]
    [InlineData("onTrimMemory;80", "GameManager.OnTrimMemory")]
    public void A_memory_message_runs_its_own_handler(string message, string script)
    {
        var heard = new List<string>();
        // Replaces the call into the scripts with a recorder, which shows which of the two memory
        // handlers acted.
        Zantor.Client.Resources.ZTMemoryManager.Instance.CallScript = heard.Add;
        // Past both cool-downs, so either handler would act if it were called.
        Game.Host.PassRealTime(31);

        Game.Game.OnMessage(message);

        Assert.Equal(new[] { script }, heard);
        Assert.True(Zantor.Client.Resources.ZTMemoryManager.Instance.IsCleaning);
    }

    [Fact]
    public void A_failing_sdk_message_is_logged_with_its_message()
    {
        Game.FailAt("ZTMemoryManager.OnTrimMemory");

        Game.Game.OnMessage("onTrimMemory");

        // The failure ends inside OnMessage: the caller gets no exception, and exactly one error
        // is logged.
        Assert.Contains("Client OnMessage Exception: System.InvalidOperationException", Assert.Single(Log.Errors));
    }

    [Fact]
    public void Sdk_messages_sent_to_the_entry_object_arrive_on_the_main_thread_in_the_next_frame()
    {
        var heard = new List<object?>();
        ZTEventManager.Instance.onEvent += e => heard.Add(e.paramHostObj);
        Game.RunToMainLoop();

        var sender = new Thread(() => Game.Host.Engine.DeviceMessages.Post(GameInterface.ObjectName, "OnMessage", "onVoiceEvent;x"));
        sender.Start();
        // Waiting for the thread makes sure that the message has been posted before the frame
        // starts.
        sender.Join();
        Game.Frame();
        // The message becomes a queued event only when OnMessage runs, so a second frame leaves
        // room for an event pass after it and would also show a repeated delivery.
        Game.Frame();

        Assert.Equal(new object?[] { "onVoiceEvent;x" }, heard);
    }

    [Fact]
    public void Sdk_events_and_pause_go_to_the_scripts()
    {
        Game.Host.Engine.DeviceMessages.Post(GameInterface.ObjectName, "OnEventFromSdk", "login;ok");
        Game.Frame();
        Game.Host.Pause(true);
        Game.Host.Pause(false);

        // Counted rather than compared as a whole list, because the frame adds its own steps to
        // the trace. Pausing and resuming each call the script once.
        Assert.Equal(1, Game.Trace.Count(s => s == "GameManager.onEventFromSdk"));
        Assert.Equal(2, Game.Trace.Count(s => s == "GameManager.onApplicationPause"));
    }

    [Fact]
    public void A_loaded_scene_is_told_to_the_memory_and_ui_managers_and_the_entry_survives_it()
    {
        Game.Phases.Clear();

        Game.Host.World.LoadScene("Battle");

        Assert.Equal(new[] { "ZTMemoryManager.OnLevelWasLoaded", "ZTUIManager.OnLevelWasLoaded" }, Game.Trace);
        Assert.False(Game.Entry.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(12)]
    public void Quit_in_any_state_runs_the_whole_quit_path_and_stops_hearing_scene_loads(int frames)
    {
        for (int i = 0; i < frames; i++) Game.Frame();
        // The state reached is read here and compared after quitting, which must leave it
        // unchanged at whatever point of the start-up it comes.
        State reached = Game.Game.State;
        Game.Phases.Clear();

        Game.Host.Quit();

        Assert.Equal(new[]
        {
            "SceneLoaded.Unsubscribe", "ZTUIManager.ReleaseUIDlg", "ZTNetwork.CloseSocket",
            "LuaNetwork.SetNetworkHandleType", "ZTLuaScriptManager.OnApplicationQuit",
        }, Game.Trace);
        Assert.Equal(reached, Game.Game.State);
        Game.Phases.Clear();
        // Loading a scene after the quit proves that the subscription is really gone; otherwise
        // the memory and UI managers would show up in the trace.
        Game.Host.World.LoadScene("After");
        Assert.Empty(Game.Trace);
    }

    [Fact]
    public void Error_info_formats_its_arguments_into_one_error_line()
    {
        ZTGame.ErrorInfo("dialog {0} failed: {1}", "shop", "no {prefab}");
        // Without arguments the text must not be formatted, since string.Format would throw on a
        // {0} that has no value. In the call before, braces inside an argument stay as they are.
        ZTGame.ErrorInfo("kept {0} as it is");

        Assert.Collection(Log.Errors,
            e => Assert.EndsWith(": ERROR: dialog shop failed: no {prefab}", e),
            e => Assert.EndsWith(": ERROR: kept {0} as it is", e));
    }
}
