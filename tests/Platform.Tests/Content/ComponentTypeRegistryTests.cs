/*
 * Checks how component classes enter the static name table: a whole assembly joins under its class
 * names, and a type added by hand takes the name it is given.
 */
using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Content;

public sealed class AutoJoinedPart : Component { }

public abstract class AbstractPart : Component { }

public sealed class ComponentTypeRegistryTests
{
    public sealed class PartWithoutDefaultConstructor(int size) : Component
    {
        public int Size { get; } = size;
    }

    [Fact]
    public void An_assembly_joins_with_its_concrete_components_by_class_name()
    {
        ComponentTypeRegistry.RegisterComponentsOf(typeof(ComponentTypeRegistryTests).Assembly);

        Assert.Equal(typeof(AutoJoinedPart), ComponentTypeRegistry.Resolve("AutoJoinedPart"));
        Assert.Null(ComponentTypeRegistry.Resolve("AbstractPart"));
        // The sole constructor of this component needs a size, so the scan passes it over.
        Assert.Null(ComponentTypeRegistry.Resolve("PartWithoutDefaultConstructor"));
        // Scanning the test assembly does not bring in the platform's own Transform.
        Assert.Null(ComponentTypeRegistry.Resolve("Transform"));
    }

    [Fact]
    public void A_type_registered_by_hand_takes_the_name()
    {
        ComponentTypeRegistry.RegisterComponentsOf(typeof(ComponentTypeRegistryTests).Assembly);
        ComponentTypeRegistry.Register<AutoJoinedPart>("Renamed");
        Assert.Equal(typeof(AutoJoinedPart), ComponentTypeRegistry.Resolve("Renamed"));
        Assert.True(ComponentTypeRegistry.Unregister("Renamed"));
        Assert.False(ComponentTypeRegistry.IsRegistered("Renamed"));
        // A scan skips an abstract class quietly, but registering one by hand throws.
        Assert.Throws<ArgumentException>(() => ComponentTypeRegistry.Register(typeof(AbstractPart)));
    }
}
