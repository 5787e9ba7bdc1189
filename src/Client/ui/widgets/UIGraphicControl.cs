/*
 * Compares the shared graphics level with the component's own and sets each listed object, state
 * animator and clip player to match. The pass runs by itself once, at start; after a later change
 * of the shared level, Refresh has to be called on each component that should follow it.
 */
using Zantor.Platform.Animation;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Switches objects and animations off while the graphics quality is below the component's level.</summary>
public class UIGraphicControl : Behaviour
{
    public static EUIGraphicLevel SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
    public EUIGraphicLevel SelfGraphicLevel = EUIGraphicLevel.Level_Low;
    public List<SceneObject> deactiveObjects = new();
    public List<StateAnimator> disableAnimators = new();
    public List<ClipPlayer> disableAnimations = new();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        // Equal levels count as on. The pass works both ways, so a listed entry that is off for
        // another reason is switched on too.
        bool on = SystemGraphicLevel >= SelfGraphicLevel;
        foreach (var o in deactiveObjects)
        {
            if (o is { IsDestroyed: false } && o.ActiveSelf != on)
            {
                o.SetActive(on);
            }
        }

        foreach (var a in disableAnimators)
        {
            if (a is { IsDestroyed: false } && a.Enabled != on)
            {
                a.Enabled = on;
            }
        }

        foreach (var a in disableAnimations)
        {
            if (a is { IsDestroyed: false } && a.Enabled != on)
            {
                a.Enabled = on;
            }
        }
    }
}
