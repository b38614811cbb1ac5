/*
 * Checks how CloudBackends turns a typed server address into a base URI, and which backend Default
 * picks from a folder and an optional address. The address tests are pure calls, while the last
 * test opens a local store twice in one temporary folder, to show that accounts outlive the first
 * backend, and then asks for a remote one.
 */
namespace Cellblast.Cloud.Tests;

public sealed class CloudBackendsTests
{
    /// <summary>
    /// A bare host becomes http on port 5056, a given port is kept, and any path is cut off. An
    /// https address without a port stays on that scheme's own default and does not get 5056.
    /// </summary>
    [Theory]
    [InlineData("localhost", "http://localhost:5056/")]
    [InlineData("127.0.0.1:6000", "http://127.0.0.1:6000/")]
    [InlineData("http://127.0.0.1:7000/some/path", "http://127.0.0.1:7000/")]
    [InlineData("https://cloud.example.test", "https://cloud.example.test/")]
    public void Server_addresses_get_a_scheme_and_the_default_port(string given, string expected) =>
        Assert.Equal(expected, CloudBackends.ServerUri(given).ToString());

    /// <summary>
    /// One has a scheme other than http or https, the other has no host.
    /// </summary>
    [Theory]
    [InlineData("ftp://host")]
    [InlineData("http://")]
    public void Other_addresses_are_refused(string given) =>
        Assert.Throws<ArgumentException>(() => CloudBackends.ServerUri(given));

    [Fact]
    public async Task The_default_backend_is_the_seeded_store_in_the_data_folder_and_keeps_its_accounts()
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-default-").FullName;
        try
        {
            string uid;
            // The block closes this backend before the next one opens the same folder, so the
            // later sign-in must find the account on disk.
            using (var first = CloudBackends.Default(folder, null, _ => { }))
            {
                Assert.Equal(DependencyStatus.Available, await first.CheckAndFixDependenciesAsync());
                uid = (await first.Auth.CreateUserWithEmailAndPasswordAsync("d@d.cellblast", "d-secret")).UserId;
                Assert.True((await first.Database.GetReference("globalsettings/startcoins").GetValueAsync()).Exists);
            }
            using var second = CloudBackends.Default(folder, "", _ => { });
            Assert.Equal(uid, (await second.Auth.SignInWithEmailAndPasswordAsync("d@d.cellblast", "d-secret")).UserId);
            // The test sends this backend no request, so no server has to listen there; its type
            // and address are enough.
            using var remote = CloudBackends.Default(folder, "127.0.0.1:1", _ => { });
            Assert.Equal(new Uri("http://127.0.0.1:1/"), Assert.IsType<Http.HttpCloudBackend>(remote).ServerAddress);
        }
        finally
        {
            // Both backends declared in the try block are disposed before this runs, so their
            // files are closed when the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }
}
