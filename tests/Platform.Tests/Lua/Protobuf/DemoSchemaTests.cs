namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>The demo ships its schema compiled; the compiled bytes must stay what its source compiles to.</summary>
public sealed class DemoSchemaTests
{
    private static string DemoSchemaFolder() => Path.Combine(RepositoryFolders.DemoConfig, "pb");

    [Fact]
    public void The_committed_descriptor_set_is_the_compiled_demo_schema()
    {
        string folder = DemoSchemaFolder();

        Assert.Equal(Protoc.DescriptorSetIn(folder, "demo.proto"), File.ReadAllBytes(Path.Combine(folder, "demo.pb")));
    }
}
