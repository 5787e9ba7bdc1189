using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

public sealed partial class ZTAudioManager
{
    /// <summary>
    /// One playing sound or music piece: loading (a task), then set up (playing, or held back while
    /// its switch is off), then finished, when the manager drops it. Its instance is a scene object
    /// with an audio source, from the pool or from a sound load; it goes back to the pool when done.
    /// </summary>
    public sealed class ZTAudioObject
    {
        public const float FadeTime = 1.0f;
        public const float FadeInWaitTime = 1.0f;
        public const float MaxFadeParam = 1.0f;
        public const float MinFadeParam = 0.0f;

        private static int s_uid;

        private readonly ZTAudioManager m_Manager;
        private readonly LoadAction m_OnLoaded;
        private readonly int m_id;
        private readonly string m_SoundName;
        private uint m_TaskId;
        private SceneObject? m_SoundObj;
        private AudioSource? m_AudioSource;
        // When it was stopped or held back; null never (game time 0 is a real moment: the first frame's).
        private float? m_StopTime;
        private float m_OriginVolume = 1f;
        private float m_FadeStarTime;
        private float m_FadeOutFrom = MaxFadeParam;
        private FadeState m_FadeState = FadeState.None;
        private bool m_AutoFinish;
        private bool m_DeactiveOnLoad;
        private int m_LoopMode = -1;
        private bool m_FadeByPauseOrUnpause;
        private readonly bool m_NeedFinishCallback;
        private readonly EUseFrequency m_frequency;
        private bool m_HoldsBundleRef;
        // Music paused by the scripts: its source may never have started (paused during the wait), so
        // the source alone cannot tell a held piece from one that has ended.
        private bool m_PausedMusic;

        static ZTAudioObject() => ZTSingletons.RegisterStaticReset(() => s_uid = 0);

        internal ZTAudioObject(ZTAudioManager manager, string name, AudioType type, CasterType caster, bool needFinishCallback, EUseFrequency frequency)
        {
            m_Manager = manager;
            m_OnLoaded = OnLoaded;
            m_SoundName = name ?? "";
            Type = type;
            Caster = caster;
            m_NeedFinishCallback = needFinishCallback;
            m_frequency = frequency;
            // The id comes first: a load answered from the cache sets the object up before the request returns.
            m_id = ++s_uid;
            if (m_SoundName.Length == 0)
            {
                Finish = true;
                return;
            }
            SceneObject? pooled = frequency != EUseFrequency.Default
                ? ZTSceneObjectPoolManager.Instance.GetSceneObject(m_SoundName, frequency)
                : null;
            if (pooled != null)
                InitSoundObject(pooled);
            else
                Load();
        }

        public int ID => m_id;

        public string SoundName => m_SoundName;

        public SceneObject? SoundObj => m_SoundObj;

        /// <summary>Where the instance is placed every frame.</summary>
        public Vector3 Pos { get; set; }

        /// <summary>Ended; the manager drops it at its next sweep.</summary>
        public bool Finish { get; private set; }

        public AudioType Type { get; }

        /// <summary>Found finished by a sweep and taken out of its list.</summary>
        internal bool Dropped { get; set; }

        /// <summary>Play was started and not faded out.</summary>
        public bool Playing { get; private set; }

        public CasterType Caster { get; }

        internal FadeState CurrentFadeState => m_FadeState;

        internal AudioSource? Source => m_AudioSource;

        /// <summary>Sets the instance inactive when it is set up.</summary>
        internal bool DeactiveOnLoad
        {
            get => m_DeactiveOnLoad;
            set => m_DeactiveOnLoad = value;
        }

        private static float Now => ZTClock.GameTime;

        private bool SwitchOn => Type == AudioType.Music ? m_Manager.m_bMusicOn : m_Manager.m_bSoundOn;

        // ---- loading and set-up ----

        private void Load()
        {
            uint task = ZTAssetsManager.Instance.LoadSound(m_SoundName, m_OnLoaded, AssetType.Audio);
            // A load answered at once has already called back (and may have set the object up).
            if (!Finish && m_SoundObj == null)
                m_TaskId = task;
        }

        private void OnLoaded(Asset? asset, string fileName, AssetType assetType)
        {
            m_TaskId = 0;
            if (Finish)
                return;
            if (asset == null)
            {
                // The asset manager has logged the failed bundle.
                Finish = true;
                return;
            }
            InitSoundObject(ZTObjectNameManager.Instantiate(m_SoundName, asset, AssetType.Audio));
        }

