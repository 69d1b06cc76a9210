using System.Security.Cryptography;

namespace PMCommon;

public static class MD5Extensions
{
    /// <summary>One byte per UTF-16 code unit; anything above 127 becomes '?'.</summary>
    public static byte[] GetASCIIBytes(this string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var bytes = new byte[str.Length];
        for (var i = 0; i < str.Length; i++)
        {
            bytes[i] = str[i] < 128 ? (byte)str[i] : (byte)'?';
        }
        return bytes;
    }

    /// <summary>MD5 of the ASCII bytes (see <see cref="GetASCIIBytes"/>), as 32 lower-case hex digits.</summary>
    public static string CalculateMD5Hash(this string input) => CalculateMD5Hash(GetASCIIBytes(input));

    public static string CalculateMD5Hash(this byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(input));
    }
}
