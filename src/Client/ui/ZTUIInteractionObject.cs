using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Base of the event relays: the UI object of the same scene object; without one the relay removes itself.</summary>
public abstract class ZTUIInteractionObject : Behaviour
{
    public ZTUIObject? uiobject;

    protected override void Awake()
    {
        uiobject ??= GetComponent<ZTUIObject>();
        if (uiobject == null) SceneObject.World.Destroy(this);
    }

    protected void Relay(EventTriggerType type, object? data) => uiobject?.Execute((int)type, [data]);
}
