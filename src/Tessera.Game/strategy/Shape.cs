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

        /// <summary>The search candidate of this shape on the last board a search of its thread asked for.</summary>
        internal Tessera.Game.Strategy.Candidate? KeptCandidate;

        /// <summary>The easy searches' piece of this shape (it depends on the mask alone).</summary>
        internal Tessera.Game.Strategy.EasyPiece? KeptPiece;

        private bool[,]? _bitsOf;
        private bool _hasBits;
        private Tessera.Game.Strategy.ShapeBits _bits;

        /// <summary>The mask as 64-bit board cells, computed once per mask array (masks are not edited in place).</summary>
        internal Tessera.Game.Strategy.ShapeBits Bits
        {
            get
            {
                if (!_hasBits || !ReferenceEquals(_bitsOf, shapeData))
                {
                    _bits = Tessera.Game.Strategy.ShapeBits.FromMask(shapeData);
                    _bitsOf = shapeData;
                    _hasBits = true;
                }
                return _bits;
            }
        }
    }
}
