using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Audio;

/// <summary>The ears of the scene: sounds are placed left or right of the object carrying it.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? m_System;

    /// <summary>World units of horizontal offset at which a sound is heard fully on one side.</summary>
    public float PanDistance { get; set; } = 10f;

    protected override void OnEnable()
    {
        m_System = Engine.Of(World).Audio;
        m_System.Add(this);
    }

    protected override void OnDisable() => m_System?.Remove(this);
}
