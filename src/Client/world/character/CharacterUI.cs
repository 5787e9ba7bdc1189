namespace Zantor.Client.World;

/// <summary>The character a UI model view shows; the view places the model itself.</summary>
public sealed class CharacterUI : Character
{
    public CharacterUI() => Type = ECharacterType.UI;

    public override void UpdatePosAndFace(bool force) { }
}
