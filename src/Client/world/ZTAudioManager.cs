using System.Buffers;
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Audio;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>
/// Plays sounds and music. Every playing piece is a <see cref="ZTAudioObject"/> with an id from one
/// counter shared by sounds and music. Sounds are limited to <see cref="MaxSameSoundCount"/> live
/// copies per name, a higher caster replacing a lower one; music fades in after a wait and fades out
/// on stop. Two switches turn sound and music off, two volumes (0..1) apply to new sounds and to
/// playing music. Stepped once per frame by the main loop. Main thread only.
/// </summary>
public sealed partial class ZTAudioManager : ZTSingleton<ZTAudioManager>
{
    public enum AudioType
    {
        Music = 0,
        Sound = 1,
    }

    public enum FadeState
    {
        None = 0,
        FadeIn = 1,
        FadeOut = 2,
        Prohibit = 3,
    }

    /// <summary>Priority of a sound's caster; higher wins a place among the copies of a name.</summary>
    public enum CasterType
    {
        Default = 0,
        Boss = 1,
        Main = 2,
        Speed1X = 3,
    }

    public const int MaxSameSoundCount = 3;

    public const string FinishCallbackName = "ZTAudioManager.onSoundFinishCallback";

    private bool m_bMusicOn = true;
    private bool m_bSoundOn = true;
    private float m_musicVolume = 1f;
    private float m_audioVolume = 1f;
    private List<ZTAudioObject> m_SoundObjes = [];
    private readonly List<ZTAudioObject> m_MusicObjes = [];
    private readonly Dictionary<string, List<ZTAudioObject>> m_SameSoundDic = new(StringComparer.Ordinal);

    /// <summary>Id of the current story sound; only <see cref="StopCurPlotSound"/> reads it.</summary>
    public int CurPlotSoundID { get; set; }

    public bool SoundOn => m_bSoundOn;

    public bool MusicOn => m_bMusicOn;

    /// <summary>Applied to playing music every frame; kept within 0..1.</summary>
    public float MusicVolume
    {
        get => m_musicVolume;
        set => m_musicVolume = AudioVolume.Clamp(value);
    }

    /// <summary>Given to each sound when its source is set up; kept within 0..1.</summary>
    public float SoundVolume
    {
        get => m_audioVolume;
        set => m_audioVolume = AudioVolume.Clamp(value);
    }

    /// <summary>Where the natural end of a sound that asked for it is reported; the scripts by default.</summary>
    internal Action<int> SoundFinished { get; set; } =
        static id => ZTLuaScriptManager.Instance.CallLuaFunction(FinishCallbackName, id);

    internal IReadOnlyList<ZTAudioObject> SoundObjects => m_SoundObjes;

    internal IReadOnlyList<ZTAudioObject> MusicObjects => m_MusicObjes;

    internal int CopiesOf(string name) => m_SameSoundDic.TryGetValue(name, out var list) ? list.Count : 0;

    // ---- starting ----------------------------------------------------------------------------------

    /// <summary>
    /// Starts a sound, placed at <paramref name="caster"/> when given. Returns its id, or 0 when nothing
    /// was started: an empty name, the sound switch off, or three copies of the name that it may not replace.
    /// </summary>
    public int PlaySound(string? name, Transform? caster, bool needFinishCallback, bool useSpeed1X, EUseFrequency frequency)
    {
        if (string.IsNullOrEmpty(name) || !m_bSoundOn)
            return 0;
        if (!m_SameSoundDic.TryGetValue(name, out List<ZTAudioObject>? copies))
            m_SameSoundDic[name] = copies = new List<ZTAudioObject>(MaxSameSoundCount);
        CasterType casterType = useSpeed1X ? CasterType.Speed1X : CasterType.Default;
        if (copies.Count >= MaxSameSoundCount && !MakeRoom(copies, casterType))
            return 0;

        var sound = new ZTAudioObject(this, name, AudioType.Sound, casterType, needFinishCallback, frequency);
        if (caster.IsAlive())
            sound.Pos = caster.Position;
        copies.Add(sound);
        m_SoundObjes.Add(sound);
        return sound.ID;
    }

    /// <summary>Starts a music piece; it is made also while music is off, and then stays silent. 0 for an empty name.</summary>
    public int PlayMusic(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        var music = new ZTAudioObject(this, name, AudioType.Music, CasterType.Default, false, EUseFrequency.Default);
        m_MusicObjes.Add(music);
        return music.ID;
    }

    /// <summary>
    /// Frees a place among the copies of a name for a sound of priority <paramref name="caster"/>: the
    /// oldest copy of lower priority goes, else the oldest of equal priority; a higher one is never replaced.
    /// </summary>
    private bool MakeRoom(List<ZTAudioObject> copies, CasterType caster)
    {
        int chosen = copies.FindIndex(o => o.Caster < caster);
        if (chosen < 0)
            chosen = copies.FindIndex(o => o.Caster == caster);
        if (chosen < 0)
            return false;
        ZTAudioObject replaced = copies[chosen];
        replaced.Stop(false);
        m_SoundObjes.Remove(replaced);
        copies.RemoveAt(chosen);
        return true;
    }

