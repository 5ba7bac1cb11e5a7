/*
 * Pins down the AES message layout, the key derivation, the digests and the Base64 text produced
 * by the library's helpers. A round trip through AesManager alone would also pass if both
 * directions shared a wrong layout, so one test decrypts with the platform's own AES and SHA-256
 * instead. The host string acts as key text, so encryption and decryption must be given the same
 * one.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kalmoro.Tests;

public class CipherTests
{
    /// <summary>
    /// PKCS7 fills up the last 16-byte block, or adds a whole block when the text already ends on
    /// one, and 16 bytes of IV follow. So 16 bytes of text give 32 + 16 = 48, while 15 give 16 + 16
    /// = 32. The last case has 16 characters but 19 UTF-8 bytes, hence 48.
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("0123456789abcdef", 48)]
    [InlineData("fifteen bytes!!", 32)]
    [InlineData("{\"Name\":\"Zoë ✓\"}", 48)]
    public void Encrypted_message_is_cipher_text_then_iv_and_round_trips(string plaintext, int messageLength)
    {
        var base64 = AesManager.EncryptToBase64(plaintext, "api.example.com");

        var message = Convert.FromBase64String(base64);
        Assert.Equal(messageLength, message.Length);
        // Padded Base64 turns 32 bytes into 4 * 11 = 44 characters and 48 bytes into 64.
        Assert.Equal(4 * ((messageLength + 2) / 3), base64.Length);
        Assert.DoesNotContain('\n', base64);
        Assert.Equal(plaintext, AesManager.DecryptFromBase64(base64, "api.example.com"));
    }

    [Fact]
    public void Layout_matches_an_independent_aes_cbc_decryption_keyed_by_sha256_of_the_host()
    {
        var message = Convert.FromBase64String(AesManager.EncryptToBase64("hello backend", "127.0.0.1"));

        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes("127.0.0.1"));
        var iv = message[^16..];
        var plain = aes.DecryptCbc(message[..^16], iv, PaddingMode.PKCS7);
        Assert.Equal("hello backend", Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void Each_message_gets_a_new_iv()
    {
        var a = AesManager.EncryptToBase64("same text", "host");
        var b = AesManager.EncryptToBase64("same text", "host");

        Assert.NotEqual(a, b);
        Assert.Equal(AesManager.DecryptFromBase64(a, "host"), AesManager.DecryptFromBase64(b, "host"));
    }

    [Fact]
    public void A_message_does_not_decrypt_under_another_host()
    {
        var base64 = AesManager.EncryptToBase64("{\"Payload\":{}}", "api.one.com");

        Assert.ThrowsAny<CryptographicException>(() => AesManager.DecryptFromBase64(base64, "api.two.com"));
    }

    [Fact]
    public void Bad_input_fails_with_the_decoder_or_cipher_error()
    {
        Assert.Throws<ArgumentNullException>(() => Base64Manager.Base64ToByteArray(null!));
        Assert.Throws<FormatException>(() => AesManager.DecryptFromBase64("not*base64", "host"));
        // 15 bytes cannot hold the IV; 33 bytes leave 17 of cipher text, which is not a whole
        // number of blocks.
        Assert.Throws<ArgumentException>(() => AesManager.DecryptRaw(new byte[15], [1]));
        Assert.ThrowsAny<CryptographicException>(() => AesManager.DecryptRaw(new byte[16 + 17], [1]));
    }

    [Theory]
    [InlineData(HashAlgorithm.MD5, 16)]
    [InlineData(HashAlgorithm.SHA1, 20)]
    [InlineData(HashAlgorithm.SHA256, 32)]
    [InlineData(HashAlgorithm.SHA384, 48)]
    [InlineData(HashAlgorithm.SHA512, 64)]
    public void Digests_have_their_lengths(HashAlgorithm algorithm, int length) =>
        Assert.Equal(length, HashManager.ToRawHash([1, 2, 3], algorithm).Length);

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Unknown_digest_is_an_argument_error_with_its_exact_message(int algorithm)
    {
        var e = Assert.Throws<ArgumentException>(() => HashManager.ToRawHash([1], (HashAlgorithm)algorithm));
        // ArgumentException appends a parameter name to Message when given one, so this equality
        // also requires that none is passed.
        Assert.Equal("Invalid Algorithm", e.Message);
    }

    [Fact]
    public void Key_is_the_whole_sha256_digest_of_the_key_text()
    {
        var bytes = Encoding.UTF8.GetBytes("127.0.0.1");
        Assert.Equal(SHA256.HashData(bytes), AesManager.GenerateValidKey(bytes));
    }

    [Fact]
    public void Base64_line_breaks_every_76_characters_without_a_trailing_break()
    {
        // 120 bytes encode to 160 characters, which split into 76 + 76 + 8.
        var text = Base64Manager.ToBase64(new byte[120], insertLineBreaks: true);

        var lines = text.Split("\r\n");
        Assert.Equal([76, 76, 8], lines.Select(l => l.Length));
        Assert.False(text.EndsWith('\n'));
        Assert.Equal(new byte[120], Base64Manager.Base64ToByteArray(text));
    }
}
