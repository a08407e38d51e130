using System.Security.Cryptography;
using System.Text;

namespace Corvel.Game;

/// <summary>
/// Checks a downloaded file against its maker's detached signature: an RSA PKCS#1 v1.5 signature with SHA-1 over
/// the 32 ASCII characters of the file's MD5 digest in uppercase hexadecimal. The signing side fixes this format.
/// </summary>
public static class VerifyFile
{
    /// <summary>The MD5 digest of the bytes as 32 uppercase hexadecimal digits.</summary>
    public static string MD5HashFile(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>
    /// True only when <paramref name="sig"/> is a valid signature of the file under the RSA public key given as
    /// key-value XML. It fails closed: anything that goes wrong while checking (no key, a key that does not read,
    /// a signature of the wrong length) counts as a signature that does not hold.
    /// </summary>
    public static bool Verify(byte[] sourceFile, byte[] sig, string key)
    {
        try
        {
            using var rsa = RSA.Create();
            rsa.FromXmlString(key);
            var message = Encoding.ASCII.GetBytes(MD5HashFile(sourceFile));
            return rsa.VerifyData(message, sig, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        }
        catch (Exception)
        {
            return false;
        }
    }
}
