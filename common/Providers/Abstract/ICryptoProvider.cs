using System.Security.Cryptography;
using System.Text;
using Brindlecraft.Common.Providers.Classes;

namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>
/// The library's one facade over cryptography: AES-CBC with a random IV in front of each ciphertext,
/// RSA with PKCS#1 v1.5, SHA-1 and SHA-256 digests and PBKDF2 key derivation.
/// </summary>
public interface ICryptoProvider
{
    byte[] DecryptAes(byte[] key, byte[] data);

    void DecryptAes(byte[] key, Stream inputStream, Stream outputStream);

    Task<byte[]> DecryptAesAsync(byte[] key, byte[] data);

    Task DecryptAesAsync(byte[] key, Stream inputStream, Stream outputStream);

    byte[] DecryptRsa(byte[] data);

    string DecryptRsaBase64(string base64);

    string DecryptRsaBase64(string base64, Encoding encoding);

    byte[] EncryptAes(byte[] key, byte[] data);

    void EncryptAes(byte[] key, Stream inputStream, Stream outputStream);

    Task<byte[]> EncryptAesAsync(byte[] key, byte[] data);

    Task EncryptAesAsync(byte[] key, Stream inputStream, Stream outputStream);

    byte[] EncryptRsa(byte[] data);

    string EncryptRsaBase64(string value);

    string EncryptRsaBase64(string value, Encoding encoding);

    Stream GetDecryptAesStream(byte[] key, Stream input);

    Stream GetEncryptAesStream(byte[] key, Stream input);

    byte[] HashSha1(byte[] input);

    byte[] HashSha1(string input, Encoding encoding);

    byte[] HashSha1(string input);

    string HashSha1Base64(string input, Encoding encoding);

    string HashSha1Base64(string input);

    byte[] HashSha256(byte[] input);

    byte[] HashSha256(string input, Encoding encoding);

    byte[] HashSha256(string input);

    string HashSha256Base64(string input, Encoding encoding);

    string HashSha256Base64(string input);

    byte[] GenerateKey(string passphrase, byte[] salt, int keyByteLength, int iterations);

    RsaKeyPair GenerateRsaKeys();

    void SetRsaPublicKey(RSAParameters parameters);

    void SetRsaPublicKey(RsaSerializableParameters parameters);

    void SetRsaPrivateKey(RSAParameters parameters);

    void SetRsaPrivateKey(RsaSerializableParameters parameters);

    bool VerifyRsa(byte[] data, byte[] signature, HashAlgorithmName hashAlgorithmName, RSASignaturePadding padding);
}
