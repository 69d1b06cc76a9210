// The board's cell view. The board declares the rest of this class; this part only lets the game-mode
// interface name it.
public partial class BlockPiece
{
}
