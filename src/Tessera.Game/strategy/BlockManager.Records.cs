using System.Drawing;
using System.Text;
using WorkSpace;

public partial class BlockManager
{
    /// <summary>The input of every strategy: the board snapshot, its analysis and the game state of one deal.</summary>
    public class BoardContext
    {
        /// <summary>The current board, [row, column], true = occupied.</summary>
        public bool[,] board = null!;
        public List<Shape> extendedShapes;
        public List<Shape> shapesToFitButNotErase;
        public List<Shape> shapesToFitErase;
        public List<Shape> shapesDoNotFit;
        public List<Shape> shapesFit;
        public int currentScore;
        public int currentUserRankScore;
        /// <summary>All fit positions {row, column, cellsCleared} of every fitting shape, by shapeId.</summary>
        public Tessera.Game.Strategy.ShapePositions firstShapePositions;
        public int boardFillCount;
        public int boardEmptyCount;
        public float boardFillAmount;
        public Dictionary<string, Dictionary<string, int>>? difficulty;
        public int ComboTimes;
        public int MissComboTimes;
        public string? LastStrategy;
        public List<string>? LastStrategyFallbackInfo;
        public int[]? LastStrategySlotsEliminateInfo;
        public int StrategyRefreshTimesFromLastRevive;
        public int StrategyRefreshTimes;
        public float CollectionProgress;
        public StrategyMode GameMode;

        public BoardContext()
        {
            extendedShapes = new List<Shape>();
            shapesToFitButNotErase = new List<Shape>();
            shapesToFitErase = new List<Shape>();
            shapesDoNotFit = new List<Shape>();
            shapesFit = new List<Shape>();
            firstShapePositions = Tessera.Game.Strategy.ShapePositions.None;
        }
    }

    /// <summary>One dealt piece: its shape, angle and suggested position.</summary>
    public class FitsToBoardInfo
    {
        public bool CanFitBoard;
        public bool OnlyOnePlace;
        /// <summary>X = row, Y = column of the mask's top-left corner; (0, 0) also means no chosen position.</summary>
        public Point FitPlace;
        public int ShapeId;
        public string? Shape;
        public int Angle;
        public int DestroyCount;
        public bool[,]? BoardData;
        public float BestFitScore;
        public string? ExtraInfo;

        public override string ToString()
        {
            var text = new StringBuilder();
            text.Append("Shape:").Append(Shape).Append(",Angle:").Append(Angle)
                .Append(",Pos:(").Append(FitPlace.X).Append(", ").Append(FitPlace.Y).Append(')')
                .Append(",Count:").Append(DestroyCount);
            if (BestFitScore > 0)
                text.Append(",BestFitScore:").Append(BestFitScore.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(ExtraInfo))
                text.Append('\n').Append(ExtraInfo);
            return text.ToString();
        }
    }
}
