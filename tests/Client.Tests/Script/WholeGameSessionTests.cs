/*
 * Drives the whole client end to end against a loopback game server and a local web service, with
 * a Lua game script that prints what it hears as "e2e:" lines. InitializeAsync writes the script,
 * the schema and the bundles and runs the game to its main loop. A test then runs Lua chunks
 * through Do, steps frames directly or through Pump, and judges by the log, the managers' state
 * and the height of the Lua stack. The Lua table S is shared between both sides: tests put hooks
 * and sound ids in it, and the script's callbacks call the hooks.
 */
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Scene;
using Zantor.Servers;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Script;

/// <summary>
/// One session of the whole client driven as a game drives it: the game script and the frame loop use
/// timers, events, bundles, the pool, sound, the game server, the web service and pb across many frames,
/// with faults in the middle (callbacks that raise, a missing bundle, the server closing), then quit.
/// Nothing may leak and each fault is logged once while the frames go on.
/// </summary>
public sealed class WholeGameSessionTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// The web service is started with this value and the script hands the same one to CS_Get; with
    /// a different one the service would have no match for the request.
    /// </summary>
    private const string Token = "session-token";
    private const string Hero = "prefab/hero.bundle";
    /// <summary>
    /// InitializeAsync writes no bundle of this name, so a load of it has to fail. The same holds
    /// for MissingSound.
    /// </summary>
    private const string Missing = "prefab/nothere.bundle";
    private const string Click = "audio/click.bundle";
    private const string Music = "audio/music.bundle";
    private const string MissingSound = "audio/nothere.bundle";

    /// <summary>
    /// Started with the test object, so its port is known before a test builds the chunk that
    /// connects to it.
    /// </summary>
    private readonly LoopbackGameServer m_server = LoopbackGameServer.Start();
    private WebService m_web = null!;

    /// <summary>
    /// The harness script comes first because GameClient is extended here, not created. The update
    /// clears S.onUpdate before calling it, so a hook runs once even when it raises, while onState,
    /// onMessage and onHttp stay until they are replaced. Callbacks print before they raise or call
    /// a hook, so even a failing one leaves its line to wait for. On state 1 the script sends
    /// 'hello', and its echo shows that a connection works in both directions.
    /// </summary>
    private string Script => GameHarness.GameClientScript + "\n" + $$"""
        S = { ticks = 0 }
        function GameClient.init(_, _, readPath) CS_LoadPb(readPath .. 'pruxconfig/pb/demo.pb') end
        function GameClient.update(delta)
          S.ticks = S.ticks + 1
          if S.onUpdate then local f = S.onUpdate S.onUpdate = nil f() end
        end
        function GameClient.onAppQuit(time) print('e2e: quit after ' .. S.ticks .. ' ticks') end
        LuaNetwork = {}
        function LuaNetwork.processHandle(state)
          print('e2e: state ' .. state)
          if state == 1 then CS_SendMessage(7, 65538, 'hello') end
          if S.onState then S.onState(state) end
        end
        function LuaNetwork.receive(netid, msgtype, payload)
          print('e2e: msg ' .. payload)
          if payload == 'raise' then error('receive raised') end
          if S.onMessage then S.onMessage(payload) end
        end
        function LuaNetwork.onHttpCallback(success, id, text)
          print('e2e: http ' .. id .. ' ' .. tostring(success))
          if id == 2 then error('http callback raised') end
          if S.onHttp then S.onHttp(id, text) end
        end
        ZTAudioManager = {}
        function ZTAudioManager.onSoundFinishCallback(id) print('e2e: sound finished ' .. id) end
        """;

    /// <summary>
    /// xUnit awaits this before each test, on a new instance of the class, so each test has its own
    /// server, web service and game. Files are written inside the StartGame callback and the clock
    /// is set before the main loop is reached; after that the script has run and S exists.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_web = await WebService.StartAsync(Token, "client", ZTOnlineSettings.DefaultSignClientId, new ManualClock());
        StartGame(game =>
        {
            game.Folder.Write("pruxconfig/lua/gameclient.lua", Script);
            game.Folder.Write("pruxconfig/pb/demo.pb", File.ReadAllBytes(Path.Combine(RepositoryFolders.DemoConfig, "pb", "demo.pb")));
            TestBundles.Write(TestBundles.ShippedPath(game.Folder, Hero),
                $$"""{ "name": "{{Hero}}", "assets": [ { "name": "Hero", "kind": "prefab", "file": "p.prefab" } ] }""",
                ("p.prefab", """{ "name": "Hero" }"""u8.ToArray()));
            // The click lasts 0.25 s and ends by itself; the music is 2 s long but loops, so it
            // goes on until something stops it.
            SoundBundles.Write(TestBundles.ShippedPath(game.Folder, Click), Click, 0.25f);
            SoundBundles.Write(TestBundles.ShippedPath(game.Folder, Music), Music, 2f, loop: true);
        });
        // The signature's time stamp and the service's check of it read the same kind of injected clock.
        ZTHttpManager.Instance.Clock = new ManualClock();
        Game.RunToMainLoop();
    }

    /// <summary>
    /// Runs after failed tests too. The client's socket is closed before the server it may still be
    /// connected to is disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        ZTNetwork.Instance.CloseSocket();
        m_server.Dispose();
        await m_web.DisposeAsync();
    }

    private static ZTLuaScriptManager Lua => ZTLuaScriptManager.Instance;

    /// <summary>
    /// Tests note this height at their start and compare it later: a path that leaves a result or
    /// an error value on the Lua stack, for instance after a raising callback, makes it grow.
    /// </summary>
    private int Top => Lua.VM!.State.Top;

    private void Do(string chunk) => Lua.VM!.DoString(chunk);

    /// <summary>
    /// Gives the first result only. A Lua nil arrives as null and an integer as a boxed long, so
    /// callers have to unbox to long before narrowing to int.
    /// </summary>
    private object? Eval(string expression) => Lua.VM!.Evaluate("return " + expression)[0];

    /// <summary>
    /// Counts over the whole log since the start, script prints and logged errors alike, so a
    /// second occurrence of the same event is awaited as 2. The text may match anywhere in a line:
    /// "e2e: http 2 " ends in a space so that an id such as 20 would not match.
    /// </summary>
    private int Lines(string text) => Log.Lines.Count(l => l.Contains(text));

    /// <summary>
    /// Loads, packets and web answers need a number of frames that is not known beforehand, so this
    /// steps frames until a condition holds instead of counting them.
    /// </summary>
    private void Pump(Func<bool> done, string what) => Eventually.Pump(() => Game.Frame(), done, what);

    /// <summary>
    /// One game carries all the services in turn, so what an earlier step leaves behind shows in a
    /// later check. The stack height and the tick rate are taken first, as baselines. The repeating
    /// timer and the event listener stay active until just before the quit, so the other services
    /// run beside them.
    /// </summary>
    [Fact]
    public async Task ASessionUsesEveryServiceSurvivesItsFaultsLeaksNothingAndQuits()
    {
        int top = Top;
        int TicksIn10Frames()
        {
            long before = (long)Eval("S.ticks")!;
            for (int i = 0; i < 10; i++) Game.Frame();
            return (int)((long)Eval("S.ticks")! - before);
        }
        // Kept for the comparison after the disconnect, where ten frames of the same length must
        // give the same count. The number itself does not matter as long as it is above zero.
        int healthyTicks = TicksIn10Frames();
        Assert.True(healthyTicks > 0);

        // Timers and events of the frame loop, one handler of each failing once among good ones.
        int ticks = 0, heard = 0;
        bool timerFailed = false, eventFailed = false;
        int repeat = ZTTimerManager.Instance.StartTimer(ZTTimerManager.ETimerChannel.GameLogic, 0.1f, () => ticks++, once: false);
        ZTTimerManager.Instance.StartTimer(ZTTimerManager.ETimerChannel.GameLogic, 0.05f, () =>
        {
            if (!timerFailed) { timerFailed = true; throw new InvalidOperationException("timer raised"); }
        }, once: true);
        Zantor.Client.Core.EventHandler.OnEvent listener = data =>
        {
            // Counted before the raise, so the failing call is included and three posted events
            // give 3.
            heard++;
            if (!eventFailed) { eventFailed = true; throw new InvalidOperationException("event raised"); }
        };
        ZTEventManager.Instance.onEvent += listener;
        for (int i = 0; i < 3; i++) ZTEventManager.Instance.PostEvent(GameEventType.Voice);
        for (int i = 0; i < 30; i++) Game.Frame();
        Assert.Equal(3, heard);
        // The range leaves room for one firing that falls on either side of the last frame.
        Assert.InRange(ticks, 4, 5);
        Assert.Equal(1, Lines("timer raised"));
        Assert.Equal(1, Lines("event raised"));
        Assert.Equal(top, Top);

        // A bundle loaded, instantiated, pooled and taken back; a missing bundle still calls back, with
        // null, so nobody waits for ever; its failure is logged once.
        SceneObject? hero = null;
        bool missingAnswered = false;
        ZTAssetsManager.Instance.LoadModel(Hero, (asset, name, type) =>
        {
            // This single increment is the count of 1 checked below; DecBundleRefCount has to
            // match it before the bundle can be let go.
            ZTAssetsManager.Instance.IncBundleRefCount(name);
            hero = ZTObjectNameManager.Instantiate(name, asset, type);
        }, AssetType.Character);
        ZTAssetsManager.Instance.LoadAssets(Missing, (asset, _, _) => { Assert.Null(asset); missingAnswered = true; }, AssetType.Character);
        Pump(() => hero != null && missingAnswered, "both loads");
        Assert.True(ZTAssetsManager.Instance.IsIdle());
        Assert.Equal("Hero", hero!.Name);
        Assert.Equal(1, ZTAssetsManager.Instance.NormalCachedObjects[Hero].RefCount);
        Assert.Single(Log.Errors, l => l.Contains("LoadAssetsAsync Load File: ") && l.Contains(Missing));
        Assert.Single(Log.Errors, l => l.Contains("LoadAssetsAsync traceback: "));
        Assert.True(ZTSceneObjectPoolManager.Instance.PutSceneObject(hero, Hero));
        // Getting the very same object shows that the pool reuses the copy instead of making
        // another. It is put back afterwards, since only a copy lying in the pool can run out of
        // cache time.
        Assert.Same(hero, ZTSceneObjectPoolManager.Instance.GetSceneObject(Hero));
        Assert.True(ZTSceneObjectPoolManager.Instance.PutSceneObject(hero, Hero));
        // The test gives up its reference while the copy lies in the pool. After the 25 s of
        // frames that follow, both the copy and the cached bundle must be gone.
        ZTAssetsManager.Instance.DecBundleRefCount(Hero);
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects[Hero].RefCount);
        // Unused past its cache time, the pooled copy is destroyed.
        for (int i = 0; i < 25; i++) Game.Frame(1f);
        Assert.Empty(ZTSceneObjectPoolManager.Instance.SingleObjects);
        Assert.All(ZTSceneObjectPoolManager.Instance.Pools.Values, p => Assert.True(p.IsEmpty()));
        Assert.True(hero.IsDestroyed);
        Assert.False(ZTAssetsManager.Instance.NormalCachedObjects.ContainsKey(Hero));

        // Sound and music from the script; the click ends by itself and gives its bundle back.
        Do($"S.music = CS_PlayMusic('{Music}') S.click = CS_PlaySound('{Click}', false)");
        Pump(() => ZTAudioManager.Instance.MusicObjects.Any(m => m.Source?.IsPlaying == true), "the music");
        // Sixty frames of 0.05 s are 3 s: well past the click's 0.25 s, and past the music's 2 s,
        // which loops and is therefore stopped by hand next.
        for (int i = 0; i < 60; i++) Game.Frame(0.05f);
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects[Click].RefCount);
        Assert.Empty(ZTAudioManager.Instance.SoundObjects);
        Do("CS_StopSound(S.music)");
        for (int i = 0; i < 60; i++) Game.Frame(0.05f);
        Assert.Empty(ZTAudioManager.Instance.MusicObjects);
        // The bundle may already have left the cache by now; a missing entry counts as no
        // references.
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects.GetValueOrDefault(Music)?.RefCount ?? 0);
        Assert.Equal(top, Top);

        // The game server: connect, greet, hear the echo; a message whose callback raises, then one after it.
        Do($"CS_ConnectServer('127.0.0.1', {m_server.Port})");
        var session = await m_server.NextSessionAsync();
        Pump(() => Lines("e2e: msg hello") == 1, "the echo");
        await session.SendPacketAsync(9, 1, 1, "raise"u8.ToArray());
        await session.SendPacketAsync(9, 1, 1, "after"u8.ToArray());
        // Packets of one connection arrive in order, so once "after" is heard the raising message
        // has been handled and its error can be counted.
        Pump(() => Lines("e2e: msg after") == 1, "the message after the raising one");
        Assert.Equal(1, Lines("receive raised"));
        Assert.Equal(top, Top);

        // A signed web request from the script, and one whose callback raises.
        Do($"CS_Get(1, '{m_web.Url("/profile")}', '', '{Token}') CS_Get(2, '{m_web.Url("/profile")}', '', '{Token}')");
        // The callback for id 2 prints before it raises, so its line can be awaited although the
        // call fails.
        Pump(() => Lines("e2e: http 2 ") == 1, "both answers");
        Assert.Equal(1, Lines("e2e: http 1 true"));
        Assert.Equal(1, Lines("http callback raised"));
        Assert.All(m_web.Requests, r => Assert.True(r.Accepted, r.Refusal));

        // pb round trip in the update.
        Do("""
            S.onUpdate = function()
              local back = pb.decode('demo.Hero', pb.encode('demo.Hero', { id = 7, name = 'Ardan', skills = { 1, 2 } }))
              print('e2e: pb ' .. back.name .. ' ' .. type(back.id) .. ' ' .. #back.skills)
            end
            """);
        // The update clears the hook just before running it, so nil means that the round trip has
        // been tried.
        Pump(() => Eval("S.onUpdate") == null, "the script's tick");
        // The hero goes in with id 7 and two skills, so the decoded copy prints its name, "number"
        // for the type of the id, and 2 for the length of the skills.
        Assert.Equal(1, Lines("e2e: pb Ardan number 2"));

        // The server closes: the script hears the disconnect once and the frames go on.
        session.Close();
        Pump(() => Lines("e2e: state 4") == 1, "the disconnect");
        Assert.Equal(healthyTicks, TicksIn10Frames());
        // Checked again after ten more frames, because a disconnect reported in every frame would
        // also have passed through a count of 1.
        Assert.Equal(1, Lines("e2e: state 4"));
        Assert.Equal(top, Top);

        ZTTimerManager.Instance.StopTimer(repeat);
        ZTEventManager.Instance.onEvent -= listener;
        // Quit is called twice on purpose: the second call must not run the script's onAppQuit
        // again, which would print a second line.
        Game.Host.Quit();
        Game.Host.Quit();
        Assert.Equal(1, Lines("e2e: quit after "));
        Assert.False(ZTNetwork.Instance.IsConnected());

        // Every error of the session is one of the faults put in, each once.
        string[] faults = ["timer raised", "event raised", Missing, "LoadAssetsAsync traceback: ", "receive raised", "http callback raised"];
        // The missing bundle logs two errors, one with its name and one with the traceback, so
        // both texts are in the list. An error that matches no entry fails the test.
        foreach (string error in Log.Errors)
            Assert.Contains(faults, f => error.Contains(f));
    }

    [Fact]
    public void ScriptCallbacksThatRaiseAndSoundsOfMissingBundlesLeaveNothingBehind()
    {
        int top = Top;
        // The flag falls before the error, so the wait below can see that the raising tick has
        // run. S.onUpdate is already nil by then, so the repeated tick goes through.
        Do("""
            S.raiseOnce = true
            S.onUpdate = function() if S.raiseOnce then S.raiseOnce = false error('update raised') end end
            """);
        // The raising tick is tried again in the next frame, so the ticks go on.
        Pump(() => !(bool)Eval("S.raiseOnce")!, "the raising tick");
        long after = (long)Eval("S.ticks")!;
        for (int i = 0; i < 10; i++) Game.Frame();
        Assert.True((long)Eval("S.ticks")! > after);
        Assert.Equal(1, Lines("update raised"));

        // Sounds and music of a bundle that is not there: an id, one failure each, and no object left.
        Do($"S.lost = CS_PlaySound('{MissingSound}', false) S.lostMusic = CS_PlayMusic('{MissingSound}')");
        // Waits for the loads themselves to end; the twenty frames after it give the audio manager
        // time to drop the two objects.
        Pump(() => ZTAssetsManager.Instance.LiveTaskCount == 0, "the failed sound loads");
        for (int i = 0; i < 20; i++) Game.Frame(0.05f);
        Assert.Empty(ZTAudioManager.Instance.SoundObjects);
        Assert.Empty(ZTAudioManager.Instance.MusicObjects);
        Assert.False(ZTAssetsManager.Instance.NormalCachedObjects.ContainsKey(MissingSound));

        // Music and a sound stopped in the frame that started them, and again in the next frame.
        Do($"CS_StopSound(CS_PlayMusic('{Music}')) CS_StopSound(CS_PlaySound('{Click}', false))");
        // This pair lives for one frame before it is stopped, so its bundles may be loaded or in
        // use by then. Any reference taken must be given back, which the zero counts below check.
        Do($"S.m = CS_PlayMusic('{Music}') S.c = CS_PlaySound('{Click}', false)");
        Game.Frame();
        Do("CS_StopSound(S.m) CS_StopSound(S.c)");
        for (int i = 0; i < 60; i++) Game.Frame(0.05f);
        Assert.Empty(ZTAudioManager.Instance.SoundObjects);
        Assert.Empty(ZTAudioManager.Instance.MusicObjects);
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects.GetValueOrDefault(Music)?.RefCount ?? 0);
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects.GetValueOrDefault(Click)?.RefCount ?? 0);
        // Each of the two requests fails once; nothing else went wrong.
        Assert.Equal(2, Log.Errors.Count(l => l.Contains("LoadAssetsAsync Load File: ") && l.Contains(MissingSound)));
        string[] faults = ["update raised", MissingSound, "LoadAssetsAsync traceback: "];
        Assert.All(Log.Errors, error => Assert.Contains(faults, f => error.Contains(f)));
        Assert.Equal(top, Top);
    }

    [Fact]
    public async Task NetworkCallbacksThatRaiseOrCloseFromInsideDoNotStopTheSessionOrTheNextOne()
    {
        int top = Top;
        // The state hook raises only after processHandle has sent 'hello', so the echo still
        // arrives. The message hook closes the connection while its own packet is being delivered,
        // then raises on top of that.
        Do("""
            S.onState = function(state) if state == 1 then error('state raised') end end
            S.onMessage = function(payload) if payload == 'bye' then CS_CloseSocket() error('closed and raised') end end
            """);
        Do($"CS_ConnectServer('127.0.0.1', {m_server.Port})");
        var session = await m_server.NextSessionAsync();
        Pump(() => Lines("e2e: msg hello") == 1, "the echo after the raising state callback");
        Assert.Equal(1, Lines("state raised"));

        // The script closes the socket from inside its receive callback and then raises.
        await session.SendPacketAsync(9, 1, 1, "bye"u8.ToArray());
        Pump(() => Lines("closed and raised") == 1, "the closing callback");
        // Seen from the server's side and with a time limit, so a socket the client left open
        // fails the test instead of hanging it.
        await session.Ended.WaitAsync(Eventually.Timeout);
        for (int i = 0; i < 20; i++) Game.Frame();
        Assert.False(ZTNetwork.Instance.IsConnected());
        Assert.Equal(1, Lines("closed and raised"));
        // A close asked for by the script may be reported to it or not, but not twice.
        Assert.InRange(Lines("e2e: state 4"), 0, 1);
        Assert.Equal(top, Top);

        // A new connection works as the first did.
        Do("S.onState = nil S.onMessage = nil");
        Do($"CS_ConnectServer('127.0.0.1', {m_server.Port})");
        var again = await m_server.NextSessionAsync();
        // The first connection already left one such line in the log, so the second echo makes 2;
        // the count of state 1 below works the same way.
        Pump(() => Lines("e2e: msg hello") == 2, "the echo on the new connection");
        await again.SendPacketAsync(9, 1, 1, "still here"u8.ToArray());
        Pump(() => Lines("e2e: msg still here") == 1, "a message on the new connection");
        Assert.Equal(2, Lines("e2e: state 1"));
        Assert.Equal(top, Top);
        string[] faults = ["state raised", "closed and raised"];
        Assert.All(Log.Errors, error => Assert.Contains(faults, f => error.Contains(f)));
    }

    [Fact]
    public void SoundsStoppedWhileTheirBundlesLoadOnLoaderThreadsLeaveNothingBehind()
    {
        int top = Top;
        // With loader threads a stop can come before the bundle arrives, so the late result has to
        // be dropped and its reference returned.
        ZTAssetsManager.Instance.LoadOnCallingThread = false;
        Do($"CS_StopSound(CS_PlayMusic('{Music}')) CS_StopSound(CS_PlaySound('{Click}', false))");
        // The lost sound is not stopped; its load fails by itself and accounts for the single load
        // error expected below.
        Do($"S.m = CS_PlayMusic('{Music}') S.c = CS_PlaySound('{Click}', false) S.lost = CS_PlaySound('{MissingSound}', false)");
        Game.Frame();
        Do("CS_StopSound(S.m) CS_StopSound(S.c)");
        Pump(() => ZTAssetsManager.Instance.LiveTaskCount == 0, "the loads");
        // Gives late arrivals 3 s to show. Music loops, so a piece started after its stop would
        // still be among MusicObjects.
        for (int i = 0; i < 60; i++) Game.Frame(0.05f);

        Assert.Empty(ZTAudioManager.Instance.SoundObjects);
        Assert.Empty(ZTAudioManager.Instance.MusicObjects);
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects.GetValueOrDefault(Music)?.RefCount ?? 0);
        Assert.Equal(0, ZTAssetsManager.Instance.NormalCachedObjects.GetValueOrDefault(Click)?.RefCount ?? 0);
        Assert.Equal(1, Log.Errors.Count(l => l.Contains("LoadAssetsAsync Load File: ") && l.Contains(MissingSound)));
        Assert.Equal(top, Top);
    }

    /// <summary>
    /// Both callbacks wait for the same bundle, and the exception of the first must not cost the
    /// second its asset. Run once with loading on the calling thread and once on loader threads.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoRequestersOfOneBundleBothHearWhenTheFirstCallbackRaises(bool onCallingThread)
    {
        ZTAssetsManager.Instance.LoadOnCallingThread = onCallingThread;
        int raised = 0;
        SceneObject? copy = null;
        ZTAssetsManager.Instance.LoadModel(Hero, (_, _, _) => { raised++; throw new InvalidOperationException("load callback raised"); }, AssetType.Character);
        ZTAssetsManager.Instance.LoadModel(Hero, (asset, name, type) => copy = ZTObjectNameManager.Instantiate(name, asset, type), AssetType.Character);
        // Waits for the load and not for the copy, so a lost second callback shows as a failed
        // check on the name. The five extra frames would reveal a first callback that is called
        // again.
        Pump(() => ZTAssetsManager.Instance.LiveTaskCount == 0, "the load");
        for (int i = 0; i < 5; i++) Game.Frame();

        Assert.Equal(1, raised);
        Assert.Equal("Hero", copy?.Name);
        Assert.Equal(1, Lines("load callback raised"));
    }

    [Fact]
    public async Task CallbacksOfOneServiceDriveTheOthersAcrossFrames()
    {
        int top = Top;
        string url = m_web.Url("/profile");
        // A message starts a web request, its answer sends a message, whose echo starts a timer by an event.
        Do($$"""
            S.onMessage = function(payload) if payload == 'chain' then CS_Get(5, '{{url}}', '', '{{Token}}') end end
            S.onHttp = function(id, text) if id == 5 then CS_SendMessage(7, 65538, 'from http') end end
            """);
        int fired = 0;
        // The listener closes a loop: an event starts a 0.1 s timer, and the timer posts the next
        // event. The counter is a separate handler, so it counts the events without changing the
        // chain.
        Zantor.Client.Core.EventHandler.OnEvent listener = _ =>
            ZTTimerManager.Instance.StartTimer(ZTTimerManager.ETimerChannel.User, 0.1f, () => ZTEventManager.Instance.PostEvent(GameEventType.Voice), once: true);
        Zantor.Client.Core.EventHandler.OnEvent counter = _ => fired++;
        ZTEventManager.Instance.onEvent += counter;
        ZTEventManager.Instance.onEvent += listener;
        Do($"CS_ConnectServer('127.0.0.1', {m_server.Port})");
        var session = await m_server.NextSessionAsync();
        Pump(() => Lines("e2e: msg hello") == 1, "the echo");
        await session.SendPacketAsync(9, 1, 1, "chain"u8.ToArray());
        Pump(() => Lines("e2e: msg from http") == 1, "the echo of the message sent from the web answer");
        Assert.Equal(1, Lines("e2e: http 5 true"));

        // Each event starts a timer whose firing posts the next event.
        ZTEventManager.Instance.PostEvent(GameEventType.Voice);
        // At two frames of 0.05 s a link, thirty frames hold 15 links; at three frames a link they
        // hold 10. These are the bounds checked below.
        for (int i = 0; i < 30; i++) Game.Frame(0.05f);
        // Taking the listener off ends the chain: a timer still pending posts one more event, but
        // that one starts no other.
        ZTEventManager.Instance.onEvent -= listener;
        ZTEventManager.Instance.onEvent -= counter;
        // 1.5 s of frames: at most one link per 0.1 s (two frames), and the chain did not stall.
        Assert.InRange(fired, 10, 15);
        Assert.Equal(top, Top);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public async Task QuitWithALoadARequestMusicAndAConnectionInFlightEndsQuietly()
    {
        // Loader threads let the bundle loads still be under way when Quit comes.
        ZTAssetsManager.Instance.LoadOnCallingThread = false;
        bool loaded = false;
        Do($"CS_ConnectServer('127.0.0.1', {m_server.Port})");
        var session = await m_server.NextSessionAsync();
        Pump(() => Lines("e2e: msg hello") == 1, "the echo");
        Do($"S.m = CS_PlayMusic('{Music}') CS_Get(9, '{m_web.Url("/profile")}', '', '{Token}')");
        // No frame runs between these starts and Quit, so neither this callback nor the web answer
        // has had a frame to arrive in. The checks below make sure that quitting does not deliver
        // them late.
        ZTAssetsManager.Instance.LoadModel(Hero, (_, _, _) => loaded = true, AssetType.Character);
        Game.Host.Quit();
        await session.Ended.WaitAsync(Eventually.Timeout);

        Assert.Equal(1, Lines("e2e: quit after "));
        Assert.Equal(0, Lines("e2e: http 9"));
        Assert.False(loaded);
        Assert.False(ZTNetwork.Instance.IsConnected());
        Assert.Empty(Log.Errors);
    }
}
