using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>What an effect reads of a character it is cast by or aimed at.</summary>
public interface IEffectActor
{
    uint Id { get; }

    /// <summary>Where the character stands.</summary>
    Vector3 Pos { get; }

    /// <summary>The way the character faces; zero for none.</summary>
    Vector3 Dir { get; }

    /// <summary>The centre effects bind to.</summary>
    Vector3 GetCenterPos();

    /// <summary>The character's model; none while it loads.</summary>
    SceneObject? CharacterObject { get; }
}

/// <summary>The characters effects are bound to, looked up by id on every read.</summary>
public interface IEffectActors
{
    IEffectActor? FindActor(uint id);

    /// <summary>The id of the local player's character; 0 when there is none.</summary>
    uint MainCharacterId { get; }
}
