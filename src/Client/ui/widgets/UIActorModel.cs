using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: a character model shown in the UI. Its members report once that they are not built yet.</summary>
public sealed class UIActorModel : Behaviour
{
    public void SetActorModel(string model, string mainWeapon, string subWeapon) => ZTNotBuilt.Report("UIActorModel.SetActorModel");

    public void ChangeWeapon(string mainWeapon) => ZTNotBuilt.Report("UIActorModel.ChangeWeapon");

    public void SetRotateSpeed(float speed) => ZTNotBuilt.Report("UIActorModel.SetRotateSpeed");
}
