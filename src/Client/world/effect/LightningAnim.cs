using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>
/// Stretches a beam mesh (its length along local z) between two points or two transforms, keeps it
/// there while they move, puts the end balls on the ends, tiles the texture along the beam and
/// flips through the frames stacked in the texture to animate the lightning.
/// </summary>
public sealed class LightningAnim : Behaviour
{
    private const float MovedEpsilon = 9.99999944e-11f;

    /// <summary>Beam length in world units per texture repeat.</summary>
    public float pxRatio = 1f;

    /// <summary>Frames stacked vertically in the texture.</summary>
    public int vCount = 5;

    /// <summary>Frames per second.</summary>
    public float vAnimSpeed = 30f;

    public MeshRenderer? render;
    public Transform? mLightBallFrom;
    public Transform? mLightBallTo;

    private Material? m_material;
    private float m_animOffset;
    private float m_animTime;
    private float m_subV;
    private int m_vIndex;
    private Vector3 m_fromPoint;
    private Vector3 m_toPoint;
    private Transform? m_fromTrans;
    private Transform? m_toTrans;
    private bool m_posDirty;

    public Vector3 FromPoint => m_fromPoint;

    public Vector3 ToPoint => m_toPoint;

    public int FrameIndex => m_vIndex;

    protected override void Awake() => Prepare();

    /// <summary>Takes the settings and the renderer's own material; a renderer without a mesh gets the beam strip.</summary>
    private void Prepare()
    {
        if (m_material != null)
            return;
        render ??= SceneObject.GetComponent<MeshRenderer>();
        m_subV = vCount > 0 ? 1f / vCount : 1f;
        m_animOffset = vAnimSpeed > 0f ? 1f / vAnimSpeed : float.PositiveInfinity;
        if (render == null)
            return;
        render.Mesh ??= Mesh.Beam();
        m_material = render.OwnMaterial();
    }

    public void SetPosition(Transform? from, Transform? to)
    {
        m_fromTrans = from;
        m_toTrans = to;
        if (from != null) m_fromPoint = from.Position;
        if (to != null) m_toPoint = to.Position;
        SetLightningPos();
    }

    public void SetPosition(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        m_fromPoint = new Vector3(x1, y1, z1);
        m_toPoint = new Vector3(x2, y2, z2);
        SetLightningPos();
    }

    private void SetLightningPos()
    {
        Prepare();
        m_posDirty = false;
        float d = Vector3.Distance(m_fromPoint, m_toPoint);
        Transform.LocalScale = new Vector3(1f, 1f, d);
        Transform.Position = m_fromPoint;
        Transform.LookAt(m_toPoint);
        if (mLightBallFrom != null) mLightBallFrom.Position = m_fromPoint;
        if (mLightBallTo != null) mLightBallTo.Position = m_toPoint;
        if (m_material != null)
            m_material.MainTextureScale = new Vector2(pxRatio != 0f ? d / pxRatio : 0f, m_subV);
    }

    protected override void Update()
    {
        Follow(m_fromTrans, ref m_fromPoint);
        Follow(m_toTrans, ref m_toPoint);
        if (m_posDirty)
            SetLightningPos();
        Animate(World.Clock.Delta);
    }

    private void Follow(Transform? trans, ref Vector3 point)
    {
        if (trans == null || trans.IsDestroyed)
            return;
        Vector3 now = trans.Position;
        if (Vector3.DistanceSquared(now, point) >= MovedEpsilon)
        {
            point = now;
            m_posDirty = true;
        }
    }

    /// <summary>Advances the frames; the time over a frame's length carries into the next, so the rate does not hang on the frame length.</summary>
    private void Animate(float delta)
    {
        m_animTime += delta;
        if (!(m_animTime >= m_animOffset) || vCount <= 0)
            return;
        while (m_animTime >= m_animOffset)
        {
            m_animTime -= m_animOffset;
            m_vIndex = (m_vIndex + 1) % vCount;
        }
        if (m_material != null)
            m_material.MainTextureOffset = new Vector2(0f, m_subV * m_vIndex);
    }
}