        private void InitSoundObject(SceneObject? obj)
        {
            AudioSource? source = obj.IsAlive() ? obj.GetComponent<AudioSource>() : null;
            if (source == null || source.Clip == null || source.Clip.IsDestroyed)
            {
                if (obj.IsAlive())
                {
                    // A pooled copy can outlive its bundle's clip: it goes, and the sound loads afresh.
                    bool stale = source?.Clip is { IsDestroyed: true };
                    ZTObjectNameManager.Destroy(obj);
                    if (stale)
                    {
                        Load();
                        return;
                    }
                }
                ZTLogManager.Instance.LogError(source == null
                    ? "Sound {0} has no audio source; nothing plays"
                    : "Sound {0} has no audio clip; nothing plays", m_SoundName);
                Finish = true;
                return;
            }

            ZTAssetsManager.Instance.IncBundleRefCount(m_SoundName);
            m_HoldsBundleRef = true;
            if (!m_DeactiveOnLoad)
                obj!.SetActive(true);
            m_SoundObj = obj;
            m_AudioSource = source;
            if (Type == AudioType.Sound)
            {
                m_OriginVolume = m_Manager.m_audioVolume;
                source.Volume = m_OriginVolume;
            }
            else
            {
                m_OriginVolume = m_Manager.m_musicVolume;
            }
            // The manager decides when it plays: a source that started by itself on activation stops.
            source.PlayOnAwake = false;
            source.Stop();
            if (m_LoopMode >= 0)
                source.Loop = m_LoopMode == 1;

            if (!SwitchOn)
                m_StopTime = Now;
            else
                PlayNow();
            if (Type == AudioType.Music && m_SoundObj != null)
                m_SoundObj.SurviveSceneChange();
        }

        // ---- playing ----

        private void PlayNow()
        {
            AudioSource? source = m_AudioSource;
            if (m_SoundObj == null || source == null)
                return;
            if (Type == AudioType.Music)
            {
                if (!m_Manager.m_bMusicOn)
                    return;
                if (m_FadeState == FadeState.Prohibit)
                    source.Play();
                else
                    StartFade(FadeState.FadeIn, byPause: false);
                Playing = true;
                // Playing again, it is no longer held back: its end is the source's own.
                m_StopTime = null;
                m_PausedMusic = false;
                return;
            }
            if (!source.Loop && m_StopTime is float heldSince && Now - heldSince > source.Length)
            {
                ReleaseResources();
                return;
            }
            source.Play();
            Playing = true;
            m_StopTime = null;
        }

        /// <summary>By the switches: plays a set-up object; one still loading plays when it arrives; a finished one stays finished.</summary>
        public void Play()
        {
            if (Finish || Ending)
                return;
            if (m_SoundObj != null && m_AudioSource != null)
                PlayNow();
            else if (m_TaskId == 0)
                Load();
        }

        /// <summary>
        /// Sounds, and music that is not playing, are released at once (music not playing or still
        /// loading only with <paramref name="autoFinish"/>); playing music fades out, and finishes at
        /// the end when autoFinish.
        /// </summary>
        public void Stop(bool autoFinish)
        {
            m_StopTime = Now;
            // A switch turned off while a stopped piece fades out must not cancel its end.
            m_AutoFinish |= autoFinish;
            m_PausedMusic = false;
            if (Type == AudioType.Music && m_SoundObj != null)
            {
                if (Playing)
                {
                    if (m_FadeState != FadeState.FadeOut)
                        StartFade(FadeState.FadeOut, byPause: false);
                    else
                        m_FadeByPauseOrUnpause = false; // a stop during a pause's fade ends as a stop
                    return;
                }
                if (!autoFinish)
                    return;
            }
            // Music switched off while it loads keeps loading and arrives held back, so that the
            // switch coming on again brings it back.
            if (Type == AudioType.Music && m_SoundObj == null && m_TaskId != 0 && !autoFinish && !m_Manager.m_bMusicOn)
                return;
            ReleaseResources();
        }

        public void Pause()
        {
            if (m_AudioSource == null)
                return;
            if (Type == AudioType.Sound)
                m_AudioSource.Pause();
            else if (Playing && m_FadeState != FadeState.FadeOut)
            {
                StartFade(FadeState.FadeOut, byPause: true);
                m_PausedMusic = true;
            }
        }

        public void UnPause()
        {
            if (m_SoundObj == null || m_AudioSource == null)
                return;
            if (Type == AudioType.Music)
            {
                if (m_Manager.m_bMusicOn && !Ending)
                {
                    StartFade(FadeState.FadeIn, byPause: true);
                    m_PausedMusic = false;
                }
            }
            else
            {
                m_AudioSource.UnPause();
            }
        }

        public void SetLoop(int loopMode)
        {
            m_LoopMode = loopMode;
            if (m_AudioSource != null && loopMode >= 0)
                m_AudioSource.Loop = loopMode == 1;
        }

        public void SetFadeState(FadeState state)
        {
            m_FadeState = state;
            // A piece still waiting to fade in plays at once, as it would have had it started without
            // fading; left waiting, the next update would take its silent source for one that ended.
            if (state == FadeState.Prohibit && Type == AudioType.Music && Playing && !m_PausedMusic && m_Manager.m_bMusicOn
                && m_AudioSource is { IsPlaying: false, IsPaused: false } source)
                source.Play();
        }

        // Music stopped by the scripts fades out to its end; the switch and unpause leave it going.
        private bool Ending => Type == AudioType.Music && m_AutoFinish;

