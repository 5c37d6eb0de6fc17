/*
 * Makes salted password hashes and checks them later; scheme, round count and salt travel inside
 * the stored text, so hashes made with different round counts keep verifying.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Overtake.Backend;

/// <summary>Salted PBKDF2-SHA256 password hashes, stored as "pbkdf2-sha256$rounds$salt$hash".</summary>
public static class PasswordHash
{
    private const string Scheme = "pbkdf2-sha256";

    public static string Make(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);
        return $"{Scheme}${iterations.ToString(CultureInfo.InvariantCulture)}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string stored)
    {
        // Base64 has no '$', so a well-formed value splits into exactly four parts.
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
        {
            return false;
        }

        byte[] salt = Convert.FromBase64String(parts[2]);
        byte[] expected = Convert.FromBase64String(parts[3]);
        // Deriving expected.Length bytes gives both arrays one length, without which
        // FixedTimeEquals returns false at once.
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
