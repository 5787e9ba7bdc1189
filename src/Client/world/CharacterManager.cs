using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class CharacterManager : ZTSingleton<CharacterManager>
{
    public void Init() { }

    public void Update() { }

    public void FixedUpdate() { }

    public void LateUpdate() { }
}