        private void StartFade(FadeState state, bool byPause)
        {
            // A fade-out goes down from where the piece is heard: one stopped halfway through its
            // rise would otherwise jump up to full volume first.
            if (state == FadeState.FadeOut)
                m_FadeOutFrom = m_AudioSource is { IsPlaying: true } playing ? playing.Volume : MaxFadeParam;
            m_FadeStarTime = Now;
            m_FadeState = state;
            m_FadeByPauseOrUnpause = byPause;
        }

        // ---- ending ----

        /// <summary>Finished, with its instance given back.</summary>
        public void Release() => ReleaseResources();

        private void ReleaseResources()
        {
            if (m_TaskId != 0)
            {
                ZTAssetsManager.Instance.RemoveLoad(m_TaskId, m_OnLoaded);
                m_TaskId = 0;
            }
            SceneObject? obj = m_SoundObj;
            if (obj != null)
            {
                if (obj.IsAlive())
                {
                    m_AudioSource?.Stop();
                    if (!ZTSceneObjectPoolManager.Instance.PutSceneObject(obj, m_SoundName))
                        ZTObjectNameManager.Destroy(obj);
                }
                else
                {
                    // Destroyed by a scene change: only its bookkeeping is left to drop.
                    ZTObjectNameManager.Destroy(obj);
                }
            }
            // Idle in the pool or gone, the instance no longer uses the bundle.
            if (m_HoldsBundleRef)
            {
                m_HoldsBundleRef = false;
                ZTAssetsManager.Instance.DecBundleRefCount(m_SoundName);
            }
            m_SoundObj = null;
            m_AudioSource = null;
            Finish = true;
            Playing = false;
        }

        // ---- per frame ----

        public void Update()
        {
            AudioSource? source = m_AudioSource;
            if (m_SoundObj != null && !m_SoundObj.IsAlive())
            {
                Finish = true;
                source = null;
            }

            if (source != null && !source.Loop)
            {
                if (m_StopTime is not float stoppedAt)
                {
                    // A paused source is not playing, but it has not ended either.
                    if (!source.IsPlaying && !source.IsPaused && !m_PausedMusic && (Type == AudioType.Sound || m_FadeState != FadeState.FadeIn))
                        Finish = true;
                }
                else if (Now - stoppedAt > source.Length)
                {
                    Finish = true;
                }
            }

            if (Type == AudioType.Music && source != null)
                UpdateMusic(source, Now);

            // Placed only when it moved: an unchanged position keeps the transform's cached matrix.
            if (m_SoundObj.IsAlive() && m_SoundObj.Transform.Position != Pos)
                m_SoundObj.Transform.Position = Pos;

            if (!Finish)
                return;
            ReleaseResources();
            if (m_NeedFinishCallback)
                ReportFinish();
        }

        private void UpdateMusic(AudioSource source, float now)
        {
            // A piece's full volume is the music volume as it is now: a fade from the volume it
            // started with would sound loud again after the player turned the music down.
            m_OriginVolume = m_Manager.m_musicVolume;
            switch (m_FadeState)
            {
                case FadeState.Prohibit:
                    if (m_FadeByPauseOrUnpause)
                        source.UnPause();
                    else if (!source.IsPlaying && m_Manager.m_bMusicOn)
                    {
                        source.Play();
                        Playing = true;
                    }
                    // Without fades nothing else would give it the music volume the player set.
                    if (source.IsPlaying && m_Manager.m_bMusicOn)
                        source.Volume = m_Manager.m_musicVolume;
                    break;
                case FadeState.FadeOut:
                {
                    float r = m_FadeStarTime + FadeTime - now;
                    if (r >= 0f)
                    {
                        source.Volume = r * Math.Min(m_FadeOutFrom, m_OriginVolume);
                        break;
                    }
                    m_FadeStarTime = 0f;
                    m_FadeState = FadeState.None;
                    if (m_FadeByPauseOrUnpause)
                        source.Pause();
                    else
                    {
                        if (m_AutoFinish)
                            Finish = true;
                        Playing = false;
                    }
                    source.Volume = MinFadeParam;
                    break;
                }
                case FadeState.FadeIn:
                {
                    if (now - m_FadeStarTime <= FadeInWaitTime)
                        break;
                    if (source.IsPaused)
                        source.UnPause();
                    else if (!source.IsPlaying)
                    {
                        source.Play();
                        Playing = true;
                    }
                    float t = Math.Max(0f, now - m_FadeStarTime - FadeInWaitTime);
                    if (t > FadeTime)
                    {
                        m_FadeStarTime = 0f;
                        m_FadeState = FadeState.None;
                        source.Volume = m_OriginVolume;
                    }
                    else
                    {
                        source.Volume = t * m_OriginVolume;
                    }
                    break;
                }
                case FadeState.None:
                    if (source.IsPlaying && m_Manager.m_bMusicOn)
                        source.Volume = m_Manager.m_musicVolume;
                    break;
            }
        }

        private void ReportFinish()
        {
            try
            {
                m_Manager.SoundFinished(m_id);
            }
            catch (Exception e)
            {
                ZTLogManager.Instance.LogError("ZTAudioManager finish callback of sound {0} failed: {1}", m_id, e.Message);
            }
        }
    }
}
