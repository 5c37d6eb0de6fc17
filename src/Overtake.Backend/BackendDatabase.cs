using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Overtake.Backend;

/// <summary>
/// The backend's one SQLite file. Opened in WAL mode so reads never wait for a write. With WAL, synchronous
/// NORMAL keeps every committed write through a crash or kill of the process (the WAL is synced at each
/// checkpoint, not at each commit, so only a power cut can lose the last commits). The schema is created and
/// migrated when the host starts, by the file's user_version. Connections stay open in a small pool and keep
/// their prepared statements, so a request neither opens the file nor parses SQL again.
/// </summary>
public sealed class BackendDatabase
{
    public const string FileName = "backend.db";
    public const int SchemaVersion = 2;

    private const int MaxIdle = 64;

    // Prepared statements one connection keeps; past this it forgets them all and starts again.
    private const int MaxStatements = 64;

    private readonly string connectionString;

    // Open connections kept for the next request, their pragmas already set.
    private readonly ConcurrentBag<PooledConnection> idle = new();
    private volatile bool closed;

    public BackendDatabase(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.GetFullPath(Path.Combine(directory, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>The donate items a new database starts with: ad removal, then the four money packs.</summary>
    public static IReadOnlyList<(int Id, string ItemId, int Price, string Name, string Description)> SeedItems { get; } =
    [
        (7, "no_ads", 149, "Ad removal", "No more banners and full-screen ads, for good"),
        (8, "50000_money", 79, "50 000 coins", "50 000 coins for cars and tuning"),
        (9, "150000_money", 199, "150 000 coins", "150 000 coins for cars and tuning"),
        (10, "500000_money", 499, "500 000 coins", "500 000 coins for cars and tuning"),
        (11, "1000000_money", 799, "1 000 000 coins", "1 000 000 coins for cars and tuning"),
    ];

    /// <summary>An open connection; disposing it hands it back for the next caller.</summary>
    public SqliteConnection Open()
    {
        if (idle.TryTake(out PooledConnection? reused))
        {
            return reused;
        }

        var connection = new PooledConnection(this, connectionString);
        connection.Open();
        using SqliteCommand pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 10000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// A command for <paramref name="sql"/> on <paramref name="connection"/> (one from <see cref="Open"/>), prepared
    /// once and kept with the connection, its parameters emptied. The connection owns it: do not dispose it.
    /// </summary>
    public static SqliteCommand Statement(SqliteConnection connection, string sql)
    {
        if (connection is PooledConnection pooled)
        {
            return pooled.Statement(sql);
        }

        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Closes every kept connection; later ones close when they are handed back.</summary>
    public void Close()
    {
        closed = true;
        while (idle.TryTake(out PooledConnection? c))
        {
            c.CloseForGood();
        }
    }

    private void GiveBack(PooledConnection connection)
    {
        if (closed || connection.State != System.Data.ConnectionState.Open || idle.Count >= MaxIdle)
        {
            connection.CloseForGood();
            return;
        }

        idle.Add(connection);
    }

    /// <summary>Creates or upgrades the schema and seeds the donate items that are missing.</summary>
    public void Migrate()
    {
        using SqliteConnection c = Open();
        Exec(c, "PRAGMA journal_mode = WAL;");
        long version = Scalar(c, "PRAGMA user_version;");
        if (version > SchemaVersion)
        {
            throw new InvalidOperationException($"the database {FilePath} has schema {version}, newer than this backend's {SchemaVersion}");
        }

        using SqliteTransaction tx = c.BeginTransaction();
        if (version < 1)
        {
            Exec(c, """
                CREATE TABLE IF NOT EXISTS accounts (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    name TEXT NOT NULL UNIQUE,
                    password_hash TEXT NOT NULL,
                    created TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS sessions (
                    token_hash TEXT PRIMARY KEY,
                    user_id INTEGER NOT NULL REFERENCES accounts(id),
                    expires INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS Donate_items (
                    id INTEGER PRIMARY KEY,
                    item_id TEXT NOT NULL DEFAULT '',
                    item_price INTEGER NOT NULL DEFAULT 0,
                    item_name TEXT NOT NULL DEFAULT '',
                    item_opisanie TEXT NOT NULL DEFAULT '',
                    item_imageUrl TEXT NOT NULL DEFAULT '');
                CREATE TABLE IF NOT EXISTS Donats_list (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    user_id INTEGER NOT NULL REFERENCES accounts(id),
                    item_id INTEGER NOT NULL REFERENCES Donate_items(id),
                    pay_date TEXT NOT NULL DEFAULT '',
                    pay_key TEXT NOT NULL UNIQUE,
                    pay_status INTEGER NOT NULL DEFAULT 1,
                    email TEXT NOT NULL DEFAULT '');
                """, tx);
        }

        if (version < 2)
        {
            // A device's poll asks for its own Donations of one status: found by the index, not by reading all of its rows.
            Exec(c, """
                DROP INDEX IF EXISTS Donats_list_user;
                CREATE INDEX IF NOT EXISTS Donats_list_user_status ON Donats_list(user_id, pay_status);
                """, tx);
        }

        foreach ((int id, string itemId, int price, string name, string description) in SeedItems)
        {
            using SqliteCommand insert = c.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT OR IGNORE INTO Donate_items (id, item_id, item_price, item_name, item_opisanie, item_imageUrl) VALUES ($id, $item, $price, $name, $about, '')";
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$item", itemId);
            insert.Parameters.AddWithValue("$price", price);
            insert.Parameters.AddWithValue("$name", name);
            insert.Parameters.AddWithValue("$about", description);
            insert.ExecuteNonQuery();
        }

        Exec(c, $"PRAGMA user_version = {SchemaVersion};", tx);
        tx.Commit();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using SqliteCommand command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection c, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A connection that goes back to the database's idle set when disposed, instead of closing.</summary>
    private sealed class PooledConnection : SqliteConnection
    {
        private readonly BackendDatabase owner;
        private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);
        private bool forGood;

        public PooledConnection(BackendDatabase owner, string connectionString)
            : base(connectionString)
        {
            this.owner = owner;
        }

        public SqliteCommand Statement(string sql)
        {
            if (statements.TryGetValue(sql, out SqliteCommand? kept))
            {
                kept.Parameters.Clear();
                return kept;
            }

            if (statements.Count >= MaxStatements)
            {
                ForgetStatements();
            }

            SqliteCommand command = CreateCommand();
            command.CommandText = sql;
            statements.Add(sql, command);
            return command;
        }

        public void CloseForGood()
        {
            forGood = true;
            Dispose();
        }

        private void ForgetStatements()
        {
            foreach (SqliteCommand command in statements.Values)
            {
                command.Dispose();
            }

            statements.Clear();
        }

        protected override void Dispose(bool disposing)
        {
            if (forGood || !disposing)
            {
                if (disposing)
                {
                    ForgetStatements();
                }

                base.Dispose(disposing);
                return;
            }

            owner.GiveBack(this);
        }
    }
}
