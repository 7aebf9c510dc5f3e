/*
 * Checks the hashing, AES, RSA and URL helpers of GameSecurity against published vectors and
 * against the platform's own RSA class. Encrypting with one side and decrypting with the other
 * shows that formats and padding agree, which a round trip through the same class would not. The
 * later RSA tests feed damaged or unusual keys and fix how each is reported: null from the loader,
 * or an exception.
 */
using System.Security.Cryptography;
using System.Text;
using TestSupport;

namespace Framework.Tests.core.security;

public sealed class GameSecurityTests
{
    // A 1024-bit key made for these tests only (openssl genrsa).
    private const string PrivateKey =
        "MIICXgIBAAKBgQDemSMrbPq8UWlPlwsiyaj7tLzsR3/K2d9AzjK3GY2hBWSH23EkXymZuAN40hwwOFtproHyFFlzYvgvdcoz+WQPMyhlfWdc8djAsCpXLIxHJSolKE5Grm112AEcMM/HqD0277RWWvwvPVMmDxStQgHZ2VSIVpK/HJmyqpzMH7BntBROYNDUBlVZGOL5YL3xQGkdn3RnwjDmrSFdCCiyIYksI2wEOO0ggfEMEb3jYBFFX47QIZZHtEKsmeo+QIMpt/Qcu5c8rt54oU8gwN/lNYgqhghJ+UMPnyANGSLPZPT4cQNYFiTSbpzmIs2HC/jpXvQQRCmDzOFO2SffBBPM43APhuXiNUEoc6VTArCN23vFlYNQqJT42Lv/7u0f1VpgEVBlpgO3j0NrarTNhsoOyCo3PTXJr+GRl4H35cojUSGYPLnkxi8fnBiLDWCgBTZNEMNhXVbY3xF6Ubd7IzAYpW63RLwisgzayHo9EKvrvbnRUavCDsOF75jh+vusRxDhokW59RM521ZBa1DzA14KQyJOZEkbHcIT+Q1M3VVRfCHy6pWPQ4XS2PY4GjnHvm6DTJau17tVXm0sUgUvSc444Y/50/XPxKPYuIjHEdz3NAqnIKLKOPBd9H2Q829R2CVef/VlYcj7We90OOGFKgq8gqH70wjeBBN+YOx1+EyDzG/0yu7uCtKCLFyC2KjySB2jUtjkEXPnBwFQ8DnUMnAcv4jzCylgTfXFPrHBgTus/VAgHTn13Vl8K4LPTPXH2vHoi+/hsdCheD/Xj8+sntunP7JKGRVB1VI9vJ==";

    /// <summary>
    /// The public half of the key above. Both are Base64 of plain DER without PEM header lines, but
    /// in different layouts: this one is a SubjectPublicKeyInfo, the private one a PKCS#1 key.
    /// </summary>
    private const string PublicKey =
        "MIGfMA0GCSqGSIb3DQEBAQUAA4GNADCBiQKBgQDemSMrbPq8UWlPlwsiyaj7tLzsQ5/S3m9QxiH5RI4bFDBM94NlPviMrNX54ngxDCzljoSeNWyoPzhdbfzc+FXJIwveoJew2ryCkEjQYFrQZNwiKU2Aig553QWxNK/MxT4059MOHljwSDFiBwDnPfCW1NBQSaX/FFxzdoiWY0EylQIDAQAB";

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5_matches_the_published_vectors(string input, string digest)
    {
        Assert.Equal(digest, GameSecurity.ComputeStringMd5(input));
    }

