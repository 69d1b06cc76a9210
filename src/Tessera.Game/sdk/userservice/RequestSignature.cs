using System.Text;
using PMCommon;

namespace PMUserService
{
    /// <summary>
    /// The "Request-Id" header shared by the user service and the game API: the parts prefix, "android",
    /// bundle id, version, time text and the encrypted body joined by "_", hashed with MD5 over UTF-8,
    /// written as 32 lower-case hex digits, and those digits' ASCII bytes in Base64 (44 characters).
    /// </summary>
    public static class RequestSignature
    {
        public const string Platform = "android";

        public static string Compute(string prefix, string bundleId, string version, string timeText, string lastPart)
        {
            var text = string.Join("_", prefix, Platform, bundleId, version, timeText, lastPart);
            var hex = MD5Extensions.CalculateMD5Hash(Encoding.UTF8.GetBytes(text));
            return Convert.ToBase64String(Encoding.ASCII.GetBytes(hex));
        }
    }
}
