namespace Zantor.Client.UI;

/// <summary>Hidden while any of the listed dialogs is shown; it counts again each time it is enabled.</summary>
public sealed class UIFXActive : UIFXDialogDriven<UIFXActive>
{
    public string[]? m_hideByUI;

    protected override string[]? Names => m_hideByUI;

    protected override bool ActiveAt(int count) => count == 0;

    protected override void OnEnable() => checkShowCount();
}
