using System.Runtime.CompilerServices;
using Zantor.Platform.Content;

namespace Zantor.Client.World;

/// <summary>Scenes and prefabs in bundles name the game world's components; they are known before any bundle is read.</summary>
internal static class ZTWorldComponentTypes
{
#pragma warning disable CA2255 // registering with the platform's registry when the client loads is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ComponentTypeRegistry.Register<ZTAudio>();
}
