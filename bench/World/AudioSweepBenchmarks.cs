using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Bench.World;

/// <summary>
/// The audio manager's per-frame sweep over 200 playing sounds against the least a sweep can do:
/// a plain loop over the same 200 sources reading their state. The sounds' instances come from the
/// pool, so no bundle is read.
/// </summary>
[MemoryDiagnoser]
public class AudioSweepBenchmarks
{
    private const int Sounds = 200;
    private readonly List<AudioSource> m_Sources = new();
    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        ZTSingletons.ResetAllForTests();
        m_Host = new HeadlessHost();
        AudioClip clip = AudioClip.FromFile("long", WavEncoder.Silence(100f));
        for (int i = 0; i < Sounds; i++)
        {
            string name = $"audio/sound{i}.bundle";
            var instance = new SceneObject("sound" + i);
            instance.AddComponent<AudioSource>().Clip = clip;
            ZTSceneObjectPoolManager.Instance.PutSceneObject(instance, name);
            int id = ZTAudioManager.Instance.PlaySound(name, null, true, false, EUseFrequency.High);
            m_Sources.Add(ZTAudioManager.Instance.GetSoundObject(id)!.Source!);
        }
        m_Host.Step(1f / 60);
        if (m_Sources.Any(s => !s.IsPlaying))
            throw new InvalidOperationException("every sound must be playing");
    }

    [GlobalCleanup]
    public void Cleanup() => ZTSingletons.ResetAllForTests();

    [Benchmark(Baseline = true)]
    public int ReadSourceStates()
    {
        int playing = 0;
        foreach (AudioSource source in m_Sources)
        {
            if (source.IsPlaying && !source.IsPaused && !source.Loop && source.Length > 0f)
                playing++;
        }
        return playing;
    }

    [Benchmark]
    public int ManagerSweep()
    {
        ZTAudioManager.Instance.Update();
        return ZTAudioManager.Instance.SoundObjects.Count;
    }
}
