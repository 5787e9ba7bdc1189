namespace Zantor.Platform.Rendering;

/// <summary>The place of one command in one build of a draw list: the build, its first vertex and its index.</summary>
public readonly record struct DrawListSlot(int Build, int FirstVertex, int Command);
