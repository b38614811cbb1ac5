/*
 * Exercises CloudStore directly on a temporary folder: seeding, recovery from a damaged file,
 * password storage, sessions, change notices and parallel writes. Every test opens its stores
 * through Open, which points them at the same folder and log, so closing one store and opening
 * another acts as a restart. Reads and writes go through Principal.Admin where access rules are
 * not the subject, and through a user's own principal where a player would act.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Store;

namespace Cellblast.Cloud.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cellblast-store-").FullName;
    private readonly List<string> _log = [];

    /// <summary>
    /// The word "default" is a marker that is swapped for the real default seed file. Any other
    /// text is taken as a path, and null is passed on as it is.
    /// </summary>
    private CloudStore Open(string? seed = "default") =>
        CloudStore.Open(Rig.Options(_folder, _log) with { SeedFile = seed == "default" ? CloudStoreOptions.DefaultSeedFile : seed });

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }

    private static CloudPath P(string text) => CloudPath.Parse(text);

    [Fact]
    public async Task Seed_fills_a_new_store_once_and_never_overwrites_changes()
    {
        // The block closes the store before the second Open, so the later read can only come from
        // what was saved.
        using (var store = Open())
        {
            var prices = (JsonObject)(await store.ReadAsync(Principal.Admin, P("prices")))!;
            Assert.Contains("PlayerPrefab_utkonos", prices.Select(p => p.Key));
            Assert.Contains("PowerUp_Bomb", prices.Select(p => p.Key));
            Assert.All(prices, p => Assert.True(p.Value!.GetValue<long>() >= 0));
            var settings = (JsonObject)(await store.ReadAsync(Principal.Admin, P("globalsettings")))!;
            // The whole key set is compared, so adding or dropping a global setting in the seed
            // means changing this list too.
            Assert.Equal(["actualversion", "minplayersinstantchlg", "minversion", "startcoins"], settings.Select(p => p.Key).Order());
            await store.SetAsync(Principal.Admin, P("prices/PowerUp_Bomb"), JsonValue.Create(1));
        }
        // The second open uses the same seed file, yet the price stays at the 1 written above and
        // does not return to the seeded value.
        using (var again = Open())
            Assert.Equal("1", (await again.ReadAsync(Principal.Admin, P("prices/PowerUp_Bomb")))!.ToJsonString());
    }

    [Fact]
    public async Task A_missing_seed_is_logged_and_tried_again_at_the_next_open()
    {
        // An unreadable seed must not stop the store from opening: it starts without settings and
        // logs the file's name.
        using (var store = Open(Path.Combine(_folder, "absent.json")))
        {
            Assert.Null(await store.ReadAsync(Principal.Admin, P("globalsettings")));
            Assert.Contains(_log, l => l.Contains("absent.json") && l.Contains("could not be read"));
        }
        // The failed try must not mark the store as seeded, or this open would skip the seed and
        // the settings would stay null.
        using (var store = Open())
            Assert.NotNull(await store.ReadAsync(Principal.Admin, P("globalsettings")));
    }

    [Fact]
    public async Task A_corrupt_file_is_moved_aside_not_overwritten()
    {
        var file = Path.Combine(_folder, CloudStoreOptions.DefaultFileName);
        // 8192 bytes of '#' stand where the store expects its own file, so opening has to notice
        // that it cannot use them.
        var junk = Encoding.ASCII.GetBytes(new string('#', 8192));
        File.WriteAllBytes(file, junk);

        using var store = Open();

        // Exactly one file set aside is expected, and it must match the junk byte for byte, so
        // that nothing of a damaged store is lost.
        var aside = Assert.Single(Directory.GetFiles(_folder, CloudStoreOptions.DefaultFileName + ".corrupt-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.Contains(_log, l => l.Contains("moved to"));
        // Prices are present because the replacement store is new and was seeded like any other.
        Assert.NotNull(await store.ReadAsync(Principal.Admin, P("prices")));
    }

    [Fact]
    public async Task Passwords_are_salted_hashes_never_stored_in_the_clear()
    {
        const string password = "device-id-0123456789abcdef";
        using (var store = Open())
        {
            await store.CreateAccountAsync("a@a.cellblast", password);
            await store.CreateAccountAsync("b@b.cellblast", password);
            await store.SignInAsync("a@a.cellblast", password);
        }
        // All files directly in the folder are joined into one array after the store has closed,
        // so side files beside the main one are searched as well.
        var bytes = Directory.GetFiles(_folder).SelectMany(File.ReadAllBytes).ToArray();
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)));
        // The same text in UTF-16 has a zero byte after each of these characters, so the UTF-8
        // search above would miss it.
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(password)));
        Assert.DoesNotContain(_log, l => l.Contains(password));
    }

    [Fact]
    public async Task Sessions_resolve_to_their_user_and_unknown_tokens_to_nobody()
    {
        using var store = Open();
        var user = await store.CreateAccountAsync("s@s.cellblast", "secret-1");
        var token = store.IssueSession(user.UserId);
        Assert.Equal(user.UserId, store.ResolveSession(token));
        // A token with one extra character must fail as a whole; matching only its beginning would
        // let it through.
        Assert.Null(store.ResolveSession(token + "x"));
        Assert.Null(store.ResolveSession(""));
    }

    [Fact]
    public async Task A_change_made_by_another_process_reaches_the_listeners()
    {
        using var server = Open();
        var user = await server.CreateAccountAsync("l@l.cellblast", "secret-1");
        var values = new System.Collections.Concurrent.BlockingCollection<string>();
        // The callbacks may run on another thread, hence the blocking collection. A missing price
        // arrives as "none" and a listener error as "error", so either shows up as a wrong value
        // and not as a timeout.
        using var listening = server.Listen(Principal.User(user.UserId), P("prices"), v => values.Add(v?["PowerUp_Bomb"]?.ToJsonString() ?? "none"), _ => values.Add("error"));
        // The starting value is taken off first; otherwise the later TryTake would return the
        // seeded 20000 instead of the change.
        Assert.True(values.TryTake(out var first, Probe.Patience));
        Assert.Equal("20000", first);

        // A second store on the same folder plays the other process. It shares no objects with the
        // listening store, so the change has to travel through the stored data.
        using (var admin = Open())
            await admin.SetAsync(Principal.Admin, P("prices/PowerUp_Bomb"), JsonValue.Create(12345));

        Assert.True(values.TryTake(out var changed, Probe.Patience));
        Assert.Equal("12345", changed);
    }

    [Fact]
    public async Task Many_concurrent_writes_all_land_and_survive_a_reopen()
    {
        using (var store = Open())
        {
            var user = await store.CreateAccountAsync("w@w.cellblast", "secret-1");
            var me = P("players_list/" + user.UserId);
            // Each write has its own key, Lvl0 to Lvl499, under one player's record, so a write
            // that saved a stale copy of the record would drop its neighbours and lower the count.
            await Task.WhenAll(Enumerable.Range(0, 500).Select(i => store.SetAsync(Principal.User(user.UserId), me.Child("offlineWinCount/Lvl" + i), JsonValue.Create(i))));
        }
        using var reopened = Open();
        // Single holds because only one account was made, so players_list has one record.
        var record = (JsonObject)(await reopened.ReadAsync(Principal.Admin, P("players_list")))!.AsObject().Single().Value!;
        var wins = record["offlineWinCount"]!.AsObject();
        Assert.Equal(500, wins.Count);
        Assert.Equal(499, wins["Lvl499"]!.GetValue<long>());
    }
}
