using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: the calls the main loop and the input make.
public sealed class CharacterManager : ZTSingleton<CharacterManager>
{
    /// <summary>The main character's hit check runs; the scripts switch it.</summary>
    public bool IsCheckCollision;

    public void Init() { }

    public void Update() { }

    public void FixedUpdate() { }

    public void LateUpdate() { }

    public CharacterMain? GetMainCharacter()
    {
        ZTNotBuilt.Report("CharacterManager.GetMainCharacter");
        return null;
    }
}
