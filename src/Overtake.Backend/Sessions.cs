using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Overtake.Backend;

/// <summary>
/// Session tokens handed out at login. Only a SHA-256 of each token is stored, so the database alone does
/// not let anyone act as a player; a cache in memory, by token, keeps the database and the hash out of
/// every request after the first.
/// </summary>
public sealed class Sessions
{
    private readonly BackendDatabase db;
    private readonly TimeProvider clock;
    private readonly TimeSpan lifetime;
    private readonly ConcurrentDictionary<string, (long UserId, long Expires)> cache = new(StringComparer.Ordinal);

    public Sessions(BackendDatabase db, TimeProvider clock, TimeSpan lifetime)
    {
        this.db = db;
        this.clock = clock;
        this.lifetime = lifetime;
    }

    public string Create(long userId)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string hash = Hash(token);
        long expires = clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        using SqliteConnection c = db.Open();
        using SqliteCommand insert = c.CreateCommand();

        // The account's expired sessions go as it logs in again, so the table does not grow without end.
        insert.CommandText = "DELETE FROM sessions WHERE user_id = $u AND expires <= $now; INSERT INTO sessions (token_hash, user_id, expires) VALUES ($h, $u, $e)";
        insert.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeSeconds());
        insert.Parameters.AddWithValue("$h", hash);
        insert.Parameters.AddWithValue("$u", userId);
        insert.Parameters.AddWithValue("$e", expires);
        insert.ExecuteNonQuery();
        cache[token] = (userId, expires);
        return token;
    }

    /// <summary>The account of a live token, or null.</summary>
    public long? Find(string token)
    {
        if (token.Length is 0 or > 128)
        {
            return null;
        }

        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (!cache.TryGetValue(token, out (long UserId, long Expires) entry))
        {
            using SqliteConnection c = db.Open();
            SqliteCommand read = BackendDatabase.Statement(c, "SELECT user_id, expires FROM sessions WHERE token_hash = $h");
            read.Parameters.AddWithValue("$h", Hash(token));
            using SqliteDataReader r = read.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }

            entry = (r.GetInt64(0), r.GetInt64(1));
            cache[token] = entry;
        }

        return entry.Expires > now ? entry.UserId : null;
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
