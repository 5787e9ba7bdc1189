/*
 * Lets effects find characters by id through a small read-only view. FindActor asks the character
 * manager on each call and wraps the result, and the view reads its values live from the
 * character.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>The characters of the character manager as effects see them; one view per character, kept while it lives.</summary>
public sealed class CharacterEffectActors : IEffectActors
{
    private sealed class View(CharacterBase character) : IEffectActor
    {
        public uint Id => character.Id;
        public Vector3 Pos => character.Pos;
        public Vector3 Dir => character.Dir;
        public Vector3 GetCenterPos() => character.GetCenterPos();
        public SceneObject? CharacterObject => character.CharacterObject;
    }

    /// <summary>
    /// Weak keys: a cached view does not keep its character alive, although the view refers to it.
    /// </summary>
    private readonly ConditionalWeakTable<CharacterBase, View> m_Views = new();

    public IEffectActor? FindActor(uint id)
    {
        Character? character = CharacterManager.Instance.FindCharacter(id);
        return character == null ? null : m_Views.GetValue(character, static c => new View(c));
    }

    public uint MainCharacterId => CharacterManager.Instance.PlayerRoleId;
}
