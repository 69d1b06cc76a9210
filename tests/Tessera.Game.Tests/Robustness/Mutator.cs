using System.Text;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>
    /// A small mutation fuzzer: from a valid sample, each input applies one to four edits — a flipped bit, a
    /// byte swapped for a JSON control character, a dangerous token spliced in (a member written twice, a
    /// lone surrogate, 1e39, NaN, null, deep nesting, a huge text), a range deleted or doubled, the end cut
    /// off. The same seed gives the same inputs.
    /// </summary>
    public sealed class Mutator(int seed)
    {
        private static readonly byte[] Controls = "{}[]\":,\\0-e.tn \n".Select(c => (byte)c).Concat(new byte[] { 0x00, 0xFF, 0xC3, 0xED, 0xA0, 0x80 }).ToArray();

        private static readonly string[] Tokens =
        [
            "\"a\":1,\"a\":2,", "\"\\ud800\"", "\\udc00", "\"\\ud800\":1,", "1e39", "-1e39", "1e400", "NaN", "Infinity", "null", "[null]",
            "[null,null]", "{}", "[]", "\"", "99999999999", "-0", "true", "1.5", "0.0000001", ",", ":", "{\"i\":1e39}", "{\"f\":NaN}",
            new string('[', 200) + new string(']', 200), new string('{', 70), "\"" + new string('x', 70_000) + "\"", "\u00e9", "\uffff",
        ];

        private readonly Random _random = new(seed);

        public byte[] Next(byte[] sample)
        {
            var bytes = new List<byte>(sample);
            int edits = 1 + _random.Next(4);
            for (int e = 0; e < edits; e++) Edit(bytes);
            return bytes.ToArray();
        }

        private void Edit(List<byte> b)
        {
            int at = b.Count == 0 ? 0 : _random.Next(b.Count + 1);
            switch (_random.Next(7))
            {
                case 0 when b.Count > 0:
                    at = Math.Min(at, b.Count - 1);
                    b[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1 when b.Count > 0:
                    b[Math.Min(at, b.Count - 1)] = Controls[_random.Next(Controls.Length)];
                    break;
                case 2:
                case 3:
                    b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[_random.Next(Tokens.Length)]));
                    break;
                case 4 when b.Count > 0:
                {
                    int n = Math.Min(b.Count - Math.Min(at, b.Count - 1), 1 + _random.Next(16));
                    b.RemoveRange(Math.Min(at, b.Count - 1), n);
                    break;
                }
                case 5 when b.Count > 0:
                {
                    int start = Math.Min(at, b.Count - 1);
                    int n = Math.Min(b.Count - start, 1 + _random.Next(32));
                    b.InsertRange(_random.Next(b.Count + 1), b.GetRange(start, n));
                    break;
                }
                default:
                    if (b.Count > 0) b.RemoveRange(at == b.Count ? b.Count - 1 : at, b.Count - (at == b.Count ? b.Count - 1 : at));
                    break;
            }
        }
    }
}
