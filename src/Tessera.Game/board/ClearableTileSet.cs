using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
namespace Custom_Data_Types_Old
{
    /// <summary>One live line of the board (a row or a column) and its tiles, in row-major scan order.</summary>
    public abstract class ClearableTileSet
    {
        protected List<Tile> tiles;
        public int Index;

        protected ClearableTileSet()
        {
            tiles = new List<Tile>();
        }

        public List<Tile> Tiles => tiles;

        public abstract TileSetShape GetTileSetShape();

        /// <summary>
        /// Whether the line's empty tiles form one small group (at most five tiles in a box of at most
        /// 5 × 5, with at most one gap) that a single lucky shape could fill; the group and its bounds go
        /// into <paramref name="smartFilterInfo"/>.
        /// </summary>
        public virtual bool CanClearWithOneLuckyBlock(ref Fenlo.Scripts.Strategy.SpawnRule.SmartFilterInfo smartFilterInfo)
        {
            var info = smartFilterInfo;
            info.EmptyTileSet.Clear();
            info.MinXCoordinate = info.MinYCoordinate = info.MaxXCoordinate = info.MaxYCoordinate = 0;

            int added = 0, gaps = 0, lastIndex = -1;
            int minX = 0, minY = 0, maxX = 0, maxY = 0;
            for (int i = 0; i < tiles.Count; i++)
            {
                var tile = tiles[i];
                if (!tile.IsEmpty || info.EmptyTileSet.Contains(tile)) continue;
                info.EmptyTileSet.Add(tile);
                added++;
                if (lastIndex >= 0 && i > lastIndex + 1) gaps++;
                lastIndex = i;
                minX = minX == 0 ? tile.XCoordinate : Math.Min(minX, tile.XCoordinate);
                minY = minY == 0 ? tile.YCoordinate : Math.Min(minY, tile.YCoordinate);
                maxX = Math.Max(maxX, tile.XCoordinate);
                maxY = Math.Max(maxY, tile.YCoordinate);
                if (info.EmptyTileSet.Count > 5) break;
            }

            int spanX = maxX - minX, spanY = maxY - minY;
            bool fails = spanY > 4 || spanX > 4 || info.EmptyTileSet.Count > 5
                || ((spanX == 0 || spanY == 0) && (gaps > 1 || (gaps == 1 && info.EmptyTileSet.Count > 2)));
            if (fails)
            {
                for (int k = 0; k < added; k++) info.EmptyTileSet.RemoveAt(info.EmptyTileSet.Count - 1);
                return false;
            }
            info.MinXCoordinate = minX;
            info.MinYCoordinate = minY;
            info.MaxXCoordinate = maxX;
            info.MaxYCoordinate = maxY;
            info.TileSetShape = spanX == 0 ? TileSetShape.Row : spanY == 0 ? TileSetShape.Column : TileSetShape.Nine;
            return true;
        }
    }
}

/// <summary>The kind of a line set.</summary>
public enum TileSetShape
{
    Row = 0,
    Column = 1,
    Nine = 2,
}

/// <summary>A board row (tiles of one <see cref="Tile.XCoordinate"/>).</summary>
public class Row : Custom_Data_Types_Old.ClearableTileSet
{
    public override TileSetShape GetTileSetShape() => TileSetShape.Row;
}

/// <summary>A board column (tiles of one <see cref="Tile.YCoordinate"/>).</summary>
public class Column : Custom_Data_Types_Old.ClearableTileSet
{
    public override TileSetShape GetTileSetShape() => TileSetShape.Column;
}

namespace Fenlo.Scripts.Strategy.SpawnRule
{
    /// <summary>A group of at most five empty board tiles with its bounding box (X = row, Y = column).</summary>
    public class SmartFilterInfo
    {
        public List<Tile> EmptyTileSet;
        public TileSetShape TileSetShape;
        public int MinXCoordinate;
        public int MinYCoordinate;
        public int MaxXCoordinate;
        public int MaxYCoordinate;

        public SmartFilterInfo()
        {
            EmptyTileSet = new List<Tile>();
        }

        public void Reset()
        {
            EmptyTileSet.Clear();
            MinXCoordinate = MinYCoordinate = MaxXCoordinate = MaxYCoordinate = 0;
        }

        /// <summary>
        /// Joins two groups when together they stay within a 5 × 5 box and five tiles; on failure
        /// <paramref name="combineSmart"/> keeps only the first group's tiles.
        /// </summary>
        public static bool CombineEmptyTile(SmartFilterInfo oneSmart, SmartFilterInfo anotherSmart, ref SmartFilterInfo combineSmart)
        {
            combineSmart.Reset();
            int minX = Math.Min(oneSmart.MinXCoordinate, anotherSmart.MinXCoordinate);
            int minY = Math.Min(oneSmart.MinYCoordinate, anotherSmart.MinYCoordinate);
            int maxX = Math.Max(oneSmart.MaxXCoordinate, anotherSmart.MaxXCoordinate);
            int maxY = Math.Max(oneSmart.MaxYCoordinate, anotherSmart.MaxYCoordinate);
            if (maxX - minX > 4 || maxY - minY > 4) return false;

            combineSmart.EmptyTileSet.AddRange(oneSmart.EmptyTileSet);
            int firstCount = combineSmart.EmptyTileSet.Count, count = firstCount;
            foreach (var tile in anotherSmart.EmptyTileSet)
            {
                if (combineSmart.EmptyTileSet.Contains(tile)) continue;
                count++;
                if (count > 5) break;
                combineSmart.EmptyTileSet.Add(tile);
            }
            if (count > 5)
            {
                combineSmart.EmptyTileSet.RemoveRange(firstCount, combineSmart.EmptyTileSet.Count - firstCount);
                return false;
            }
            combineSmart.MinXCoordinate = minX;
            combineSmart.MinYCoordinate = minY;
            combineSmart.MaxXCoordinate = maxX;
            combineSmart.MaxYCoordinate = maxY;
            combineSmart.TileSetShape = maxX - minX <= 0 ? TileSetShape.Row : maxY - minY <= 0 ? TileSetShape.Column : TileSetShape.Nine;
            return true;
        }
    }
}
