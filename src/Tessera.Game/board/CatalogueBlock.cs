using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Text.Json.Serialization;

namespace WorkSpace
{
    /// <summary>One shape of the catalogue file "Blocks".</summary>
    public class Block
    {
        public string? Name;
        public int Count;
        public int Rotate;
        public string[]? Shapes;
        public int Weight;
        public bool Easy;
        public bool Complete;
        public int Size;

        [JsonIgnore] public List<int[]>? m_Format;
        [JsonIgnore] public bool[,]? m_Pos;

        public Block()
        {
            // A shape written without "Rotate" has one rotation.
            Rotate = 1;
        }

        /// <summary>The 0° mask, built from the first mask text on first use; the same array every call.</summary>
        public bool[,] GetPosition()
        {
            if (m_Pos == null)
            {
                var text = Shapes is { Length: > 0 } ? Shapes[0] : null;
                m_Pos = ParseMask(text, out var error)
                    ?? throw new InvalidDataException($"Blocks: Block \"{Name}\".Shapes[0]: {error}");
            }
            return m_Pos;
        }

        /// <summary>Per mask text, its non-zero digits in reading order.</summary>
        public List<int[]> GetFormat()
        {
            if (m_Format == null)
            {
                m_Format = new List<int[]>();
                foreach (var text in Shapes ?? Array.Empty<string>())
                {
                    var digits = new int[Count];
                    int n = 0;
                    foreach (var c in text)
                    {
                        if (c >= '1' && c <= '9' && n < digits.Length)
                            digits[n++] = c - '0';
                    }
                    m_Format.Add(digits);
                }
            }
            return m_Format;
        }

        /// <summary>
        /// Reads a mask text: rows top to bottom separated by ",", one digit per cell, 0 = no cell.
        /// Returns null with a reason when the text is not a well-formed rectangle with at least one cell.
        /// </summary>
        public static bool[,]? ParseMask(string? text, out string? error)
        {
            error = null;
            if (string.IsNullOrEmpty(text))
            {
                error = "mask text is missing";
                return null;
            }
            var rows = text.Split(',');
            int columns = rows[0].Length;
            if (columns == 0)
            {
                error = $"mask \"{text}\" has an empty row";
                return null;
            }
            var mask = new bool[rows.Length, columns];
            int cells = 0;
            for (int i = 0; i < rows.Length; i++)
            {
                if (rows[i].Length != columns)
                {
                    error = $"mask \"{text}\": row {i + 1} has {rows[i].Length} cells, the first row has {columns}";
                    return null;
                }
                for (int j = 0; j < columns; j++)
                {
                    char c = rows[i][j];
                    if (c < '0' || c > '9')
                    {
                        error = $"mask \"{text}\": '{c}' is not a digit";
                        return null;
                    }
                    mask[i, j] = c != '0';
                    if (mask[i, j]) cells++;
                }
            }
            if (cells == 0)
            {
                error = $"mask \"{text}\" has no cell";
                return null;
            }
            return mask;
        }
    }
}
