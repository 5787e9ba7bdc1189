namespace Zantor.Client.Script;

/// <summary>A framework object that scripts hold by a 32-bit handle (dialogs, characters, asset files).</summary>
public interface IZTScriptObject
{
    /// <summary>The object's handle, made on the first request and the same afterwards.</summary>
    int GetLuaIntPtr();
}
