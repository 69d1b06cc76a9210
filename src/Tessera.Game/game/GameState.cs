namespace Fenlo.Scripts.Managers
{
    /// <summary>The application's state as the game manager keeps it; never saved.</summary>
    public enum GameState
    {
        Guide = 0,
        Init = 1,
        Home = 2,
        Gameplay = 3,
    }

    /// <summary>The phase of the running game; saved inside the game record as its integer value.</summary>
    public enum GameplayState
    {
        None = 0,
        Guide = 1,
        GameStart = 2,
        GameOver = 3,
    }

    public static class GameplayStateExtensive
    {
        /// <summary>Only <see cref="GameplayState.GameStart"/> is the playing phase.</summary>
        public static bool IsInPlayingState(this GameplayState state) => state == GameplayState.GameStart;

        public static bool IsInOverState(this GameplayState state) => state == GameplayState.GameOver;
    }
}
