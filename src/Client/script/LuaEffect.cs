using System.Numerics;
using Zantor.Client.World;
using Zantor.Platform.Lua;
using Zantor.Platform.Rendering;
using SceneWorld = Zantor.Platform.Scene.World;
using static Zantor.Client.Script.ZTScriptLibrary;

namespace Zantor.Client.Script;

/// <summary>
/// The effect functions of the script library. Three act on the effect manager (stop one effect,
/// show or hide all, give a flying effect its destination); the others are kept so the scripts can
/// call them and do nothing. Scripts start effects through the character methods.
/// </summary>
public static class LuaEffect
{
    public static void RegisterLua()
    {
        Register("CS_StopEffect", CS_StopEffect, 0);
        Register("CS_StopActorEffect", Nothing, 0);
        Register("CS_SetEffectVisible", CS_SetEffectVisible, 0);
        Register("CS_SetMaxSkillEffectCount", Nothing, 0);
        Register("CS_PlayEffect", LastArgument, 1);
        Register("CS_SetEffectDir", Nothing, 0);
        Register("CS_SetEffectTargetPos", CS_SetEffectTargetPos, 0);
        Register("CS_SetEffectOffsetPos", Nothing, 0);
        Register("CS_SetEffectScale", Nothing, 0);
        Register("CS_SetEffectTiling", Nothing, 0);
        Register("CS_GetEffectType", LastArgument, 1);
        Register("CS_GetEffectLife", LastArgument, 1);
        Register("CS_IsLoopEffect", LastArgument, 1);
        Register("CS_GetEffectConfigDataCount", LastArgument, 1);
        Register("CS_PlayEffectByConfigDataIndex", LastArgument, 1);
        Register("CS_PreloadEffect", Nothing, 0);
        Register("CS_RemovePreloadEffect", Nothing, 0);
        Register("CS_SetAllEffectLayerToHidden", Nothing, 0);
        Register("CS_DumpCurrentEffect", Nothing, 0);
    }

    private static ZTEffectManager Effects => ZTEffectManager.Instance;

    public static int CS_StopEffect(LuaState L)
    {
        Effects.StopEffect(L.ToInt(1));
        return 0;
    }

    public static int CS_SetEffectVisible(LuaState L)
    {
        Effects.SetAllEffectVisible(L.ToBoolean(1));
        return 0;
    }

    /// <summary>The script gives a screen point (pixels, z the depth); effects travel in world units.</summary>
    public static int CS_SetEffectTargetPos(LuaState L)
    {
        var screen = new Vector3(L.ToFloat(2), L.ToFloat(3), L.ToFloat(4));
        Effects.SetEffectTargetPos(L.ToInt(1), ScreenToWorld(screen));
        return 0;
    }

    /// <summary>Through the camera that films the world (tagged "MainCamera"); without one the point is taken as it is.</summary>
    private static Vector3 ScreenToWorld(Vector3 screen)
    {
        if (!Zantor.Platform.Scene.World.HasCurrent)
            return screen;
        Camera? camera = SceneWorld.Current.FindWithTag("MainCamera")?.GetComponent<Camera>();
        return camera != null ? camera.ScreenToWorldPoint(screen) : screen;
    }

    /// <summary>Registered so the scripts can call it; it does nothing.</summary>
    private static int Nothing(LuaState L) => 0;

    /// <summary>
    /// Kept for scripts that read a result: they get back their last argument, as they always did.
    /// With no argument they get nil, not whatever lies below the call.
    /// </summary>
    private static int LastArgument(LuaState L)
    {
        if (L.Top == 0) L.PushNil();
        else L.PushValue(-1);
        return 1;
    }
}
