using System.Runtime.CompilerServices;
using Zantor.Platform.Content;

namespace Zantor.Platform.Audio;

/// <summary>Prefabs in bundles name the audio components; they are known before any bundle is read.</summary>
internal static class AudioComponentTypes
{
#pragma warning disable CA2255 // registering with the platform's own registry when the platform loads is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentTypeRegistry.Register<AudioSource>();
        ComponentTypeRegistry.Register<AudioListener>();
    }
}
