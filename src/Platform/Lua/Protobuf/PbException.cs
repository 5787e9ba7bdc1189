namespace Zantor.Platform.Lua.Protobuf;

/// <summary>A failure of the protocol-buffer module that reaches the script as a Lua error with this message.</summary>
public sealed class PbException(string message) : Exception(message);
