namespace Overtake.Backend;

/// <summary>How one backend runs: where it listens, where its database lives, the application's keys and its limits.</summary>
public sealed class BackendOptions
{
    /// <summary>The address the game's settings point at by default.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5000/";

    public const string DefaultAppId = "otkq";
    public const string DefaultApiKey = "f3K9x2LmQ7vT4nB8cR1wZ6yH5jD0sA2e";
    public const string DefaultClientKey = "P4tW9qX2mN7bV1cZ";

    /// <summary>Folder of the database file (created when missing).</summary>
    public string DataDirectory { get; set; } = ".";

    /// <summary>Where Kestrel listens; port 0 takes a free port (see <see cref="BackendHost.BaseAddress"/>).</summary>
    public string Url { get; set; } = DefaultUrl;

    public string AppId { get; set; } = DefaultAppId;

    public string ApiKey { get; set; } = DefaultApiKey;

    public string ClientKey { get; set; } = DefaultClientKey;

    /// <summary>PBKDF2 rounds of a stored password: slow on purpose, so a stolen database is costly to crack.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Logins and registrations allowed from one address per <see cref="LoginWindow"/>.</summary>
    public int LoginsPerWindow { get; set; } = 30;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Largest request body taken; a bigger one is answered 413.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Write request lines and warnings to the console (the server executable); the in-process host stays quiet.</summary>
    public bool ConsoleLog { get; set; }

    /// <summary>
    /// Reads the keys from the environment (OVERTAKE_BACKEND_APP_ID, OVERTAKE_BACKEND_API_KEY,
    /// OVERTAKE_BACKEND_CLIENT_KEY) where set, so a real deployment keeps them out of the command line.
    /// </summary>
    public BackendOptions WithKeysFromEnvironment()
    {
        AppId = Environment.GetEnvironmentVariable("OVERTAKE_BACKEND_APP_ID") is { Length: > 0 } id ? id : AppId;
        ApiKey = Environment.GetEnvironmentVariable("OVERTAKE_BACKEND_API_KEY") is { Length: > 0 } key ? key : ApiKey;
        ClientKey = Environment.GetEnvironmentVariable("OVERTAKE_BACKEND_CLIENT_KEY") is { Length: > 0 } ck ? ck : ClientKey;
        return this;
    }
}
