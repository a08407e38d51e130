/*
 * Checks that VerifyFile accepts a signature made the way TestSigner.Sign makes it and refuses the
 * altered ones listed here. The signed message is the text of the file's MD5 digest, not the file
 * itself, so the exact spelling of the digest matters. Each refusal changes the signature, the key
 * or the file and keeps the other two valid, which ties the result to that one change.
 */
using System.Text;

namespace Corvel.Game.Tests.Frontend;

public sealed class VerifyFileTests
{
    /// <summary>
    /// Inside this class File means this array and hides the System.IO type of that name.
    /// </summary>
    private static readonly byte[] File = Encoding.UTF8.GetBytes("<ArrayOfDeviceSettingsPair />");

    private static readonly TestSigner Signer = TestSigner.Maker;
    private static readonly TestSigner Other = new();

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void The_digest_is_32_uppercase_hexadecimal_digits(string text, string digest) =>
        Assert.Equal(digest, VerifyFile.MD5HashFile(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void A_signature_made_by_the_maker_holds() =>
        Assert.True(VerifyFile.Verify(File, Signer.Sign(File), Signer.PublicKeyXml));

    /// <summary>
    /// Each name must match an arm of the switch below; a name without one falls to the default arm
    /// and tests the other key instead.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "over the lowercase digest",
        "over the file's own bytes",
        "with SHA-256",
        "cut by one byte",
        "one byte longer",
        "empty",
        "for another file",
        "under another key",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_signature_made_any_other_way_is_refused(string forgery)
    {
        var digest = Encoding.ASCII.GetBytes(VerifyFile.MD5HashFile(File));
        var sig = forgery switch
        {
            "over the lowercase digest" => Signer.SignMessage(Encoding.ASCII.GetBytes(VerifyFile.MD5HashFile(File).ToLowerInvariant())),
            "over the file's own bytes" => Signer.SignMessage(File),
            "with SHA-256" => Signer.SignMessage(digest, "SHA256"),
            "cut by one byte" => Signer.Sign(File)[..^1],
            "one byte longer" => [.. Signer.Sign(File), 0],
            "empty" => [],
            "for another file" => Signer.Sign([.. File, (byte)' ']),
            _ => Other.Sign(File),
        };
        Assert.False(VerifyFile.Verify(File, sig, Signer.PublicKeyXml));
    }

    /// <summary>
    /// The file and signature are good, so the key alone decides. Text that is not XML, a missing
    /// exponent, bad Base64 or a document type must all come back as false, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a key")]
    [InlineData("<RSAKeyValue><Modulus>AAAA</Modulus></RSAKeyValue>")]
    [InlineData("<RSAKeyValue><Modulus>!!</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>")]
    [InlineData("<!DOCTYPE k [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><RSAKeyValue><Modulus>&e;</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>")]
    public void A_key_that_does_not_read_as_an_rsa_key_fails_the_check(string key) =>
        Assert.False(VerifyFile.Verify(File, Signer.Sign(File), key));

    /// <summary>
    /// The signature covers the whole file, so losing just its last byte changes the digest.
    /// </summary>
    [Fact]
    public void A_cut_file_fails_the_check() =>
        Assert.False(VerifyFile.Verify(File[..^1], Signer.Sign(File), Signer.PublicKeyXml));
}
