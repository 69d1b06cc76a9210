namespace WorkSpace
{
    /// <summary>One shape at one rotation, as the strategies analyse it.</summary>
    public class Shape
    {
        public int shapeId;
        public string? shapeName;
        public bool[,]? shapeData;
        public int angle;
        public int blockCount;
        public bool isEasy;
        public bool isComplete;
        public int size;
        public int combined;

        public bool IsEasy => isEasy;
    }
}
