using System.Security.Cryptography;

namespace Jellmire.Backend.Embedded;

/// <summary>Salted PBKDF2-HMAC-SHA256. Salt and round count are stored with each hash so the count can change later.</summary>
internal static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    public static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    public static bool Verify(string password, byte[] salt, int iterations, byte[] expected) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), expected);
}
