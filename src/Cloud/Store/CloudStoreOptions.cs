namespace Cellblast.Cloud.Store;

/// <summary>How a <see cref="CloudStore"/> is opened.</summary>
public sealed record CloudStoreOptions
{
    /// <summary>The SQLite file; created with its folder when missing. With <see cref="ConnectionString"/> the
    /// file is not used, but its folder still holds the login key.</summary>
    public required string FilePath { get; init; }

    /// <summary>An Npgsql connection string ("Host=...;Port=...;Database=...;Username=..."): the store is then
    /// that PostgreSQL database, which several server processes may share. Null keeps the SQLite file.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The secret behind the accounts' lookup keys; created (mode 0600) with a new store. Defaults to
    /// "cloud-login.key" beside <see cref="FilePath"/>.</summary>
    public string LoginKeyFile
    {
        get => _loginKeyFile ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(FilePath))!, DefaultKeyFileName);
        init => _loginKeyFile = value;
    }

    private readonly string? _loginKeyFile;

    /// <summary>JSON file whose top-level nodes ("globalsettings", "prices", ...) fill a new store.
    /// Null or missing: the store starts empty and tries again at the next open.</summary>
    public string? SeedFile { get; init; }

    /// <summary>PBKDF2 iterations for new password hashes.</summary>
    public int PasswordIterations { get; init; } = Accounts.PasswordHasher.DefaultIterations;

    /// <summary>How often the store looks for commits made by another process (the admin command)
    /// to tell its listeners.</summary>
    public TimeSpan ExternalChangePoll { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Most analytics rows one account may add in one UTC day; further ones are refused.</summary>
    public int MaxEventsPerUserPerDay { get; init; } = 2000;

    /// <summary>Most analytics rows all callers without a sign-in may add together in one UTC day.</summary>
    public int MaxAnonymousEventsPerDay { get; init; } = 20_000;

    /// <summary>Where developer log lines go. Never receives passwords, logins, e-mails or tokens.</summary>
    public Action<string> Log { get; init; } = line => Console.Error.WriteLine("[cloud] " + line);

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The file name used inside a data folder.</summary>
    public const string DefaultFileName = "cloud.sqlite";

    public const string DefaultKeyFileName = "cloud-login.key";

    /// <summary>Where the seed ships: content/cloud/seed.json beside the program.</summary>
    public static string DefaultSeedFile => Path.Combine(AppContext.BaseDirectory, "content", "cloud", "seed.json");

    public static CloudStoreOptions InFolder(string dataDirectory) => new()
    {
        FilePath = Path.Combine(dataDirectory, DefaultFileName),
        SeedFile = DefaultSeedFile,
    };
}
