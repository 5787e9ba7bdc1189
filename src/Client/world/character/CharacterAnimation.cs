/*
 * Translates a character's requests into settings on the rig and renderer found under its model.
 * SetAnimation binds to a loaded model and must run before anything can play; until then, and
 * again after Reset, play requests are ignored. Requests by name and by type both end in the same
 * string-based PlayAnimation, which checks that the rig knows the name. A hurt animation raises
 * the flash, and the rig's end event brings back running and clears it.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rig;

namespace Zantor.Client.World;

/// <summary>
/// The thin layer through which a character drives its model's rig: which named animation plays,
/// whether it loops and how fast, the white hurt flash ("_FillPhase" on the model's renderer), the
/// length of an animation and the world point of a point of the rig.
/// </summary>
public sealed class CharacterAnimation
{
    public enum AnimationType
    {
        Min = 0,
        Run = 1,
        Hurt = 2,
        Dead = 3,
        Attack = 4,
        Max = 5,
    }

    public const string RunName = "run";
    public const string HurtName = "hit";
    public const string DeadName = "die";
    public const string AttackName = "atk";

    public const float FlashPhase = 0.5f;

    private readonly Dictionary<int, string> m_dicAnimationName = new();
    /// <summary>
    /// Set once in the constructor and cleared by Release. SetAnimation does not restore it, so a
    /// released wrapper never counts as prepared again.
    /// </summary>
    private Character? m_Character;
    private RigPlayer? m_Animation;
    private RigRenderer? m_MeshRenderer;
    private MaterialPropertyBlock? block;
    private readonly int fillAlpha = ShaderProperty.ToId("_FillPhase");
    /// <summary>
    /// True exactly while the end handler is attached to m_Animation. It prevents a double
    /// subscription, which would run the handler twice for each end.
    /// </summary>
    private bool isAddEnd;
    private readonly Action<string> m_OnAnimationEnd;

    public CharacterAnimation(Character character)
    {
        m_Character = character;
        m_OnAnimationEnd = OnAnimationEnd;
        FillNames();
    }

    private void FillNames()
    {
        // Keys 0 to 4 cover Min to Attack. Max (5) has no entry, which is how the type-indexed
        // methods recognise it as invalid and log an error.
        for (int i = 0; i <= 4; i++) m_dicAnimationName[i] = string.Empty;
    }

    public RigPlayer? AnimationComp => m_Animation;

    public RigRenderer? MeshRenderer => m_MeshRenderer;

    /// <summary>The flash value this wrapper last gave the renderer (0 when none).</summary>
    public float FillPhase => block?.GetFloat(fillAlpha) ?? 0f;

    public void SetAnimation(Character character)
    {
        // Must come first, while m_Animation still points at the old rig; once the field is
        // overwritten, the handler could no longer be detached from it.
        Unsubscribe();
        var model = character.CharacterObject;
        m_Animation = model?.GetComponentInChildren<RigPlayer>();
        m_MeshRenderer = model?.GetComponentInChildren<RigRenderer>();
        block = new MaterialPropertyBlock();
        // A new model starts without a flash, even if the previous one was replaced in the middle
        // of a hit.
        block.SetFloat(fillAlpha, 0f);
        m_MeshRenderer?.SetPropertyBlock(block);
        FillNames();
        // Every character hears the end of "hit", not only monsters: otherwise a player's flash and hit
        // pose would stay until it dies.
        if (m_Animation != null && !isAddEnd)
        {
            m_Animation.AnimationEnded += m_OnAnimationEnd;
            isAddEnd = true;
        }
    }

    private bool IsPrepared() => m_Animation != null && m_Character?.CharacterObject != null;

    public void Update() { }

    private void Unsubscribe()
    {
        if (isAddEnd && m_Animation != null) m_Animation.AnimationEnded -= m_OnAnimationEnd;
        isAddEnd = false;
    }

    public void Reset()
    {
        Unsubscribe();
        m_Animation = null;
        m_MeshRenderer = null;
    }

    public void Release()
    {
        Reset();
        m_Character = null;
    }

    private void OnAnimationEnd(string name)
    {
        // The second test ignores an end of "hit" that arrives when something else is already set,
        // so a dying character is not sent back to running.
        if (name != HurtName || !IsPlaying(HurtName)) return;
        PlayRunnig();
        ResetColor();
    }

    public void PlayAnimation(string? name, bool isLoop, float speed)
    {
        // Requests for a name the rig lacks are dropped without a log, and the current animation
        // goes on.
        if (!IsPrepared() || string.IsNullOrEmpty(name) || !m_Animation!.HasAnimation(name)) return;
        m_Animation.Loop = isLoop;
        m_Animation.TimeScale = speed;
        m_Animation.AnimationName = name;
    }

    /// <summary>
    /// Derives looping from the name: "run" and "atk" repeat, any other name plays once.
    /// </summary>
    public void PlayAnimation(string? name, float speed) => PlayAnimation(name, IsLoopName(name), speed);

    public void PlayRunnig() => PlayAnimation(RunName, true, 1f);

    public void PlayAttack() => PlayAnimation(AttackName, true, 1f);

    public void PlayDying()
    {
        PlayAnimation(DeadName, false, 1f);
        // Once "die" has replaced "hit", the end handler no longer clears the flash, so it is
        // cleared here.
        ResetColor();
    }

    public void PlayHurt(bool isFast)
    {
        SetFill(FlashPhase);
        // The fast form plays at double speed, which halves the time until the end event clears
        // the flash.
        PlayAnimation(HurtName, false, isFast ? 2f : 1f);
    }

    public void ResetColor() => SetFill(0f);

    private void SetFill(float value)
    {
        // There is no block before the first SetAnimation. After Reset the block remains but the
        // renderer is gone, so only the stored value changes.
        if (block == null) return;
        block.SetFloat(fillAlpha, value);
        m_MeshRenderer?.SetPropertyBlock(block);
    }

    public bool IsPlaying(string? action) =>
        m_Animation != null && !string.IsNullOrEmpty(action) && m_Animation.AnimationName == action;

    public bool IsHurting() => IsPlaying(HurtName);

    public bool IsDying() => IsPlaying(DeadName);

    public bool IsRunning() => IsPlaying(RunName);

    /// <summary>
    /// Unlike IsLoopName, this also needs a model: "run" gives false while none is bound.
    /// </summary>
    public bool IsLoop(string? name) => IsPrepared() && IsLoopName(name);

    private static bool IsLoopName(string? name) => name is RunName or AttackName;

    public bool HasAnimation(string? name) => !string.IsNullOrEmpty(name) && m_Animation != null && m_Animation.HasAnimation(name);

    public void StopAnimation()
    {
        // With an empty name set, IsPlaying answers false for every name.
        if (m_Animation != null) m_Animation.AnimationName = string.Empty;
    }

    public float GetAnimationTime(string? name) => IsPrepared() ? m_Animation!.GetDuration(name) : 0f;

    /// <summary>
    /// Without a rig the input comes back unchanged with z 0, so the result is then not a world
    /// position.
    /// </summary>
    public Vector3 TransformPoint(float x, float y) => m_Animation?.TransformPoint(x, y) ?? new Vector3(x, y, 0f);

    // ---- the type-indexed forms ----

    private static string NameOf(AnimationType type) => type switch
    {
        AnimationType.Run => RunName,
        AnimationType.Hurt => HurtName,
        AnimationType.Dead => DeadName,
        AnimationType.Attack => AttackName,
        _ => string.Empty,
    };

    /// <summary>
    /// Records the name under its type before playing, which StopAnimation by type relies on. Min
    /// has an entry but maps to an empty name, so it logs nothing and plays nothing.
    /// </summary>
    public void PlayAnimation(AnimationType type, bool isLoop, float speed)
    {
        if (!m_dicAnimationName.TryGetValue((int)type, out var stored))
        {
            ZTLogManager.Instance.LogError(" PlayAnimation animType : {0} not found", type);
            return;
        }
        string name = NameOf(type);
        if (stored != name) m_dicAnimationName[(int)type] = name;
        PlayAnimation(name, isLoop, speed);
    }

    public void SetAnimationSpeed(AnimationType type, float speed)
    {
        if (!m_dicAnimationName.ContainsKey((int)type))
        {
            ZTLogManager.Instance.LogError("SetAnimationSpeed animType : {0} not found", type);
            return;
        }
        string name = NameOf(type);
        if (name.Length > 0) SetAnimationSpeed(name, speed);
    }

    public void StopAnimation(AnimationType type)
    {
        if (!m_dicAnimationName.TryGetValue((int)type, out var stored))
        {
            ZTLogManager.Instance.LogError("StopAnimation animType : {0} not found", type);
            return;
        }
        // The stored name is non-empty only if this type was requested through the type-indexed
        // PlayAnimation since the last SetAnimation; otherwise the call does nothing.
        if (stored.Length > 0) StopAnimation();
    }

    /// <summary>
    /// Also switches the rig to the named animation. Unlike PlayAnimation, it does not check that
    /// the rig has the name, and it leaves the loop setting as it was.
    /// </summary>
    public void SetAnimationSpeed(string name, float speed)
    {
        if (m_Animation == null) return;
        m_Animation.AnimationName = name;
        m_Animation.TimeScale = speed;
    }

    public bool IsPlaying(AnimationType type) => IsPlaying(NameOf(type));
}
