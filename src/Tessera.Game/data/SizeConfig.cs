/*
 * Holds layout sizes as mutable fields: the base class gives the defaults, and each derived class
 * overwrites some of them in its constructor, which runs after its parent's.
 */
using System.Numerics;

namespace WorkSpace
{
    // Layout sizes in design pixels; the game screen installs one of these as the current size record.
    public class SizeConfig
    {
        public float BlockPieceHeight = 100f;
        public float BlockPieceWidth = 105f;
        public float InSlotFloatScaleFactor = 0.44f;
        public float InSlotDragScaleFactor = 0.88f;
        public float InTileScaleFactor = 0.9f;
        public Vector2 InTileLocalPosition = new(-2f, -3f);
        public float PieceDisperseWidth = 120f;
        public float PieceDisperseHeight = 120f;
        public float TileSize = 90f;
        // Negative means neighbouring tiles overlap.
        public float Divide = 8f;
        public float OffsetX;
        public float OffsetY;

        /// <summary>
        /// Computed on each read, so it follows later changes to either field: 90 + 8 = 98 by
        /// default, 130 - 4 = 126 in SizeConfig2.
        /// </summary>
        public float TileRaycasterSize => TileSize + Divide;
    }

    public class SizeConfig2 : SizeConfig
    {
        /// <summary>
        /// OffsetX and OffsetY are not set here, so they keep the base value 0.
        /// </summary>
        public SizeConfig2()
        {
            BlockPieceHeight = 125f;
            BlockPieceWidth = 125f;
            InSlotFloatScaleFactor = 0.5f;
            InSlotDragScaleFactor = 1f;
            InTileScaleFactor = 1f;
            InTileLocalPosition = Vector2.Zero;
            PieceDisperseWidth = 125f;
            PieceDisperseHeight = 125f;
            TileSize = 130f;
            Divide = -4f;
        }
    }

    public class SizeConfig_Holder : SizeConfig2
    {
        public SizeConfig_Holder()
        {
            // The SizeConfig2 constructor has already run, so this replaces its 0.5 and leaves its
            // other sizes in force.
            InSlotFloatScaleFactor = 0.33f;
        }
    }
}
