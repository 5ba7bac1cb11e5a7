/*
 * Computes the digest of a whole array in one call and keeps no state; AesManager derives its
 * cipher key through it.
 */
using System.Security.Cryptography;

namespace Kalmoro;

/// <summary>
/// Inside this namespace the name wins over the platform's HashAlgorithm class, which the using
/// directive also brings in.
/// </summary>
public enum HashAlgorithm
{
    MD5 = 0,
    SHA1 = 1,
    SHA256 = 2,
    SHA384 = 3,
    SHA512 = 4,
}

/// <summary>Digests of byte arrays.</summary>
public static class HashManager
{
    /// <summary>
    /// The result's length follows the algorithm: 16, 20, 32, 48 or 64 bytes in enum order. A value
    /// outside the enum throws.
    /// </summary>
    public static byte[] ToRawHash(byte[] data, HashAlgorithm algorithm)
    {
        ArgumentNullException.ThrowIfNull(data);
        return algorithm switch
        {
            HashAlgorithm.MD5 => MD5.HashData(data),
            HashAlgorithm.SHA1 => SHA1.HashData(data),
            HashAlgorithm.SHA256 => SHA256.HashData(data),
            HashAlgorithm.SHA384 => SHA384.HashData(data),
            HashAlgorithm.SHA512 => SHA512.HashData(data),
            _ => throw new ArgumentException("Invalid Algorithm"),
        };
    }
}
