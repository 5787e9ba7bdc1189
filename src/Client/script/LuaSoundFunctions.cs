using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;
using static Zantor.Client.Script.ZTScriptLibrary;

namespace Zantor.Client.Script;

/// <summary>
/// The sound and music functions of the device table: engine-wide mute and master volume, and
/// thin forwarders to the audio manager. Registered by <see cref="LuaSimpleLogic"/> in the table's order.
/// </summary>
public static class LuaSoundFunctions
{
    private static ZTAudioManager Audio => ZTAudioManager.Instance;

    /// <summary>Holds (true) or lets go on (false) every sound of the engine.</summary>
    public static int CS_SystemMute(LuaState L)
    {
        if (L.ToBoolean(1)) Engine.Current.Audio.PauseAll();
        else Engine.Current.Audio.ResumeAll();
        return 0;
    }

    public static int CS_SetSystemVolume(LuaState L)
    {
        Engine.Current.Audio.MasterVolume = L.ToFloat(1);
        return 0;
    }

    public static int CS_GetSystemVolume(LuaState L) => L.PushResult(Engine.Current.Audio.MasterVolume);

    public static int CS_PlaySound(LuaState L)
    {
        L.PushInteger(Audio.PlaySound(L.ToString(1), null, false, L.ToBoolean(2), EUseFrequency.Default));
        return 1;
    }

    public static int CS_PlayMusic(LuaState L)
    {
        L.PushInteger(Audio.PlayMusic(L.ToString(1)));
        return 1;
    }

    public static int CS_StopSound(LuaState L)
    {
        Audio.StopSound(L.ToInt(1));
        return 0;
    }

    public static int CS_PauseSound(LuaState L)
    {
        Audio.PauseSound(L.ToInt(1));
        return 0;
    }

    public static int CS_UnPauseSound(LuaState L)
    {
        Audio.UnPauseSound(L.ToInt(1));
        return 0;
    }

    public static int CS_SetSoundOn(LuaState L)
    {
        Audio.SetSound(L.ToBoolean(1));
        return 0;
    }

    public static int CS_SetMusicOn(LuaState L)
    {
        Audio.SetMusic(L.ToBoolean(1));
        return 0;
    }

    public static int CS_GetSoundOn(LuaState L) => L.PushResult(Audio.SoundOn);

    public static int CS_GetMusicOn(LuaState L) => L.PushResult(Audio.MusicOn);

    public static int CS_SetMusicVolume(LuaState L)
    {
        Audio.MusicVolume = L.ToFloat(1);
        return 0;
    }

    public static int CS_SetSoundVolume(LuaState L)
    {
        Audio.SoundVolume = L.ToFloat(1);
        return 0;
    }

    /// <summary>The name of the sound or music with that id; nil when there is none.</summary>
    public static int CS_GetSoundName(LuaState L) => L.PushResult(Audio.GetSoundObject(L.ToInt(1))?.SoundName);

    public static int CS_SetMusicLoop(LuaState L)
    {
        Audio.SetMusicLoop(L.ToInt(1), L.ToInt(2));
        return 0;
    }

    public static int CS_SetMusicFadeState(LuaState L)
    {
        Audio.SetMusicFadeState(L.ToInt(1), L.ToInt(2));
        return 0;
    }

    /// <summary>Each coordinate is cut to a whole number.</summary>
    public static int CS_SetSoundPos(LuaState L)
    {
        Audio.SetSoundPos(L.ToInt(1), new Vector3(L.ToInt(2), L.ToInt(3), L.ToInt(4)));
        return 0;
    }
}
