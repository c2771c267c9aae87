using System.Security.Cryptography;
using System.Text;

namespace Quarn.DevService.Web.Security;

/// <summary>A stored password: PBKDF2 over SHA-256 with a salt of its own.</summary>
internal readonly record struct PasswordHash(byte[] Hash, byte[] Salt, int Iterations);

/// <summary>Hashes and checks passwords; the text itself is never kept or logged.</summary>
internal static class PasswordHasher
{
    /// <summary>The fewest rounds a stored hash may have been made with.</summary>
    public const int MinimumIterations = 100_000;

    public const int DefaultIterations = 210_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static PasswordHash Hash(string password, int iterations = DefaultIterations)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, MinimumIterations);
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return new PasswordHash(hash, salt, iterations);
    }

    /// <summary>True when the password makes the stored hash; compared in constant time.</summary>
    public static bool Verify(string password, PasswordHash stored)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (stored.Iterations < MinimumIterations || stored.Salt.Length == 0 || stored.Hash.Length != HashBytes)
        {
            return false;
        }

        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), stored.Salt, stored.Iterations, HashAlgorithmName.SHA256, HashBytes);
        return CryptographicOperations.FixedTimeEquals(hash, stored.Hash);
    }
}
