using System.Numerics;

namespace Zantor.Platform.Input;

/// <summary>One finger on the screen as a device reports it: its own id (0 or more) and its screen position.</summary>
public readonly record struct TouchPoint(int TouchId, Vector2 Position);