    // ---- control by id -------------------------------------------------------------------------------

    public void StopSound(int id) => ForEachWithId(id, static o => o.Stop(true));

    public void PauseSound(int id) => ForEachWithId(id, static o => o.Pause());

    public void UnPauseSound(int id) => ForEachWithId(id, static o => o.UnPause());

    private void ForEachWithId(int id, Action<ZTAudioObject> action)
    {
        for (int i = 0; i < m_SoundObjes.Count; i++)
            if (m_SoundObjes[i].ID == id) action(m_SoundObjes[i]);
        for (int i = 0; i < m_MusicObjes.Count; i++)
            if (m_MusicObjes[i].ID == id) action(m_MusicObjes[i]);
    }

    /// <summary>The sound with that id, else the music piece, else null.</summary>
    public ZTAudioObject? GetSoundObject(int id) => Find(m_SoundObjes, id) ?? Find(m_MusicObjes, id);

    private static ZTAudioObject? Find(List<ZTAudioObject> list, int id)
    {
        foreach (ZTAudioObject o in list)
            if (o.ID == id) return o;
        return null;
    }

    /// <summary>Moves a sound (music is not searched); it is placed there from the next frame.</summary>
    public void SetSoundPos(int id, Vector3 position)
    {
        ZTAudioObject? sound = Find(m_SoundObjes, id);
        if (sound != null)
            sound.Pos = position;
    }

    /// <summary>-1 leaves the source's loop flag, 1 loops, other values play once.</summary>
    public void SetMusicLoop(int id, int loopMode) => Find(m_MusicObjes, id)?.SetLoop(loopMode);

    public void SetMusicFadeState(int id, int fadeState) => Find(m_MusicObjes, id)?.SetFadeState((FadeState)fadeState);

    public void StopCurPlotSound()
    {
        if (CurPlotSoundID == 0)
            return;
        GetSoundObject(CurPlotSoundID)?.Stop(false);
        CurPlotSoundID = 0;
    }

    // ---- switches --------------------------------------------------------------------------------------

    /// <summary>Off releases every sound at once; on again does not bring them back.</summary>
    public void SetSound(bool on)
    {
        if (on == m_bSoundOn)
            return;
        m_bSoundOn = on;
        Switch(m_SoundObjes, on);
    }

    /// <summary>Off fades playing music out and holds it; on fades it in again after the wait.</summary>
    public void SetMusic(bool on)
    {
        if (on == m_bMusicOn)
            return;
        m_bMusicOn = on;
        Switch(m_MusicObjes, on);
    }

    private static void Switch(List<ZTAudioObject> objects, bool on)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (on) objects[i].Play();
            else objects[i].Stop(false);
        }
    }

    // ---- per frame ---------------------------------------------------------------------------------------

    /// <summary>Drops finished pieces (silently) and updates the others, sounds first, then music.</summary>
    public void Update()
    {
        Sweep(m_SoundObjes, byName: true);
        Sweep(m_MusicObjes, byName: false);
    }

    private void Sweep(List<ZTAudioObject> objects, bool byName)
    {
        // Walks a copy: an update may call the scripts, which may start, stop or release pieces and so
        // change the list while it is walked. Entries found finished are dropped from the live list after.
        int count = objects.Count;
        if (count == 0)
            return;
        ZTAudioObject[] walk = ArrayPool<ZTAudioObject>.Shared.Rent(count);
        objects.CopyTo(walk);
        bool anyDropped = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ZTAudioObject o = walk[i];
                if (o.Finish)
                {
                    if (byName)
                        ForgetName(o);
                    o.Dropped = true;
                    anyDropped = true;
                    continue;
                }
                o.Update();
            }
        }
        finally
        {
            Array.Clear(walk, 0, count);
            ArrayPool<ZTAudioObject>.Shared.Return(walk);
            if (anyDropped)
                objects.RemoveAll(static o => o.Dropped);
        }
    }

    private void ForgetName(ZTAudioObject sound)
    {
        if (!m_SameSoundDic.TryGetValue(sound.SoundName, out List<ZTAudioObject>? copies))
            return;
        copies.RemoveAll(o => o.ID == sound.ID);
        if (copies.Count == 0)
            m_SameSoundDic.Remove(sound.SoundName);
    }

    // ---- release ------------------------------------------------------------------------------------------

    /// <summary>Ends every sound and gives its instance back; music is left.</summary>
    public void Release()
    {
        List<ZTAudioObject> sounds = m_SoundObjes;
        m_SoundObjes = [];
        m_SameSoundDic.Clear();
        foreach (ZTAudioObject sound in sounds)
            sound.Release();
    }

    /// <summary>The same as <see cref="Release"/>: a forgotten sound would play on and still count against its name's limit.</summary>
    public void Reset() => Release();
}
