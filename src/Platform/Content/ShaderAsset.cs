namespace Zantor.Platform.Content;

/// <summary>A shader known by name; the drawing backend decides how a name is drawn.</summary>
public sealed class ShaderAsset : Asset
{
    public ShaderAsset(string name) : base(name)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("a shader needs a name", nameof(name));
    }

    public override long MemorySize => 64 + Name.Length * 2;
}
