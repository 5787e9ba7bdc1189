using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// The framework's library of CS_ functions and script classes. Each table is a static class in its
/// own file with a <c>RegisterLua()</c> that registers its functions in their fixed order through
/// <see cref="Register"/> (and its class through <see cref="ZTScriptClass{T}"/>); the host calls
/// the tables here, in the library's order, while it builds the script environment.
/// A function reads its arguments with the <see cref="ZTScriptArgs"/> conventions and reports a
/// failure with <c>return L.Fail(message)</c>, which the script sees as a Lua error.
/// </summary>
public static class ZTScriptLibrary
{
    /// <summary>The host's VM; only valid while the host is built.</summary>
    public static LuaVM VM => ZTLuaScriptManager.Instance.VM
        ?? throw new InvalidOperationException("The Lua host has no VM.");

    /// <summary>
    /// Binds a CS_ name to its function. Give <paramref name="results"/> when the function always
    /// returns that many values, and then <paramref name="arguments"/> when it reads a fixed count of
    /// them (and cannot tell a missing one from nil): the call then costs less.
    /// </summary>
    public static void Register(string name, LuaCallback function, int results = LuaVM.VariableResults,
        int arguments = LuaVM.VariableArguments) =>
        VM.RegisterFunction(name, function, results, arguments);

    /// <summary>
    /// Binds a CS_ name to a function that returns one value fixed for the life of the VM (a fact of
    /// the device): a Lua function returning its upvalue, so asking costs less than any call into C#.
    /// Arguments are ignored.
    /// </summary>
    public static void RegisterConstant(string name, Action<LuaState> pushValue)
    {
        var vm = VM;
        vm.LoadString("local value = ... return function() return value end", "=[constant]");
        pushValue(vm.State);
        vm.ProtectedCall(1, 1);
        vm.State.SetGlobal(name);
    }

    internal static void RegisterAll()
    {
        LuaScene.RegisterLua();
        LuaUtils.RegisterLua();
        LuaUIDlg.RegisterLua();
        LuaCharacter.RegisterLua();
        // The network table: the game-server functions, then the HTTP ones.
        LuaNetworkFunctions.RegisterLua();
        LuaHttpFunctions.RegisterLua();
        LuaEffect.RegisterLua();
        LuaSimpleLogic.RegisterLua();
        LuaAssetFile.RegisterLua();
    }

    /// <summary>
    /// The registrations of the classes the binding layer wraps itself. The UI object class (script
    /// table "Zantor.UI.ZTUIObject") adds its own here when it is built; there is none other so far.
    /// </summary>
    private static readonly Action<WrappedClasses>[] s_wrappedClasses = Array.Empty<Action<WrappedClasses>>();

    /// <summary>Registers the wrapped classes after the tables; the host's start step then builds them.</summary>
    internal static void RegisterWrappedClasses()
    {
        var classes = VM.WrappedClasses;
        foreach (var register in s_wrappedClasses) register(classes);
    }
}
