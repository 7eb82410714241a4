/*
 * Checks that the archive export path is built from the current host's packaged assets folder, and
 * that PathHelper cuts this path off again, leaving the archive name "ui/a".
 */
using Nonogram.Testing;
using VarnokFramework.Config;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

public sealed class ProjectPathConfigTests
{
    [Fact]
    public void The_export_path_follows_the_packaged_assets_folder_of_the_running_host()
    {
        using var t = new TestHost();

        Assert.Equal(t.Folders.PackagedAssets + "/export_bundles/", ProjectPathConfig.assetsBundleExportPath);
        Assert.Equal("ui/a", PathHelper.AssetsBundlePath2Name(ProjectPathConfig.assetsBundleExportPath + "ui/a"));
    }
}
