/*
 * Checks that two calls to DemoWorkFolder give different paths, and that the first lies under the
 * temp folder without being created.
 */
namespace VarnokFramework.Tests.Net;

public sealed class DevServerTests
{
    [Fact]
    public void EachDemoRunBuildsInAFolderOfItsOwn()
    {
        string first = DevServer.Program.DemoWorkFolder();
        string second = DevServer.Program.DemoWorkFolder();

        Assert.NotEqual(first, second);
        Assert.StartsWith(Path.GetTempPath(), first, StringComparison.Ordinal);
        Assert.False(Directory.Exists(first));
    }
}