    [Fact]
    public void Aes_ecb_matches_the_published_block_and_round_trips()
    {
        // Characters 0 to 15 each become one byte, so the text key carries the raw key bytes 00 to
        // 0f.
        var key = new string(Enumerable.Range(0, 16).Select(i => (char)i).ToArray());
        var cipher = Convert.FromBase64String(GameSecurity.AESEncrypt(Convert.FromHexString("00112233445566778899aabbccddeeff"), key));

        // 16 bytes of input fill a block exactly, and padding then adds a whole second one. Only
        // the first block can be compared with the published value.
        Assert.Equal(32, cipher.Length);
        Assert.Equal("69c4e0d86a7b0430d8cdb78070b4c55a", Convert.ToHexStringLower(cipher[..16]));

        const string textKey = "0123456789abcdef0123456789abcdef";
        var base64 = GameSecurity.AESEncrypt("秘密 text", textKey);
        Assert.Equal("秘密 text", GameSecurity.AESDecryptToString(base64, textKey));
        // The byte overload gets the Base64 text itself as UTF-8 bytes, and the flag asks for it
        // to be decoded first.
        Assert.Equal("秘密 text", GameSecurity.AESDecryptToString(Encoding.UTF8.GetBytes(base64), textKey, isFromBase64: true));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0")]
    public void Aes_refuses_keys_of_other_lengths(string key)
    {
        // AES takes keys of 16, 24 or 32 bytes. Keys of 5 or 17 characters must raise and not be
        // filled up or cut.
        Assert.ThrowsAny<CryptographicException>(() => GameSecurity.AESEncrypt("x", key));
    }

    [Fact]
    public void Aes_with_the_wrong_key_raises()
    {
        var base64 = GameSecurity.AESEncrypt("some longer plain text", "0123456789abcdef");
        // The wrong key shows in the padding after decryption. Text and keys are fixed and ECB
        // uses no starting vector, so the outcome is the same in each run.
        Assert.ThrowsAny<CryptographicException>(() => GameSecurity.AESDecrypt(base64, "fedcba9876543210"));
    }

    [Fact]
    public void Rsa_round_trips_against_the_platform_reading_the_same_keys()
    {
        using var platform = RSA.Create();
        platform.ImportRSAPrivateKey(Convert.FromBase64String(PrivateKey), out _);

        var cipher = GameSecurity.RSAEncrypt("hello 世界", PublicKey);
        // Both directions use OAEP with SHA-1; changing the padding on one side alone makes
        // decryption fail.
        Assert.Equal("hello 世界", Encoding.UTF8.GetString(platform.Decrypt(Convert.FromBase64String(cipher), RSAEncryptionPadding.OaepSHA1)));

        var platformCipher = platform.Encrypt("back"u8.ToArray(), RSAEncryptionPadding.OaepSHA1);
        Assert.Equal("back", GameSecurity.RSADecryptToString(Convert.ToBase64String(platformCipher), PrivateKey));
    }

    [Fact]
    public void Rsa_signatures_verify_and_tampering_is_caught()
    {
        var data = "signed payload"u8.ToArray();
        var sign = GameSecurity.RSASignData(data, PrivateKey);

        using var platform = RSA.Create();
        platform.ImportSubjectPublicKeyInfo(Convert.FromBase64String(PublicKey), out _);
        Assert.True(platform.VerifyData(data, sign, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
        Assert.True(GameSecurity.RSACheckSign(data, sign, PublicKey));
        // The same letters with two swapped: length and byte set are equal, so only the hash tells
        // them apart.
        Assert.False(GameSecurity.RSACheckSign("signed paylaod"u8.ToArray(), sign, PublicKey));
    }

    [Fact]
    public void Key_texts_outside_the_accepted_forms_are_refused()
    {
        var shortForm = Convert.FromBase64String(PublicKey);
        // A DER sequence is the tag 0x30 followed by its length. Writing the tag over index 1 and
        // slicing from there leaves a header without the byte that announces the length form,
        // which the loader answers with null.
        shortForm[1] = 0x30;
        Assert.Null(GameSecurity.LoadRSAFromPublicKey(Convert.ToBase64String(shortForm[1..])));

        var badVersion = Convert.FromBase64String(PrivateKey);
        // A key of this size has a four-byte sequence header, then 02 01 and the version, which
        // puts the version at index 6.
        badVersion[6] = 0x01;
        Assert.Null(GameSecurity.LoadRSAFromPrivateKey(Convert.ToBase64String(badVersion)));

        // A key cut off after 40 bytes raises while being read, unlike the two refused forms
        // above.
        Assert.Throws<EndOfStreamException>(() => GameSecurity.LoadRSAFromPublicKey(Convert.ToBase64String(Convert.FromBase64String(PublicKey)[..40])));
        // Where the loader gives null, encrypting turns it into a cryptographic exception, so
        // callers never work with a missing key.
        Assert.ThrowsAny<CryptographicException>(() => GameSecurity.RSAEncrypt("x", Convert.ToBase64String(shortForm[1..])));
    }

    [Fact]
    public void A_malformed_private_key_is_a_clear_cryptographic_error()
    {
        var key = Convert.ToBase64String(DamagedInput.Read("rsa-private-key-short.der"));

        Assert.ThrowsAny<CryptographicException>(() => GameSecurity.LoadRSAFromPrivateKey(key));
        // 128 bytes is the block size of a 1024-bit key, so the length of the data is not what
        // raises.
        Assert.ThrowsAny<CryptographicException>(() => GameSecurity.RSADecrypt(new byte[128], key));
        // Zero padding longer than the integer it pads.
        Assert.ThrowsAny<CryptographicException>(() => GameSecurity.LoadRSAFromPrivateKey(Convert.ToBase64String([0x30, 0x81, 0x09, 0x02, 0x01, 0x00, 0x02, 0x01, 0x00, 0x00, 0x05])));
    }

    [Fact]
    public void Public_key_modulus_drops_its_leading_zero()
    {
        using var rsa = GameSecurity.LoadRSAFromPublicKey(PublicKey)!;
        var parameters = rsa.ExportParameters(false);
        // DER integers are signed, so a modulus whose first byte is 0x80 or more, here 0xDE, is
        // stored with a zero in front. RSAParameters wants it without: 128 bytes, not 129. The
        // exponent bytes 1, 0, 1 are 65537.
        Assert.Equal(128, parameters.Modulus!.Length);
        Assert.Equal(0xDE, parameters.Modulus[0]);
        Assert.Equal(new byte[] { 1, 0, 1 }, parameters.Exponent);
    }

    [Fact]
    public void UrlEncode_escapes_with_upper_case_hex_and_keeps_other_letters()
    {
        var lower = GameSecurity.UrlEncode("a b/ü?x=é&Yz");
        var upper = GameSecurity.UrlEncode("a b/ü?x=é&Yz", true);

        Assert.Equal("a%20b%2F%C3%BC%3Fx%3D%C3%A9%26Yz", lower);
        // Only the hex digits of the escapes are upper case. Raising the whole text would also
        // turn x into X and break the round trip below.
        Assert.Equal(lower, upper);
        Assert.Equal("a b/ü?x=é&Yz", GameSecurity.UrlDecode(upper));
    }
}
