/*
 * The demo's audio script runs here against sound bundles packed from their sources. The
 * constructor packs the bundles and copies the script before StartWith, because audio.init runs at
 * the start. GameFrame then moves the script, the asset manager and the audio manager on together.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.Script;

/// <summary>The demo's audio script over the demo's own sound bundles, packed from their sources.</summary>
public sealed class DemoAudioTests : LuaHostTest
{
    public DemoAudioTests()
    {
        Zantor.Pack.BundlePacker.PackTree(RepositoryFolders.DemoAudioContent, TestBundles.ShippedPath(Folder, ""));
        WriteScript("demo/audio.lua", File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, "lua", "demo", "audio.lua")));
        // Loading on the test's own thread keeps the result from depending on how fast a worker
        // thread is.
        ZTAssetsManager.Instance.LoadOnCallingThread = true;
        StartWith("""
            local audio = require "demo.audio"
            GameClient = {}
            function GameClient.init() audio.init({}) end
            function GameClient.update(time) audio.update(time) end
            """);
    }

    private void GameFrame(float seconds)
    {
        // The script goes first, then assets, then audio, so a sound requested in this frame can
        // already be worked on by both managers.
        Frame(seconds);
        ZTAssetsManager.Instance.Update();
        ZTAudioManager.Instance.Update();
    }

    [Fact]
    public void The_music_fades_in_and_a_click_sounds_every_two_seconds()
    {
        // Sixty frames of 0.1 s make 6 s, time for three clicks two seconds apart and for the
        // music to reach its full volume of 0.6.
        for (int i = 0; i < 60; i++) GameFrame(0.1f);

        var music = Assert.Single(ZTAudioManager.Instance.MusicObjects);
        Assert.Equal("audio/demomusic.bundle", music.SoundName);
        Assert.True(music.Source!.IsPlaying);
        Assert.True(music.Source.Loop);
        Assert.Equal(0.6f, music.Source.Volume, 3);
        Assert.Equal(3, Log.Lines.Count(l => l.Contains("LUA: audio: click") && l.Contains("audio/democlick.bundle")));
        Assert.Empty(Log.Errors);
    }
}
