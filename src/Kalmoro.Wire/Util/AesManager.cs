/*
 * Encrypts and decrypts the texts that ApiEnvelope puts on the wire. The text methods convert
 * between strings, UTF-8 bytes and Base64 and leave the cipher work to the raw methods. Both raw
 * methods take their cipher from CreateAes, so the key is hashed the same way in each direction.
 * No state passes between calls: the message itself carries the vector that decryption needs.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kalmoro;

/// <summary>
/// AES-256-CBC with PKCS #7 padding. The key is the SHA-256 digest of a key text; every message is
/// the cipher text followed by its random 16-byte initialisation vector.
/// </summary>
public static class AesManager
{
    public const int MAX_IV_LENGTH = 16;
    public const int MAX_KEY_LENGTH = 32;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static byte[] GenerateValidKey(byte[] keyBytes)
    {
        var key = new byte[MAX_KEY_LENGTH];
        // Takes a key of any length, since the SHA-256 digest is exactly the 32 bytes copied here;
        // a digest shorter than MAX_KEY_LENGTH would make the copy throw.
        Array.Copy(HashManager.ToRawHash(keyBytes, HashAlgorithm.SHA256), key, MAX_KEY_LENGTH);
        return key;
    }

    public static byte[] EncryptRaw(byte[] PlainBytes, byte[] Key)
    {
        ArgumentNullException.ThrowIfNull(PlainBytes);
        using var aes = CreateAes(Key);
        var iv = RandomNumberGenerator.GetBytes(MAX_IV_LENGTH);
        var cipher = aes.EncryptCbc(PlainBytes, iv, PaddingMode.PKCS7);
        // Padding adds 1 to 16 bytes: 5 plain bytes give 16 of cipher and a 32-byte message, 16
        // give 32 and 48.
        var message = new byte[cipher.Length + MAX_IV_LENGTH];
        cipher.CopyTo(message, 0);
        iv.CopyTo(message, cipher.Length);
        return message;
    }

    public static byte[] DecryptRaw(byte[] CipherBytes, byte[] Key)
    {
        ArgumentNullException.ThrowIfNull(CipherBytes);
        // Keeps the split below from going negative. A 48-byte message splits into cipher bytes 0
        // to 31 and the vector at 32 to 47.
        if (CipherBytes.Length < MAX_IV_LENGTH)
            throw new ArgumentException("The message is shorter than its initialisation vector.", nameof(CipherBytes));
        using var aes = CreateAes(Key);
        var cipherLength = CipherBytes.Length - MAX_IV_LENGTH;
        return aes.DecryptCbc(
            CipherBytes.AsSpan(0, cipherLength),
            CipherBytes.AsSpan(cipherLength, MAX_IV_LENGTH),
            PaddingMode.PKCS7);
    }

    public static string EncryptToBase64(string Plaintext, string Key) =>
        Base64Manager.ToBase64(EncryptRaw(Utf8.GetBytes(Plaintext), Utf8.GetBytes(Key)), false);

    public static string DecryptFromBase64(string CipherText, string Key) =>
        Utf8.GetString(DecryptRaw(Base64Manager.Base64ToByteArray(CipherText), Utf8.GetBytes(Key)));

    /// <summary>
    /// The caller owns the returned object and must dispose of it, as both raw methods do.
    /// </summary>
    private static Aes CreateAes(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var aes = Aes.Create();
        aes.Key = GenerateValidKey(key);
        return aes;
    }
}
