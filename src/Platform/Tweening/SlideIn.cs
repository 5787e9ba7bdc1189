using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tweening;

/// <summary>
/// Slides a UI element into its authored place when it starts: from <see cref="Offset"/> beside
/// it, over <see cref="Duration"/> seconds of game time along <see cref="Ease"/>. It moves the
/// anchored position, so the element stays in place if its parent is resized meanwhile.
/// </summary>
public sealed class SlideIn : Behaviour
{
    private Tween? m_Tween;

    public Vector2 Offset { get; set; } = new(-400, 0);

    public float Duration { get; set; } = 0.6f;

    public Ease Ease { get; set; } = Ease.OutCubic;

    public bool IsSliding => m_Tween is { IsActive: true };

    protected override void Start()
    {
        if (Transform is not UIRect rect || !Engine.HasCurrent)
        {
            return;
        }

        var place = rect.AnchoredPosition;
        var from = place + Offset;
        rect.AnchoredPosition = from;
        m_Tween = TweenSystem.Install(Engine.Current).Float(SceneObject, 0, 1, Duration, t => rect.AnchoredPosition = Vector2.Lerp(from, place, t), ease: Ease);
    }
}
