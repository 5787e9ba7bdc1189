/*
 * Keeps one table from id to character, which lookups, steps and removals go through. AddCharacter
 * takes a pooled object or the single main character, registers it and starts its model;
 * RemoveCharacter and RemoveAll take entries out first and then hand the objects back. Update,
 * LateUpdate and FixedUpdate copy the table into m_Walk and recheck each entry before stepping it.
 * Update ends with the hit check, which collects nearby monsters in m_Monsters and passes them to
 * the main character. OnEvent receives events from the event manager only after Init has
 * subscribed it.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>
/// The table of the world's characters by the ids the scripts give them. It makes them (players and
/// monsters from pools, the one main character), releases them, steps them from the frame, late and
/// fixed steps, and runs the main character's hit check at an interval of real time.
/// </summary>
public sealed class CharacterManager : ZTSingleton<CharacterManager>
{
    private readonly Dictionary<uint, Character> m_Characters = new();
    /// <summary>
    /// Only a key: GetMainCharacter looks it up and casts the result, so an id with no entry, or
    /// one naming another kind of character, gives null.
    /// </summary>
    private uint m_PlayerRoleId;
    private readonly ZTObjectManager<CharacterPlayer> m_CharactersManager = new(2, false);
    private readonly ZTObjectManager<CharacterMonster> m_MonstersManager = new(100, false);
    public readonly ZTObjectManager<CharacterStateHurt.GameHurtInfo> HurtInfos = new(30, true);
    public bool IsCheckCollision;
    public float CollisionInterval = 0.2f;
    public bool IsMultiple;
    public int MaxHitCount = 5;
    private double lastCheckCollisionTime;
    /// <summary>
    /// Refilled in place by each hit check, so MonstersInRange shows the result of the latest one
    /// and changes under a caller that keeps it.
    /// </summary>
    private readonly List<Character> m_Monsters = new();
    private readonly Character.OnObjectLoaded m_OnCharacterLoaded;
    private readonly Core.EventHandler.OnEvent m_OnEvent;

    // The walk of one step goes over a copy, so script callbacks may add and remove characters meanwhile.
    private (uint Id, Character Character)[] m_Walk = new (uint, Character)[16];
    private bool m_Subscribed;

    public CharacterManager()
    {
        m_OnCharacterLoaded = _ => ZTEventManager.Instance.PostEvent(GameEventType.Character_Load);
        m_OnEvent = OnEvent;
    }

    public uint PlayerRoleId => m_PlayerRoleId;

    public int PooledPlayers => m_CharactersManager.Count;

    public int PooledMonsters => m_MonstersManager.Count;

    public IReadOnlyList<Character> MonstersInRange => m_Monsters;

    public void Init()
    {
        // A second subscription would run the map's check twice for each load event.
        if (m_Subscribed) return;
        m_Subscribed = true;
        ZTEventManager.Instance.onEvent += m_OnEvent;
    }

    public void OnEvent(EventData data)
    {
        if (data.EventType == GameEventType.Character_Load) ZTMapManager.Instance.CheckNumberOfInitializedCharacters();
    }

    public Character? AddCharacter(uint id, int type, Character.ECharacterState state)
    {
        // An id already in use wins: its character comes back unchanged, even when the requested
        // type differs.
        if (m_Characters.TryGetValue(id, out var existing)) return existing;
        Character character;
        switch ((ECharacterType)type)
        {
            case ECharacterType.Monster:
                character = m_MonstersManager.GetObject();
                break;
            case ECharacterType.Player:
                character = m_CharactersManager.GetObject();
                break;
            case ECharacterType.Main:
                var main = CharacterMain.Instance;
                // One main character: under a new id it leaves its old entry, so a later removal of
                // the old id cannot release the character that the new id still names.
                if (m_PlayerRoleId != id && m_Characters.TryGetValue(m_PlayerRoleId, out var old) && ReferenceEquals(old, main))
                    m_Characters.Remove(m_PlayerRoleId);
                main.Init();
                main.Id = id;
                m_PlayerRoleId = id;
                character = main;
                break;
            default:
                // An unknown type leaves before anything is registered, so callers have to expect
                // null.
                return null;
        }
        // Registered before InitModel, so code running during the model's start can already find
        // the character by its id.
        m_Characters[id] = character;
        character.Id = id;
        character.Dead = false;
        character.InitModel();
        character.RegisterOnObjectLoadedEventHandler(m_OnCharacterLoaded);
        return character;
    }

    public void RemoveCharacter(uint id)
    {
        if (!m_Characters.Remove(id, out var character)) return;
        ReleaseCharacter(character);
        if (id == m_PlayerRoleId && character is CharacterMain) m_PlayerRoleId = 0;
    }

    private void ReleaseCharacter(Character character)
    {
        // The pool's answer decides the ending: an object it takes back is Reset for reuse, while
        // a refused one, like the main character, is Released.
        bool pooled = character switch
        {
            CharacterMain => false,
            CharacterPlayer player => m_CharactersManager.PutObject(player),
            CharacterMonster monster => m_MonstersManager.PutObject(monster),
            _ => false,
        };
        if (pooled) character.Reset();
        else character.Release();
    }

    public void RemoveAll()
    {
        // Copied and cleared before the first release, so code run by a release finds none of the
        // old entries and may change the table without disturbing this loop.
        var all = m_Characters.Values.ToArray();
        m_Characters.Clear();
        foreach (var c in all) ReleaseCharacter(c);
    }

    private int Snapshot()
    {
        int n = m_Characters.Count;
        // Grows to the larger of the need and twice the length: from 16, 20 characters give 32 and
        // 40 give 40. Only the first n entries belong to the current walk, and all steps share the
        // buffer, so one step must end before another starts.
        if (m_Walk.Length < n) m_Walk = new (uint, Character)[Math.Max(n, m_Walk.Length * 2)];
        int i = 0;
        foreach (var (id, c) in m_Characters) m_Walk[i++] = (id, c);
        return n;
    }

    /// <summary>True while the character is still registered under the id it was walked under.</summary>
    private bool StillHere(uint id, Character c) => m_Characters.TryGetValue(id, out var now) && ReferenceEquals(now, c);

    public void Update()
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var (id, c) = m_Walk[i];
            // A character removed by an earlier one's script callback in this step is not stepped.
            if (StillHere(id, c)) Step(c, id, static x => x.Update());
        }
        ClearWalk(n);
        // Runs after the walk, so hits are judged on the positions this frame's steps have left.
        CheckCollision();
    }

    public void LateUpdate() => StepAll(static x => x.LateUpdate());

    public void FixedUpdate() => StepAll(static x => x.FixedUpdate());

    private void StepAll(Action<Character> step)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            // A character added during the walk is not in the copy and gets its first step in the
            // next one.
            var (id, c) = m_Walk[i];
            if (StillHere(id, c)) Step(c, id, step);
        }
        ClearWalk(n);
    }

    private static void Step(Character c, uint id, Action<Character> step)
    {
        // Caught per character, so one failing step is logged and the rest are still stepped.
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("Character {0} step failed: {1}", id, e);
        }
    }

    /// <summary>
    /// Drops the references, so the buffer does not keep removed characters alive between steps.
    /// </summary>
    private void ClearWalk(int n) => Array.Clear(m_Walk, 0, n);

    public Character? GetCharacter(uint id) => m_Characters.GetValueOrDefault(id);

    public Character? FindCharacter(uint id) => GetCharacter(id);

    /// <summary>
    /// The live table, not a copy: entries changed through it bypass the pools and the release of
    /// the character.
    /// </summary>
    public Dictionary<uint, Character> GetActors() => m_Characters;

    public Dictionary<uint, Character> Actors => m_Characters;

    public int Count => m_Characters.Count;

    public CharacterMain? GetMainCharacter() => GetCharacter(m_PlayerRoleId) as CharacterMain;

    /// <summary>
    /// Appends to the list without clearing it. The distance is measured on x and y, and touching
    /// counts: with ranges 1 and 2, a monster 3 units away gives 9 &lt;= 9 and is added.
    /// </summary>
    public void GetMonstersByRange(float x, float y, float z, float HalfRange, List<Character> into)
    {
        foreach (var c in m_Characters.Values)
        {
            if (c.CharacterObject == null || c.Type != ECharacterType.Monster || c.Dead) continue;
            var centre = c.GetCenterPos();
            float dx = centre.X - x, dy = centre.Y - y, r = c.Range + HalfRange;
            if (dx * dx + dy * dy <= r * r) into.Add(c);
        }
    }

    public void CheckCollision()
    {
        if (!IsCheckCollision) return;
        double now = ZTClock.RealTimeSinceStartAsDouble;
        // Missed intervals are not made up: with 0.2, a check at 10.0 skips a call at 10.15 and
        // runs at 10.21, and the next waits until about 10.41.
        if (now - lastCheckCollisionTime < CollisionInterval) return;
        lastCheckCollisionTime = now;
        // Cleared before the main character is looked up, so without one the list is empty rather
        // than stale.
        m_Monsters.Clear();
        var main = GetMainCharacter();
        if (main == null) return;
        var centre = main.GetCenterPos();
        GetMonstersByRange(centre.X, centre.Y, centre.Z, main.Range, m_Monsters);
        if (m_Monsters.Count > 0) main.CheckCollision(m_Monsters);
    }

    public Character? GetCharacterByObject(SceneObject? model)
    {
        // Without this, a null model would match the first character that has no object yet.
        if (model == null) return null;
        foreach (var c in m_Characters.Values)
            if (ReferenceEquals(c.CharacterObject, model)) return c;
        return null;
    }

    public bool GetCharacterPos(uint id, out Vector3 position)
    {
        if (m_Characters.TryGetValue(id, out var c))
        {
            position = c.Pos;
            return true;
        }
        // Zero can also be a real position, so only the returned flag tells an unknown id apart.
        position = Vector3.Zero;
        return false;
    }

    public void Release()
    {
        // These values repeat the field initialisers; a default changed in one place must be
        // changed in the other, or it will differ after a release.
        m_PlayerRoleId = 0;
        IsCheckCollision = false;
        CollisionInterval = 0.2f;
        IsMultiple = false;
        MaxHitCount = 5;
        RemoveAll();
    }

    public void Reset() { }
}
