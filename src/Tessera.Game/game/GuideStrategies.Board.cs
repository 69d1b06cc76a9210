using System.Numerics;

// What the tutorial boards ask of the live board: where a dragged piece would land, and the target's centre.
public partial class Guide1Strategy
{
    private static int LandingIndex(BlockPiece piece) => -1;

    public Vector3 GetCenter(int slotIndex) => Vector3.Zero;
}
