namespace Zantor.Platform.Raylib.Window;

/// <summary>No window can be opened because there is no display; the message is one line for the user.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);
