using System.Numerics;
using Zantor.Platform.Rig;

namespace Zantor.Client.World;

/// <summary>Another player's character: it loads its weapons and keeps the sorting order the scripts give it.</summary>
public class CharacterPlayer : Character
{
    public const int None = -100000;

    public int _layer = None;
    protected RigRenderer? _sk;

    public CharacterPlayer() => Type = ECharacterType.Player;

    public int SortingLayer => _layer;

    /// <summary>The depth the character stands at once its model exists.</summary>
    protected virtual float ModelDepth => -40f;

    public override void OnObjectLoad()
    {
        DefaultZ = ModelDepth;
        base.OnObjectLoad();
        LoadWeapon();
    }

    public void SetCharacterLayer(int layer) => _layer = layer;

    public override void Update()
    {
        base.Update();
        if (CharacterObject == null) return;
        _sk ??= characterAnimation?.MeshRenderer;
        if (_sk != null) _sk.SortingOrder = _layer;
    }

    public override void MoveTo(Vector3 pos, float speed, int moveType)
    {
        if (moveType == (int)EMoveType.AutoAttack) StopMove();
        var e = CharacterEventManager.poolMove.NewEvent();
        e.Speed = speed;
        e.TargetPos = pos;
        e.MoveType = (EMoveType)moveType;
        PushEvent(e);
    }

    public override void ResetModel()
    {
        base.ResetModel();
        // The renderer went with the model; the next model brings its own.
        _sk = null;
    }

    protected override void ResetLife()
    {
        base.ResetLife();
        _layer = None;
    }
}
