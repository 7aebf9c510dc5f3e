using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// URL escaping, MD5 hex digests, and AES and RSA with keys the caller passes in; the class holds no key.
/// AES-ECB and RSA with SHA-1 (OAEP and PKCS#1 v1.5 signatures) are legacy schemes, kept only because
/// the peers that use them speak nothing else. Stateless and thread-safe.
/// </summary>
public static partial class GameSecurity
{
    private static readonly MatchEvaluator UpperEscape = static match => match.Value.ToUpperInvariant();

    [GeneratedRegex("%[a-f0-9]{2}")]
    private static partial Regex LowerEscapePattern();

    /// <summary>The engine's URL escaping; with <paramref name="toUpper"/> every escape gets upper-case hex digits.</summary>
    public static string UrlEncode(string url, bool toUpper = false)
    {
        var escaped = UrlEncoding.Escape(url);
        return toUpper ? LowerEscapePattern().Replace(escaped, UpperEscape) : escaped;
    }

    public static string UrlDecode(string url) => UrlEncoding.Unescape(url);

    /// <summary>The MD5 digest as 32 lower-case hex digits.</summary>
    public static string ComputeBytesMd5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string ComputeStringMd5(string input) => ComputeBytesMd5(Encoding.UTF8.GetBytes(input));

    /// <summary>Legacy AES-ECB with PKCS#7 padding; the key is the UTF-8 bytes of <paramref name="key"/> (16, 24 or 32).</summary>
    public static string AESEncrypt(byte[] encryptBytes, string key)
    {
        using var aes = CreateAes(key);
        return Convert.ToBase64String(aes.EncryptEcb(encryptBytes, PaddingMode.PKCS7));
    }

    public static string AESEncrypt(string encryptText, string key) => AESEncrypt(Encoding.UTF8.GetBytes(encryptText), key);

    /// <summary>Legacy AES-ECB decryption; with <paramref name="isFromBase64"/> the bytes are Base64 text first.</summary>
    public static byte[] AESDecrypt(byte[] decryptBytes, string key, bool isFromBase64 = false)
    {
        var cipher = isFromBase64 ? FromBase64Bytes(decryptBytes) : decryptBytes;
        using var aes = CreateAes(key);
        return aes.DecryptEcb(cipher, PaddingMode.PKCS7);
    }

    public static byte[] AESDecrypt(string decryptText, string key) => AESDecrypt(Convert.FromBase64String(decryptText), key);

    public static string AESDecryptToString(byte[] decryptBytes, string key, bool isFromBase64 = false) =>
        Encoding.UTF8.GetString(AESDecrypt(decryptBytes, key, isFromBase64));

    public static string AESDecryptToString(string decryptText, string key) => Encoding.UTF8.GetString(AESDecrypt(decryptText, key));

    /// <summary>Legacy RSA OAEP with SHA-1 under a Base64 X.509 public key; the cipher text as Base64.</summary>
    public static string RSAEncrypt(byte[] encryptBytes, string publicKey)
    {
        using var rsa = RequireKey(LoadRSAFromPublicKey(publicKey));
        return Convert.ToBase64String(rsa.Encrypt(encryptBytes, RSAEncryptionPadding.OaepSHA1));
    }

    public static string RSAEncrypt(string encryptText, string publicKey) => RSAEncrypt(Encoding.UTF8.GetBytes(encryptText), publicKey);

    /// <summary>Legacy RSA OAEP-SHA-1 decryption under a Base64 PKCS#1 private key.</summary>
    public static byte[] RSADecrypt(byte[] decryptBytes, string privateKey, bool isFromBase64 = false)
    {
        var cipher = isFromBase64 ? FromBase64Bytes(decryptBytes) : decryptBytes;
        using var rsa = RequireKey(LoadRSAFromPrivateKey(privateKey));
        return rsa.Decrypt(cipher, RSAEncryptionPadding.OaepSHA1);
    }

    public static byte[] RSADecrypt(string decryptText, string privateKey) => RSADecrypt(Convert.FromBase64String(decryptText), privateKey);

    public static string RSADecryptToString(byte[] decryptBytes, string privateKey, bool isFromBase64 = false) =>
        Encoding.UTF8.GetString(RSADecrypt(decryptBytes, privateKey, isFromBase64));

    public static string RSADecryptToString(string decryptText, string privateKey) => Encoding.UTF8.GetString(RSADecrypt(decryptText, privateKey));

    /// <summary>Legacy PKCS#1 v1.5 signature with SHA-1.</summary>
    public static byte[] RSASignData(byte[] buffer, string privateKey)
    {
        using var rsa = RequireKey(LoadRSAFromPrivateKey(privateKey));
        return rsa.SignData(buffer, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
    }

    /// <summary>Whether <paramref name="sign"/> is a legacy SHA-1 PKCS#1 v1.5 signature of the buffer.</summary>
    public static bool RSACheckSign(byte[] buffer, byte[] sign, string publicKey)
    {
        using var rsa = RequireKey(LoadRSAFromPublicKey(publicKey));
        return rsa.VerifyData(buffer, sign, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
    }

    /// <summary>The key of a Base64 X.509 SubjectPublicKeyInfo in the accepted length forms, or null.</summary>
    public static RSA? LoadRSAFromPublicKey(string publicKeyString) =>
        RsaKeyText.ReadPublic(Convert.FromBase64String(publicKeyString)) is { } parameters ? Import(parameters) : null;

    /// <summary>The key of a Base64 PKCS#1 RSAPrivateKey in the accepted length forms, or null.</summary>
    public static RSA? LoadRSAFromPrivateKey(string privateKey) =>
        RsaKeyText.ReadPrivate(Convert.FromBase64String(privateKey)) is { } parameters ? Import(parameters) : null;

    private static RSA Import(RSAParameters parameters)
    {
        var rsa = RSA.Create();
        try
        {
            rsa.ImportParameters(parameters);
            return rsa;
        }
        catch (Exception e)
        {
            rsa.Dispose();
            if (e is CryptographicException)
                throw;
            throw new CryptographicException("The RSA key text holds values the platform cannot import.", e);
        }
    }

    private static RSA RequireKey(RSA? rsa) =>
        rsa ?? throw new CryptographicException("The RSA key text is not in an accepted form.");

    private static Aes CreateAes(string key)
    {
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }

    private static byte[] FromBase64Bytes(byte[] base64) => Convert.FromBase64String(Encoding.UTF8.GetString(base64));
}
