using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class CharacterManager : ZTSingleton<CharacterManager>
{
    /// <summary>Whether the main character's hit check runs; the scripts switch it.</summary>
    public bool IsCheckCollision { get; set; }

    /// <summary>Seconds between hit checks.</summary>
    public float CollisionInterval { get; set; } = 0.2f;

    /// <summary>Whether one check may hit several monsters.</summary>
    public bool IsMultiple { get; set; }

    /// <summary>The most monsters one check may hit.</summary>
    public int MaxHitCount { get; set; } = 5;

    public void Init() { }

    public void Update() { }

    public void FixedUpdate() { }

    public void LateUpdate() { }
}
