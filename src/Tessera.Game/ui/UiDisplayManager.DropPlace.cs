// The in-game display manager is declared by the game screen's code; this part holds the drop places the
// game manager's drop notification carries.
public partial class UiDisplayManager
{
    public enum DropPlace
    {
        Board = 0,
        Holder = 1,
    }
}
