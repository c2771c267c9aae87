/*
 * Encrypts and decrypts with AES and RSA, hashes, and derives keys from passphrases. AES
 * encryption goes through CreateEncryptor, which makes a new IV; decryption takes the IV off the
 * front of the input and hands it to CreateDecryptor. Both set up the one shared Aes object anew
 * for each call. The byte-array AES overloads wrap the stream overloads, while the two methods
 * that return a stream transform data as the caller reads it. RSA encryption, decryption and
 * verification share a single key slot and need SetRsaPublicKey or SetRsaPrivateKey called first.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Brindlecraft.Common.Providers.Abstract;
using Brindlecraft.Common.Providers.Classes;
using Brindlecraft.Common.Streams;

namespace Brindlecraft.Common.Providers;

/// <summary>
/// AES-CBC with PKCS#7 and a fresh random IV in front of every ciphertext; RSA with PKCS#1 v1.5;
/// SHA-1 and SHA-256; PBKDF2 with HMAC-SHA1.
/// </summary>
/// <remarks>
/// <para>
/// The AES format is IV (16 bytes) then ciphertext, as peers and stored files expect. It gives
/// confidentiality only: there is no authentication tag, so a changed ciphertext is not detected unless
/// its last block stops being valid padding, bits of a block can be flipped predictably through the block
/// before it, and a party that reports padding failures back to an attacker leaks the plaintext.
/// Data that must not be tampered with needs a MAC or signature on top.
/// </para>
/// <para>
/// The algorithm objects are made once and shared by every call without locks: use one provider per thread.
/// </para>
/// </remarks>
public class CryptoProvider : ICryptoProvider
{
    private const int IvLength = 16;
    private const int RsaKeyBits = 2048;
    private const int CopyBufferSize = 81920;

    private Aes? _aes;
    private SHA1? _sha1;
    private SHA256? _sha256;
    private RSA? _rsa;
    /// <summary>
    /// Turns true after the first successful import and is not reset; KeyedRsa refuses to hand out
    /// the RSA object before that.
    /// </summary>
    private bool _rsaKeySet;

    // One lock for the first use of each object, so concurrent first calls make exactly one of each.
    private object? _creationLock;

    private Aes Aes => LazyInitializer.EnsureInitialized(ref _aes, ref _creationLock, System.Security.Cryptography.Aes.Create);

    private SHA1 Sha1 => LazyInitializer.EnsureInitialized(ref _sha1, ref _creationLock, SHA1.Create);

    private SHA256 Sha256 => LazyInitializer.EnsureInitialized(ref _sha256, ref _creationLock, SHA256.Create);

    private RSA Rsa => LazyInitializer.EnsureInitialized(ref _rsa, ref _creationLock, RSA.Create);

    public byte[] EncryptAes(byte[] key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var input = new MemoryStream(data, writable: false);
        // The capacity covers the IV plus at most one block of padding, so the buffer need not
        // grow: 20 bytes of data become 16 + 32 = 48 bytes, within the 52 reserved.
        using var output = new MemoryStream(data.Length + 2 * IvLength);
        EncryptAes(key, input, output);
        return output.ToArray();
    }

    /// <summary>
    /// Empty input still yields 32 bytes, the IV and one block that is all padding. The key is
    /// checked before anything is written, so a bad key leaves the output untouched.
    /// </summary>
    public void EncryptAes(byte[] key, Stream inputStream, Stream outputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(outputStream);
        using ICryptoTransform encryptor = CreateEncryptor(key, out byte[] iv);
        // The IV goes straight to the output, ahead of the encrypting stream, because decryption
        // must read it in the clear before it can start.
        outputStream.Write(iv);
        // Disposal at the end of the method writes the last padded block, before the byte-array
        // overload copies its result. CryptoStream closes the stream it wraps, hence the proxy
        // with leaveOpen set around the caller's stream.
        using var writer = new CryptoStream(new ProxyStream(outputStream, leaveOpen: true), encryptor, CryptoStreamMode.Write);
        inputStream.CopyTo(writer);
    }

    public async Task<byte[]> EncryptAesAsync(byte[] key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var input = new MemoryStream(data, writable: false);
        using var output = new MemoryStream(data.Length + 2 * IvLength);
        await EncryptAesAsync(key, input, output).ConfigureAwait(false);
        return output.ToArray();
    }

    public async Task EncryptAesAsync(byte[] key, Stream inputStream, Stream outputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(outputStream);
        using ICryptoTransform encryptor = CreateEncryptor(key, out byte[] iv);
        await outputStream.WriteAsync(iv).ConfigureAwait(false);
        // The writer is kept in its own variable because ConfigureAwait returns a wrapper that can
        // only be disposed, not written to. Leaving the block writes the last padded block
        // asynchronously.
        var writer = new CryptoStream(new ProxyStream(outputStream, leaveOpen: true), encryptor, CryptoStreamMode.Write);
        await using (writer.ConfigureAwait(false))
        {
            await inputStream.CopyToAsync(writer).ConfigureAwait(false);
        }
    }

    public byte[] DecryptAes(byte[] key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var input = new MemoryStream(data, writable: false);
        // Plaintext is shorter than its ciphertext with IV and padding, so the input length is
        // always enough capacity.
        using var output = new MemoryStream(data.Length);
        DecryptAes(key, input, output);
        return output.ToArray();
    }

    public void DecryptAes(byte[] key, Stream inputStream, Stream outputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(outputStream);
        // Checked here as well as in CreateDecryptor, so that a bad key is refused before the IV
        // is consumed from the input.
        CheckKey(key);
        byte[] iv = ReadIv(inputStream);
        using ICryptoTransform decryptor = CreateDecryptor(key, iv);
        // The decryptor holds back the latest block, since only the end of the data shows which
        // block carries padding. Invalid padding or a partial block therefore surfaces when the
        // writer is disposed, after earlier plaintext has reached the output.
        using var writer = new CryptoStream(new ProxyStream(outputStream, leaveOpen: true), decryptor, CryptoStreamMode.Write);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        try
        {
            long total = 0;
            int read;
            // Copied by hand rather than with CopyTo in order to count the ciphertext bytes for
            // CheckNotEmpty. The rented array may be longer than asked for, and only the bytes
            // just read are passed on.
            while ((read = inputStream.Read(buffer, 0, buffer.Length)) > 0)
            {
                writer.Write(buffer, 0, read);
                total += read;
            }

            CheckNotEmpty(total);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public async Task<byte[]> DecryptAesAsync(byte[] key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var input = new MemoryStream(data, writable: false);
        using var output = new MemoryStream(data.Length);
        await DecryptAesAsync(key, input, output).ConfigureAwait(false);
        return output.ToArray();
    }

    public async Task DecryptAesAsync(byte[] key, Stream inputStream, Stream outputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(outputStream);
        CheckKey(key);
        byte[] iv = new byte[IvLength];
        // Does the work of ReadIv without blocking. With throwOnEndOfStream off, a short input
        // comes back as a count, so both paths report the same CryptographicException instead of
        // an EndOfStreamException.
        int ivRead = await inputStream.ReadAtLeastAsync(iv, IvLength, throwOnEndOfStream: false).ConfigureAwait(false);
        if (ivRead < IvLength)
        {
            throw ShortIv();
        }

        using ICryptoTransform decryptor = CreateDecryptor(key, iv);
        var writer = new CryptoStream(new ProxyStream(outputStream, leaveOpen: true), decryptor, CryptoStreamMode.Write);
        await using (writer.ConfigureAwait(false))
        {
            byte[] buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
            try
            {
                long total = 0;
                int read;
                while ((read = await inputStream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                {
                    await writer.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
                    total += read;
                }

                // Must run after the loop and inside the writer's block: a decryptor that received
                // nothing would finish with empty output and no error.
                CheckNotEmpty(total);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    public Stream GetEncryptAesStream(byte[] key, Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Not disposed here, because the returned stream still uses the encryptor after this
        // method has ended. Encryption happens as the caller reads, so the input must stay open
        // until then.
        ICryptoTransform encryptor = CreateEncryptor(key, out byte[] iv);
        var reader = new CryptoStream(input, encryptor, CryptoStreamMode.Read);
        return new AesStream(iv, reader, leaveOpen: false, skipIv: false);
    }

    public Stream GetDecryptAesStream(byte[] key, Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        CheckKey(key);
        // The IV is read during this call, so a short input throws here, before any stream is
        // returned; padding errors appear only while the caller reads.
        byte[] iv = ReadIv(input);
        ICryptoTransform decryptor = CreateDecryptor(key, iv);
        var reader = new CryptoStream(new CipherBodyStream(input), decryptor, CryptoStreamMode.Read);
        return new AesStream(iv, reader, leaveOpen: false, skipIv: true);
    }

    /// <summary>
    /// PKCS#1 v1.5 padding takes at least 11 bytes, so a 2048-bit key, with its 256-byte modulus,
    /// accepts at most 245 bytes of data; longer data throws.
    /// </summary>
    public byte[] EncryptRsa(byte[] data) => KeyedRsa.Encrypt(data, RSAEncryptionPadding.Pkcs1);

    /// <summary>
    /// Needs a key with its private components; after importing only a public key this throws.
    /// </summary>
    public byte[] DecryptRsa(byte[] data) => KeyedRsa.Decrypt(data, RSAEncryptionPadding.Pkcs1);

    public string EncryptRsaBase64(string value) => EncryptRsaBase64(value, Encoding.UTF8);

    public string EncryptRsaBase64(string value, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(encoding);
        // The size limit of EncryptRsa applies to the encoded bytes, not the characters, and
        // decryption must use the same encoding to get the text back.
        return Convert.ToBase64String(EncryptRsa(encoding.GetBytes(value)));
    }

    public string DecryptRsaBase64(string base64) => DecryptRsaBase64(base64, Encoding.UTF8);

    public string DecryptRsaBase64(string base64, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(base64);
        ArgumentNullException.ThrowIfNull(encoding);
        return encoding.GetString(DecryptRsa(Convert.FromBase64String(base64)));
    }

    /// <summary>
    /// Takes the data itself, not its digest, and hashes it with the named algorithm. A signature
    /// that does not match gives false.
    /// </summary>
    public bool VerifyRsa(byte[] data, byte[] signature, HashAlgorithmName hashAlgorithmName, RSASignaturePadding padding) =>
        KeyedRsa.VerifyData(data, signature, hashAlgorithmName, padding);

    /// <summary>A new 2048-bit key pair; the provider's own key is not changed.</summary>
    public RsaKeyPair GenerateRsaKeys()
    {
        using RSA rsa = RSA.Create(RsaKeyBits);
        // Both exports read the same RSA object, so the halves belong together; the private one
        // also contains the modulus and exponent.
        return new RsaKeyPair
        {
            PrivateKey = new RsaSerializableParameters(rsa.ExportParameters(includePrivateParameters: true)),
            PublicKey = new RsaSerializableParameters(rsa.ExportParameters(includePrivateParameters: false)),
        };
    }

    /// <summary>
    /// The public and private setters do the same import into the same slot, so the latest call
    /// wins. What the key can do depends on the components supplied, not on which setter was used.
    /// </summary>
    public void SetRsaPublicKey(RSAParameters parameters) => ImportRsa(parameters);

    public void SetRsaPublicKey(RsaSerializableParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ImportRsa(parameters.GetParameters());
    }

    public void SetRsaPrivateKey(RSAParameters parameters) => ImportRsa(parameters);

    public void SetRsaPrivateKey(RsaSerializableParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ImportRsa(parameters.GetParameters());
    }

    public byte[] HashSha1(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // ComputeHash resets the object when it finishes, which lets one instance serve successive
        // calls. The digest is 20 bytes, or 28 characters in Base64.
        return Sha1.ComputeHash(input);
    }

    public byte[] HashSha1(string input, Encoding encoding) => HashSha1(GetBytes(input, encoding));

    public byte[] HashSha1(string input) => HashSha1(input, Encoding.UTF8);

    public string HashSha1Base64(string input, Encoding encoding) => Convert.ToBase64String(HashSha1(input, encoding));

    public string HashSha1Base64(string input) => HashSha1Base64(input, Encoding.UTF8);

    public byte[] HashSha256(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The digest is 32 bytes, or 44 characters in Base64.
        return Sha256.ComputeHash(input);
    }

    public byte[] HashSha256(string input, Encoding encoding) => HashSha256(GetBytes(input, encoding));

    public byte[] HashSha256(string input) => HashSha256(input, Encoding.UTF8);

    public string HashSha256Base64(string input, Encoding encoding) => Convert.ToBase64String(HashSha256(input, encoding));

    public string HashSha256Base64(string input) => HashSha256Base64(input, Encoding.UTF8);

    /// <summary>PBKDF2 with HMAC-SHA1 over the passphrase in UTF-8; the first keyByteLength bytes.</summary>
    public byte[] GenerateKey(string passphrase, byte[] salt, int keyByteLength, int iterations)
    {
        ArgumentNullException.ThrowIfNull(passphrase);
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length < 8)
        {
            throw new ArgumentException("The salt must be at least 8 bytes.", nameof(salt));
        }

        if (iterations < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(iterations), iterations, "At least one iteration is needed.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keyByteLength);
        // The result depends only on these arguments, so the salt and iteration count must be kept
        // to derive the same key again. Lengths of 16, 24 or 32 fit the AES methods.
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passphrase), salt, iterations, HashAlgorithmName.SHA1, keyByteLength);
    }

    /// <summary>
    /// A new RSA object makes itself a random key on first use, so without this check data could be
    /// encrypted under a key nobody holds.
    /// </summary>
    private RSA KeyedRsa => _rsaKeySet
        ? Rsa
        : throw new InvalidOperationException("No RSA key has been set: call SetRsaPublicKey or SetRsaPrivateKey first.");

    private void ImportRsa(RSAParameters parameters)
    {
        Rsa.ImportParameters(parameters);
        // Set only after the import returns, so a first import that throws leaves the provider
        // without a usable key.
        _rsaKeySet = true;
    }

    private static byte[] GetBytes(string input, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(encoding);
        return encoding.GetBytes(input);
    }

    private ICryptoTransform CreateEncryptor(byte[] key, out byte[] iv)
    {
        CheckKey(key);
        Aes aes = Aes;
        // A fresh IV for each call makes equal data under the same key encrypt differently. It
        // goes back to the caller, which has to place it before the ciphertext.
        aes.GenerateIV();
        iv = aes.IV;
        Configure(aes, key, iv);
        return aes.CreateEncryptor();
    }

    private ICryptoTransform CreateDecryptor(byte[] key, byte[] iv)
    {
        CheckKey(key);
        Aes aes = Aes;
        Configure(aes, key, iv);
        return aes.CreateDecryptor();
    }

    private static void Configure(Aes aes, byte[] key, byte[] iv)
    {
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        // Must come before the key is assigned: setting KeySize discards the current key, while
        // setting Key adjusts KeySize to match.
        aes.KeySize = 256;
        // The key's own length picks AES-128, -192 or -256.
        aes.Key = key;
        aes.IV = iv;
    }

    private static void CheckKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException("An AES key must be 16, 24 or 32 bytes.", nameof(key));
        }
    }

    private static byte[] ReadIv(Stream input)
    {
        byte[] iv = new byte[IvLength];
        // A stream may return fewer bytes than asked for, say 10 and then 6; ReadAtLeast keeps
        // reading until it has all 16 or the input ends.
        if (input.ReadAtLeast(iv, IvLength, throwOnEndOfStream: false) < IvLength)
        {
            throw ShortIv();
        }

        return iv;
    }

    // Encryption always writes at least one block, so an IV alone is a damaged ciphertext.
    private static void CheckNotEmpty(long cipherBytes)
    {
        if (cipherBytes == 0)
        {
            throw new CryptographicException("The ciphertext holds no block after its IV.");
        }
    }

    private static CryptographicException ShortIv() =>
        new("The ciphertext is shorter than its 16-byte IV.");
}
