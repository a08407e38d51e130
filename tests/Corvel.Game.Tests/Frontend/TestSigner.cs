using System.Security.Cryptography;
using System.Text;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The maker's side of a signed download, with a key pair made for the test.</summary>
public sealed class TestSigner
{
    /// <summary>One key pair for the tests that need no second: making one is slow.</summary>
    public static readonly TestSigner Maker = new();

    private readonly RSA rsa = RSA.Create(2048);

    /// <summary>The public key as the resource "key" holds it.</summary>
    public string PublicKeyXml => rsa.ToXmlString(includePrivateParameters: false);

    /// <summary>Signs a file as the maker's server does: SHA-1 PKCS#1 v1.5 over its uppercase hexadecimal MD5 digest.</summary>
    public byte[] Sign(byte[] file) => SignMessage(Encoding.ASCII.GetBytes(Convert.ToHexString(MD5.HashData(file))));

    public byte[] SignMessage(byte[] message, string hash = "SHA1") =>
        rsa.SignData(message, new HashAlgorithmName(hash), RSASignaturePadding.Pkcs1);
}
