/*
 * Checks where the program keeps its data: DataFolder.Default follows XDG_DATA_HOME on Linux or
 * falls back to a folder under the user's home, and Resolve creates the folder it is asked for.
 */
namespace Cellblast.Desktop.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/cellblast")]
    [InlineData("relative/path", null)] // not absolute: ignored, as the XDG rules say
    [InlineData("", null)]
    public void Linux_follows_XDG_DATA_HOME(string xdg, string? expected)
    {
        Assert.True(OperatingSystem.IsLinux(), "the XDG rules apply on Linux");
        // The variable belongs to the whole test process, so its old value is put back in the
        // finally block; a null there removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "cellblast"), DataFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void A_requested_folder_is_made_and_used()
    {
        // Neither the unique folder nor "nested" exists yet, so Resolve has to create two levels.
        // The clean-up therefore deletes the parent.
        var dir = Path.Combine(Path.GetTempPath(), "cellblast-data-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            Assert.Equal(Path.GetFullPath(dir), DataFolder.Resolve(dir));
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}
