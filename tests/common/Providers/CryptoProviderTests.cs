/*
 * Checks CryptoProvider's AES, digest, key derivation and RSA operations, partly against the
 * platform's own implementations and known values. AES output is a 16-byte IV followed by CBC
 * ciphertext, and the array, stream, async and reader forms must be able to read each other's
 * output. RSA calls depend on state: a provider has to receive a key through a setter before it
 * can encrypt, decrypt or verify.
 */
using System.Security.Cryptography;
using System.Text;
using Brindlecraft.Common.Providers;

namespace Brindlecraft.Common.Tests.Providers;

public class CryptoProviderTests
{
    /// <summary>
    /// Holds the bytes 1 to 32, a 256-bit key; its first 16 or 24 bytes serve as the shorter AES
    /// keys.
    /// </summary>
    private static readonly byte[] s_key = [.. Enumerable.Range(1, 32).Select(i => (byte)i)];

    /// <summary>
    /// Expected length is 16 bytes of IV plus the data padded up to the next full block. Padding is
    /// added even to whole blocks, so 16 bytes give 16 + 32 = 48, while 15 give 16 + 16 = 32 and
    /// 1000 give 16 + 1008 = 1024.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(1000, 1024)]
    public void Encrypt_aes_adds_the_iv_and_padding_and_round_trips(int length, int expected)
    {
        var crypto = new CryptoProvider();
        byte[] data = [.. Enumerable.Range(0, length).Select(i => (byte)(i * 7))];
        byte[] cipher = crypto.EncryptAes(s_key, data);
        Assert.Equal(expected, cipher.Length);
        Assert.Equal(data, crypto.DecryptAes(s_key, cipher));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    public void Shorter_aes_keys_use_the_same_format(int keyLength)
    {
        var crypto = new CryptoProvider();
        byte[] key = s_key[..keyLength];
        byte[] cipher = crypto.EncryptAes(key, [1, 2, 3]);
        Assert.Equal(32, cipher.Length);
        using var aes = Aes.Create();
        aes.Key = key;
        // Decrypting with the platform's Aes pins the layout itself, which a round trip through
        // the provider could not: a change made to both directions at once would still fail here.
        Assert.Equal(new byte[] { 1, 2, 3 }, aes.DecryptCbc(cipher.AsSpan(16), cipher.AsSpan(0, 16)));
    }

    [Fact]
    public void Each_encryption_has_a_new_iv()
    {
        var crypto = new CryptoProvider();
        byte[] a = crypto.EncryptAes(s_key, [1, 2, 3]);
        byte[] b = crypto.EncryptAes(s_key, [1, 2, 3]);
        // Compares the IVs alone first, since the full outputs would also differ if just the
        // ciphertext part changed.
        Assert.NotEqual(a[..16], b[..16]);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public async Task Wrong_key_and_damaged_or_short_ciphertexts_fail()
    {
        var crypto = new CryptoProvider();
        byte[] cipher = crypto.EncryptAes(s_key, Encoding.UTF8.GetBytes("attack at dawn, bring snacks"));
        byte[] otherKey = [.. s_key.Reverse()];
        Assert.ThrowsAny<CryptographicException>(() => crypto.DecryptAes(otherKey, cipher));
        // Dropping one byte leaves a ciphertext that is no longer a whole number of blocks.
        Assert.ThrowsAny<CryptographicException>(() => crypto.DecryptAes(s_key, cipher[..^1]));
        // An IV with nothing after it is not an encryption of empty data, because that would still
        // carry one block of padding.
        Assert.ThrowsAny<CryptographicException>(() => crypto.DecryptAes(s_key, cipher[..16]));
        // Fewer bytes than an IV: refused rather than decrypting with a partly zero IV.
        Assert.ThrowsAny<CryptographicException>(() => crypto.DecryptAes(s_key, cipher[..10]));
        await Assert.ThrowsAsync<CryptographicException>(() => crypto.DecryptAesAsync(s_key, cipher[..10]));
        // The IV is read while the stream is being created, so a short one fails in this call and
        // not at the first read.
        Assert.ThrowsAny<CryptographicException>(() => crypto.GetDecryptAesStream(s_key, new MemoryStream(cipher[..15])));
        using Stream ivOnly = crypto.GetDecryptAesStream(s_key, new MemoryStream(cipher[..16]));
        // With a complete IV, creation succeeds and the missing padding block shows up when the
        // stream is read.
        Assert.ThrowsAny<CryptographicException>(() => ivOnly.CopyTo(Stream.Null));
    }

    /// <summary>
    /// AES takes keys of 16, 24 or 32 bytes; 31 and 33 sit on either side of the longest.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(31)]
    [InlineData(33)]
    public void Unusable_key_lengths_fail_before_anything_is_written(int keyLength)
    {
        var crypto = new CryptoProvider();
        var output = new MemoryStream();
        Assert.Throws<ArgumentException>(() => crypto.EncryptAes(new byte[keyLength], new MemoryStream([1]), output));
        // The key has to be checked before the IV goes out, or a failed call would leave 16 stray
        // bytes in the caller's stream.
        Assert.Equal(0, output.Length);
    }

    [Fact]
    public async Task Stream_and_async_forms_keep_the_output_open_and_agree()
    {
        var crypto = new CryptoProvider();
        byte[] data = [.. Enumerable.Range(0, 5000).Select(i => (byte)i)];
        var cipher = new MemoryStream();
        await crypto.EncryptAesAsync(s_key, new MemoryStream(data), cipher);
        Assert.True(cipher.CanWrite);
        // 5000 bytes pad to 5008, and the IV adds 16.
        Assert.Equal(5024, cipher.Length);

        // Encryption left the position at the end, and decryption reads from the current position.
        cipher.Position = 0;
        var plain = new MemoryStream();
        crypto.DecryptAes(s_key, cipher, plain);
        Assert.True(plain.CanWrite);
        Assert.Equal(data, plain.ToArray());

        byte[] cipherBytes = await crypto.EncryptAesAsync(s_key, data);
        Assert.Equal(data, await crypto.DecryptAesAsync(s_key, cipherBytes));
    }

    [Fact]
    public void Reader_streams_yield_the_ciphertext_format_and_the_plaintext()
    {
        var crypto = new CryptoProvider();
        byte[] data = [.. Enumerable.Range(0, 777).Select(i => (byte)(i ^ 0x5A))];
        byte[] encrypted;
        using (Stream reader = crypto.GetEncryptAesStream(s_key, new MemoryStream(data)))
        {
            var read = new MemoryStream();
            reader.CopyTo(read);
            encrypted = read.ToArray();
        }

        // Just the lengths can be compared, because the two encryptions use different IVs.
        Assert.Equal(crypto.EncryptAes(s_key, data).Length, encrypted.Length);
        Assert.Equal(data, crypto.DecryptAes(s_key, encrypted));

        var input = new MemoryStream(encrypted);
        using (Stream reader = crypto.GetDecryptAesStream(s_key, input))
        {
            var read = new MemoryStream();
            reader.CopyTo(read);
            Assert.Equal(data, read.ToArray());
        }

        // Disposing the reader also closes the stream it wraps, so the reader takes ownership of
        // its input, unlike the output streams of EncryptAesAsync and DecryptAes, which stay open.
        Assert.Throws<ObjectDisposedException>(() => input.ReadByte());
    }

    [Fact]
    public void Digests_have_their_lengths_and_known_values()
    {
        var crypto = new CryptoProvider();
        Assert.Equal("2jmj7l5rSw0yVb/vlWAYkK/YBwk=", crypto.HashSha1Base64(string.Empty));
        Assert.Equal("47DEQpj8HBSa+/TImW+5JCeuQeRkm5NMpJWZG3hSuFU=", crypto.HashSha256Base64(string.Empty));
        // Base64 turns 3 bytes into 4 characters, padded: a 20-byte SHA-1 digest gives 28, a
        // 32-byte SHA-256 digest 44.
        Assert.Equal(28, crypto.HashSha1Base64("Ann").Length);
        Assert.Equal(44, crypto.HashSha256Base64("Ann", Encoding.Unicode).Length);
        // The encoding decides which bytes are hashed, so callers must use the same one on both
        // sides of a comparison.
        Assert.Equal(SHA256.HashData(Encoding.Unicode.GetBytes("Ann")), crypto.HashSha256("Ann", Encoding.Unicode));
        Assert.Equal(SHA1.HashData("abc"u8.ToArray()), crypto.HashSha1("abc"));
    }

    [Fact]
    public void Generate_key_is_pbkdf2_with_hmac_sha1_and_refuses_weak_input()
    {
        var crypto = new CryptoProvider();
        // RFC 6070, test vector 5.
        byte[] key = crypto.GenerateKey("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt"u8.ToArray(), 25, 4096);
        // The 25 bytes exceed one 20-byte SHA-1 output, so this vector also covers joining a
        // second PBKDF2 block.
        Assert.Equal("3D2EEC4FE41C849B80C8D83662C0E44A8B291A964CF2F07038", Convert.ToHexString(key));
        // Seven bytes of salt are refused as too short. The next call has eight, so its different
        // exception type comes from the iteration count of 0.
        Assert.Throws<ArgumentException>(() => crypto.GenerateKey("password", new byte[7], 16, 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => crypto.GenerateKey("password", new byte[8], 16, 0));
    }

    [Fact]
    public void Rsa_keys_cross_between_providers_as_text()
    {
        var maker = new CryptoProvider();
        var pair = maker.GenerateRsaKeys();
        // The public half must not carry any private component, since it is meant to be handed
        // out.
        Assert.Null(pair.PublicKey.D);
        Assert.Null(pair.PublicKey.DP);
        Assert.Null(pair.PublicKey.DQ);
        Assert.Null(pair.PublicKey.InverseQ);
        Assert.Null(pair.PublicKey.P);
        Assert.Null(pair.PublicKey.Q);
        // 256 bytes of modulus mean a 2048-bit key.
        Assert.Equal(256, Convert.FromBase64String(pair.PublicKey.Modulus!).Length);
        Assert.NotNull(pair.PrivateKey.D);

        var sender = new CryptoProvider();
        sender.SetRsaPublicKey(pair.PublicKey);
        string secret = sender.EncryptRsaBase64("the gate code is 4711");

        var receiver = new CryptoProvider();
        receiver.SetRsaPrivateKey(pair.PrivateKey);
        Assert.Equal("the gate code is 4711", receiver.DecryptRsaBase64(secret));
        // The sender was given just the public key, so it cannot read back its own message.
        Assert.ThrowsAny<CryptographicException>(() => sender.DecryptRsaBase64(secret));
        // Bad Base64 fails while the text is decoded, before RSA is involved, hence the different
        // exception type.
        Assert.Throws<FormatException>(() => receiver.DecryptRsaBase64("not base64!"));
    }

    [Fact]
    public void Rsa_verifies_signatures_and_needs_a_key_first()
    {
        var crypto = new CryptoProvider();
        // No key pair is created on demand; using RSA without setting one is an error.
        Assert.Throws<InvalidOperationException>(() => crypto.EncryptRsa([1]));

        using RSA signer = RSA.Create(2048);
        byte[] data = "signed"u8.ToArray();
        byte[] signature = signer.SignData(data, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Passing false leaves out the private parameters, so verification has to work from the
        // public ones.
        crypto.SetRsaPublicKey(signer.ExportParameters(false));
        Assert.True(crypto.VerifyRsa(data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        // A signature that does not match is an ordinary false result, not an exception.
        Assert.False(crypto.VerifyRsa("changed"u8.ToArray(), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
    }
}
