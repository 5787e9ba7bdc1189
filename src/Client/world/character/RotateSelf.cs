/*
 * Turns the model each frame by Speed times the frame's time, so the rate does not depend on frame
 * length. Effect visibility is applied at Start and again on each SetEffectShow call.
 */
using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>Spins a weapon model about an axis, and shows one of its effect objects.</summary>
public sealed class RotateSelf : Behaviour
{
    public Vector3 RotateAxis = Vector3.UnitZ;
    public float Speed;
    public Space RelativeTo = Space.Local;
    public SceneObject?[]? effect;
    public bool showEffect;
    public int showIndex;
    private Transform? m_Transform;

    protected override void Start()
    {
        m_Transform = Transform;
        ApplyEffectShow();
    }

    protected override void Update()
    {
        (m_Transform ?? Transform).Rotate(RotateAxis, Speed * World.Clock.Delta, RelativeTo);
    }

    public void SetEffectShow(bool isShow, int index)
    {
        showEffect = isShow;
        showIndex = index;
        ApplyEffectShow();
    }

    private void ApplyEffectShow()
    {
        if (effect == null) return;
        // Exactly one index can match: with three effects and showIndex 1, only the second is
        // shown. An index outside the array hides them all.
        for (int i = 0; i < effect.Length; i++)
            effect[i]?.SetActive(showEffect && i == showIndex);
    }
}
