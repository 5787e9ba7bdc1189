/*
 * Checks that GetMultipleBundlePath hands back the very same string instance, with slashes and
 * letter case untouched, even when empty.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;

namespace Zantor.Client.Tests.Core;

public sealed class LanguageHookTests : ClientTest
{
    [Theory]
    [InlineData("")]
    [InlineData("ui/ui.bundle")]
    [InlineData("pruxconfig\\Effect.XML")]
    public void Paths_come_back_unchanged(string path)
    {
        Assert.Same(path, ZTUILanguage.Instance.GetMultipleBundlePath(path));
    }
}
