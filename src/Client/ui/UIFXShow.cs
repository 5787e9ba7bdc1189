namespace Zantor.Client.UI;

/// <summary>Shown only while one of the listed dialogs is shown.</summary>
public sealed class UIFXShow : UIFXDialogDriven<UIFXShow>
{
    public string[]? m_ShowByUI;

    protected override string[]? Names => m_ShowByUI;

    protected override bool ActiveAt(int count) => count > 0;
}
