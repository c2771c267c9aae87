namespace Brindlecraft.Common.Providers.Classes;

/// <summary>A generated RSA key: the public half (exponent and modulus) and the whole private key.</summary>
public class RsaKeyPair
{
    public RsaSerializableParameters PublicKey { get; set; } = new();

    public RsaSerializableParameters PrivateKey { get; set; } = new();
}
