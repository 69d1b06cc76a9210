/*
 * Helpers for MD5 hashes, path and size texts, and small checks on strings and numbers. They share
 * no changing state, so no call depends on an earlier one; the unit table that FormatByteSize
 * indexes is only read. Missing input is handled per method: some return it or an empty text,
 * others throw.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

public partial class UtilSet
{
    private static readonly string[] ByteUnits = ["B", "KB", "MB", "GB", "TB", "PB"];

    public static string MD5File(string file)
    {
        try
        {
            // The file is hashed as a stream, so it is not loaded whole; a failure to open or read
            // it reaches the caller as the wrapped exception below.
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>MD5 of the UTF-8 bytes; the empty text for a missing or empty text.</summary>
    public static string MD5String(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return string.Empty;
        }
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));
    }

    public static string? FixPathEndWithSlash(string? str) => FixPathEndWith(str, "/");

    public static string? FixPathEndWith(string? str, string extName)
    {
        // A null or empty text comes back unchanged, so an empty path does not turn into "/".
        if (string.IsNullOrEmpty(str) || str.EndsWith(extName, StringComparison.Ordinal))
        {
            return str;
        }
        return str + extName;
    }

    public static string ReplacePathSlash(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/');
    }

    /// <summary>A size in bytes as a whole number of the largest fitting unit, up to "PB".</summary>
    public static string FormatByteSize(double size)
    {
        var unit = 0;
        // Sizes past the last unit stay in "PB" rather than running off the unit table.
        while (size >= 1024 && unit < ByteUnits.Length - 1)
        {
            size *= 1.0 / 1024;
            unit++;
        }
        // Rounding comes after the unit is chosen, and halves go to the even number: 1536 becomes
        // 1.5 and gives "2KB", 2560 becomes 2.5 and also gives "2KB".
        var rounded = Math.Round(size, MidpointRounding.ToEven);
        return rounded.ToString("G", CultureInfo.CurrentCulture) + ByteUnits[unit];
    }

    public static void DoMethod(bool condition, Action? a, Action? b)
    {
        // Both actions must be given, even the one the condition would not pick; otherwise neither
        // runs.
        if (a == null || b == null)
        {
            return;
        }
        if (condition)
        {
            a();
        }
        else
        {
            b();
        }
    }

    public static bool IsValidUrl(string? address) =>
        !string.IsNullOrEmpty(address) && address.StartsWith("http://", StringComparison.Ordinal);

    public static string Reverse(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            throw new ArgumentException("str is IsNullOrEmpty！");
        }
        var chars = str.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static bool Approximately(float a, float b) => Math.Abs(a - b) < 0.0001f;

    public static string GetWWWPath(string path) => path;
}
