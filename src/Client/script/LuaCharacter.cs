/*
 * Lets scripts create, remove and drive characters. RegisterLua publishes the two CS_ functions
 * and the class; from then on Lua calls a static handler, which reads its arguments from the Lua
 * stack and returns how many results it left there. In a class method index 1 is the object
 * itself, so its arguments start at 2, while CS_AddCharacter and CS_RemoveCharacter start at 1.
 * Most methods run through Act, Ask or AskNumber, which resolve the object and settle what a wrong
 * or released one gives; those needing another result shape do the same steps themselves. The only
 * state held here is the class binding, used both to push characters and to resolve them.
 */
using System.Numerics;
using Zantor.Client.World;
using Zantor.Platform.Lua;
using static Zantor.Client.Script.ZTScriptLibrary;

namespace Zantor.Client.Script;

/// <summary>
/// The character table of the script library: CS_AddCharacter and CS_RemoveCharacter, and the
/// "Character" class whose methods each call one operation of a character. A method on a released
/// character does nothing, or gives the default its result column names.
/// </summary>
public static class LuaCharacter
{
    public const string ClassName = "Character";

    /// <summary>
    /// TryGetSelf on this binding has three outcomes the handlers must keep apart: false for a
    /// wrong self, true with null for a released character, and true with the live character.
    /// </summary>
    private static readonly ZTScriptClass<Character> s_class = new(ClassName);

    public static void RegisterLua()
    {
        // The last argument matches the number of results the function returns: 1 for the
        // character or nil, 0 for the removal.
        Register("CS_AddCharacter", CS_AddCharacter, 1);
        Register("CS_RemoveCharacter", CS_RemoveCharacter, 0);
        RegisterLuaClass();
    }

    /// <summary>
    /// The strings are the names scripts call, so changing one breaks scripts, while renaming only
    /// the C# handler does not. A new handler is out of reach of the class until it has an entry
    /// here.
    /// </summary>
    public static void RegisterLuaClass() => s_class.Register(
        ("SetModelFile", SetModelFile),
        ("SetPosImmediately", SetPosImmediately),
        ("GetPos", GetPos),
        ("SetDir", SetDir),
        ("GetDir", GetDir),
        ("SetMoveSpeed", SetMoveSpeed),
        ("SetScale", SetScale),
        ("SetUpdateScale", SetUpdateScale),
        ("SetMovable", SetMovable),
        ("IsMoving", IsMoving),
        ("IsIdle", IsIdle),
        ("IsAIIdle", IsAIIdle),
        ("StopMove", StopMove),
        ("GetAnimationLength", GetAnimationLength),
        ("PushNormalMoveEvent", PushNormalMoveEvent),
        ("PushDirMoveEvent", PushDirMoveEvent),
        ("PushHurtEvent", PushHurtEvent),
        ("PushDeadEvent", PushDeadEvent),
        ("RefreshMonsterParams", RefreshMonsterParams),
        ("Stay", Stay),
        ("AddBezier", AddBezier),
        ("AddVertex", AddVertex),
        ("PlayEffect", PlayEffect),
        ("PlayHurtEffect", PlayHurtEffect),
        ("PlayAnimation", PlayAnimation),
        ("StopAnimation", StopAnimation),
        ("SetWeaponEffect", SetWeaponEffect),
        ("HasEvent", HasEvent),
        ("SetNameHeight", SetNameHeight),
        ("SetOffsetHeight", SetOffsetHeight),
        ("SetRange", SetRange),
        ("SetWeaponFile", SetWeaponFile),
        ("ChangeWeapon", ChangeWeapon),
        ("IsPlayingAnimation", IsPlayingAnimation),
        ("SetModelVisible", SetModelVisible),
        ("SetJoystickActive", SetJoystickActive),
        ("PlaySound", PlaySound),
        ("IsLoaded", IsLoaded),
        ("SetRotateSpeed", SetRotateSpeed),
        ("SetAttack", SetAttack),
        ("SetFastEffectShow", SetFastEffectShow),
        ("SetAuto", SetAuto),
        ("GetNextPos", GetNextPos),
        ("CS_GetMoveType", CS_GetMoveType),
        ("AddPoints", AddPoints),
        ("SetCharacterLayer", SetCharacterLayer),
        ("SetEffectLayer", SetEffectLayer));

    /// <summary>Pushes a new script object of the character (nil for none).</summary>
    public static void Push(LuaState L, Character? character) => s_class.Push(L, character);

    /// <summary>
    /// Argument 1 is the unsigned id that CS_RemoveCharacter takes as well. The state is fixed to
    /// Normal, so scripts have no say in it. One result is pushed even when no character comes
    /// back, as nil.
    /// </summary>
    public static int CS_AddCharacter(LuaState L)
    {
        var character = CharacterManager.Instance.AddCharacter(L.ToUInt(1), L.ToInt(2), Character.ECharacterState.Normal);
        s_class.Push(L, character);
        return 1;
    }

    /// <summary>
    /// Removal goes by id, so a script needs no character object in hand to call it.
    /// </summary>
    public static int CS_RemoveCharacter(LuaState L)
    {
        CharacterManager.Instance.RemoveCharacter(L.ToUInt(1));
        return 0;
    }

    // ---- the frame of every method: resolve the object, act, turn a failure into a Lua error ----

    private static int Act(LuaState L, Action<LuaState, Character> act)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // A released character is no error: the script gets no results and carries on.
        if (c == null) return 0;
        try
        {
            act(L, c);
            // The action's own pushes would not be counted here, so a method that returns
            // something must use another frame.
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Just these two exception types and their subclasses become a Lua error carrying the
            // message; others pass through. Ask and AskNumber have no such conversion.
            return L.Fail(e.Message);
        }
    }

    private static int Ask(LuaState L, Func<Character, bool> query)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // The null test comes first, so the query never sees a released character; the script gets
        // false instead.
        return L.PushResult(c != null && query(c));
    }

    private static int AskNumber(LuaState L, Func<LuaState, Character, double> query)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // A released character gives 0. The query also receives the Lua state, since some number
        // queries read further arguments; integer results widen to double.
        return L.PushResult(c == null ? 0 : query(L, c));
    }

    /// <summary>
    /// Pushes X first, then Y, and the returned 2 must match those pushes.
    /// </summary>
    private static int PushPoint(LuaState L, float x, float y)
    {
        L.PushNumber(x);
        L.PushNumber(y);
        return 2;
    }

    // ---- the methods ----

    public static int SetModelFile(LuaState L) => Act(L, static (L, c) =>
    {
        string file = L.ToString(2) ?? string.Empty;
        // Naming the current file again ends here, so the model is not set up a second time. A
        // missing name counts as the empty string.
        if (file == c.ModelFile) return;
        c.ModelFile = file;
        c.InitModel();
    });

    public static int SetPosImmediately(LuaState L) => Act(L, static (L, c) =>
    {
        // Scripts place characters in the plane only; the present Z is kept.
        c.Pos = new Vector3(L.ToFloat(2), L.ToFloat(3), c.Pos.Z);
        c.UpdatePosAndFace(false);
    });

    public static int GetPos(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        if (c == null)
        {
            // One nil instead of two numbers, so that a released character cannot be mistaken for
            // one standing at 0, 0.
            L.PushNil();
            return 1;
        }
        return PushPoint(L, c.Pos.X, c.Pos.Y);
    }

    public static int SetDir(LuaState L) => Act(L, static (L, c) =>
    {
        float x = L.ToFloat(2), y = L.ToFloat(3);
        float l = MathF.Sqrt(x * x + y * y);
        // Written as a negation so that NaN is turned away along with zero; both leave the old
        // direction in place.
        if (!(l > 0f)) return;
        // Stores a unit vector: (3, 4) has length 5 and gives (0.6, 0.8). A length above zero but
        // not above 0.00001 clears the direction instead of being divided by.
        c.Dir = l > 0.00001f ? new Vector3(x / l, y / l, 0) : Vector3.Zero;
    });

    public static int GetDir(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // Unlike GetPos, a released character still gives two numbers, the unit direction along X.
        return c == null ? PushPoint(L, 1, 0) : PushPoint(L, c.Dir.X, c.Dir.Y);
    }

    public static int SetMoveSpeed(LuaState L) => Act(L, static (L, c) => c.MoveSpeed = L.ToFloat(2));

    public static int SetScale(LuaState L) => Act(L, static (L, c) => c.SetScaleImmediate(L.ToFloat(2)));

    public static int SetUpdateScale(LuaState L) => Act(L, static (L, c) => c.SetUpdateScale(L.ToFloat(2)));

    public static int SetMovable(LuaState L) => Act(L, static (L, c) => c.Movable = L.ToBoolean(2));

    public static int IsMoving(LuaState L) => Ask(L, static c => c.IsMoving());

    public static int IsIdle(LuaState L) => Ask(L, static c => c.IsIdle());

    public static int IsAIIdle(LuaState L) => Ask(L, static c => c.IsAIIdle());

    public static int StopMove(LuaState L) => Act(L, static (_, c) => c.StopMove());

    /// <summary>
    /// Gives 0 both for a released character and for one without an animation component.
    /// </summary>
    public static int GetAnimationLength(LuaState L) =>
        AskNumber(L, static (L, c) => c.characterAnimation?.GetAnimationTime(L.ToString(2)) ?? 0f);

    public static int PushNormalMoveEvent(LuaState L) => Act(L, static (L, c) =>
        c.MoveTo(new Vector3(L.ToFloat(2), L.ToFloat(3), 0), L.ToFloat(4), L.ToInt(5)));

    public static int PushDirMoveEvent(LuaState L) => Act(L, static (L, c) =>
        c.MoveDirTo(L.ToFloat(2), L.ToFloat(3), L.ToFloat(4), L.ToFloat(5), L.ToFloat(6), L.ToFloat(7)));

    public static int PushHurtEvent(LuaState L) => Act(L, static (L, c) =>
    {
        // The event is taken from the hurt pool and filled completely before PushEvent hands it
        // over. Attacker and target ids both come from the script; the target is not derived from
        // the character called on.
        var e = CharacterEventManager.poolHurt.NewEvent();
        e.AttackerID = L.ToUInt(2);
        e.TargetID = L.ToUInt(3);
        e.HurtValue = L.ToInt(4);
        e.HurtType = L.ToInt(5);
        // Read as a 64-bit value, unlike the 32-bit hurt value above.
        e.CurHP = L.ToInt64Arg(6);
        e.MovePosX = L.ToFloat(7);
        e.MovePosY = L.ToFloat(8);
        e.HitPoint = new Vector2(L.ToFloat(9), L.ToFloat(10));
        e.ShowHurtEffect = L.ToBoolean(11);
        e.EffectID = L.ToInt(12);
        e.HPIndex = L.ToInt(13);
        e.ForceAction = L.ToBoolean(14);
        c.PushEvent(e);
    });

    /// <summary>
    /// Resolves the object itself because Ask passes its query no Lua state, and this one needs
    /// argument 2.
    /// </summary>
    public static int PushDeadEvent(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        return L.PushResult(c != null && c.PushDeadEvent(L.ToUInt(2)));
    }

    /// <summary>
    /// Arguments 2 to 14 map to the parameters strictly by position, so inserting one shifts all
    /// that follow in every calling script.
    /// </summary>
    public static int RefreshMonsterParams(LuaState L) => Act(L, static (L, c) =>
        c.RefreshMonsterParams(L.ToInt(2), L.ToInt(3), L.ToNumber(4), L.ToFloat(5), L.ToInt(6), L.ToFloat(7), L.ToBoolean(8),
            L.ToFloat(9), L.ToFloat(10), L.ToFloat(11), L.ToFloat(12), L.ToString(13), L.ToBoolean(14)));

    public static int Stay(LuaState L) => Act(L, static (L, c) => c.Stay(L.ToNumber(2), L.ToFloat(3)));

    public static int AddBezier(LuaState L) => Act(L, static (L, c) =>
        c.AddBezier(L.ToFloat(2), L.ToFloat(3), L.ToFloat(4), L.ToFloat(5), L.ToFloat(6), L.ToFloat(7), L.ToFloat(8), L.ToFloat(9), L.ToFloat(10)));

    public static int AddVertex(LuaState L) => Act(L, static (L, c) => c.AddVertex(L.ToInt(2), L.ToFloat(3), L.ToFloat(4)));

    /// <summary>
    /// The character supplies its own id and position; the 0 and false in the middle are fixed and
    /// not open to scripts.
    /// </summary>
    public static int PlayEffect(LuaState L) => AskNumber(L, static (L, c) =>
        ZTEffectManager.Instance.PlayEffect(L.ToInt(2), c.Id, L.ToUInt(3), c.Pos, L.ToFloat(4), 0f, false, L.ToFloat(5), L.ToBoolean(6)));

    /// <summary>
    /// Puts the effect on the circle of radius Range around the centre, on the side facing the
    /// point in arguments 4 and 5, however far away that point is. With centre (10, 10), Range 2
    /// and point (13, 14), the distance is 5, the direction (0.6, 0.8) and the effect lands at
    /// (11.2, 11.6).
    /// </summary>
    public static int PlayHurtEffect(LuaState L) => AskNumber(L, static (L, c) =>
    {
        var centre = c.GetCenterPos();
        float dx = L.ToFloat(4) - centre.X, dy = L.ToFloat(5) - centre.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // A point practically on the centre has no usable direction; the zero vector avoids the
        // division and puts the effect at the centre.
        var v = d > 0.00001f ? new Vector2(dx / d, dy / d) : Vector2.Zero;
        var at = new Vector3(centre.X + v.X * c.Range, centre.Y + v.Y * c.Range, 0);
        return ZTEffectManager.Instance.PlayHurtEffect(L.ToInt(2), c.Id, L.ToUInt(3), at);
    });

    /// <summary>The speed is cut to a whole number before the animation is set.</summary>
    public static int PlayAnimation(LuaState L) => Act(L, static (L, c) =>
        c.characterAnimation?.PlayAnimation(L.ToString(2), L.ToBoolean(3), (float)Math.Truncate(L.ToNumber(4))));

    public static int StopAnimation(LuaState L) => Act(L, static (_, c) => c.characterAnimation?.StopAnimation());

    public static int SetWeaponEffect(LuaState L) => Act(L, static (L, c) => c.SetWeaponEffect(L.ToInt(2)));

    public static int HasEvent(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // The comparison with true turns a released character or a missing event list into false.
        // The cast does not check that the number is a defined event type.
        return L.PushResult(c?.characterEvents?.HasEvent((GameEventBase.EEventType)L.ToInt(2)) == true);
    }

    public static int SetNameHeight(LuaState L) => Act(L, static (L, c) => c.NameHeight = L.ToFloat(2));

    public static int SetOffsetHeight(LuaState L) => Act(L, static (L, c) => c.OffsetHeight = L.ToFloat(2));

    public static int SetRange(LuaState L) => Act(L, static (L, c) => c.Range = L.ToFloat(2));

    public static int SetWeaponFile(LuaState L) => Act(L, static (L, c) =>
    {
        string weapon = L.ToString(2) ?? string.Empty, sub = L.ToString(3) ?? string.Empty;
        // Sets both names together, so no change is left pending between them; ChangeWeapon below
        // sets only the second. An omitted sub weapon reads as empty and so clears the current
        // one.
        if (weapon != c.WeaponFile) c.WeaponFile = c.Change2WeaponFile = weapon;
        if (sub != c.SubWeaponFile) c.SubWeaponFile = sub;
    });

    public static int ChangeWeapon(LuaState L) => Act(L, static (L, c) =>
    {
        string weapon = L.ToString(2) ?? string.Empty;
        // Compares with the current weapon, not the requested one, so a repeated request goes
        // through for as long as WeaponFile still differs.
        if (weapon == c.WeaponFile) return;
        // Must be set before the call, which takes no argument.
        c.Change2WeaponFile = weapon;
        c.ChangeWeapon();
    });

    /// <summary>
    /// Not a static lambda like its neighbours: Ask passes only the character, so the Lua state is
    /// captured to read the name.
    /// </summary>
    public static int IsPlayingAnimation(LuaState L) => Ask(L, c => c.characterAnimation?.IsPlaying(L.ToString(2)) == true);

    public static int SetModelVisible(LuaState L) => Act(L, static (L, c) => c.CharacterObject?.SetActive(L.ToBoolean(2)));

    /// <summary>Acts on the main character whatever object it is called on.</summary>
    public static int SetJoystickActive(LuaState L)
    {
        // The object at index 1 is never resolved, but it still takes its place, so the flag is
        // argument 2.
        CharacterMain.Instance.SetJoystickActive(L.ToBoolean(2));
        return 0;
    }

    public static int PlaySound(LuaState L) => Act(L, static (L, c) => c.PlaySound(L.ToString(2)));

    /// <summary>A released character gives no value at all.</summary>
    public static int IsLoaded(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // With no result an assignment in the script reads nil, which can be told from the false
        // of a character still loading.
        return c == null ? 0 : L.PushResult(c.IsLoaded());
    }

    public static int SetRotateSpeed(LuaState L) => Act(L, static (L, c) =>
    {
        c.RotateSpeed = L.ToFloat(2);
        c.SetRotateSpeed();
    });

    public static int SetAttack(LuaState L) => Act(L, static (L, c) => c.SetAttack(L.ToBoolean(2)));

    public static int SetFastEffectShow(LuaState L) => Act(L, static (L, c) => c.SetFastEffectShow(L.ToBoolean(2)));

    public static int SetAuto(LuaState L) => Act(L, static (L, c) => c.SetAutoAttack(L.ToBoolean(2)));

    public static int GetNextPos(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        if (c == null)
        {
            // Same shape as GetPos: a single nil when released, otherwise X and Y.
            L.PushNil();
            return 1;
        }
        var p = c.GetNextPoint();
        return PushPoint(L, p.X, p.Y);
    }

    /// <summary>
    /// Reports the type only while a move state exists and is unfinished. A finished move, no move
    /// state, no state list and a released character all give 0.
    /// </summary>
    public static int CS_GetMoveType(LuaState L) => AskNumber(L, static (_, c) =>
        c.characterStates?.GetState(CharacterStateBase.EStateType.EStateType_Move) is CharacterStateMove { Finished: false } move
            ? (int)move.MoveType : 0);

    public static int AddPoints(LuaState L) => Act(L, static (L, c) =>
    {
        // Arguments 2 to 9 form four X, Y pairs and 10 is a single number. For any character that
        // is not a monster the call does nothing and raises no error.
        if (c is CharacterMonster monster)
        {
            monster.AddPoints(new(L.ToFloat(2), L.ToFloat(3)), new(L.ToFloat(4), L.ToFloat(5)), new(L.ToFloat(6), L.ToFloat(7)),
                new(L.ToFloat(8), L.ToFloat(9)), L.ToFloat(10));
        }
    });

    /// <summary>
    /// Takes effect on players only; for other characters the cast gives null and the call is
    /// skipped.
    /// </summary>
    public static int SetCharacterLayer(LuaState L) => Act(L, static (L, c) => (c as CharacterPlayer)?.SetCharacterLayer(L.ToInt(2)));

    /// <summary>The arrays are read before the object is resolved; a missing array reads as empty.</summary>
    public static int SetEffectLayer(LuaState L)
    {
        int[] orders = L.ToIntArray(3);
        // Nil entries become empty strings, so the path array keeps its length and its positions.
        string[] paths = Array.ConvertAll(L.ToStringArray(4), p => p ?? string.Empty);
        if (!s_class.TryGetSelf(L, out var c)) return s_class.WrongSelf(L);
        // The character only decides whether the call is made; nothing of it is passed on.
        if (c != null) ZTEffectManager.Instance.SetEffectLayer(L.ToInt(2), orders, paths);
        return 0;
    }
}
