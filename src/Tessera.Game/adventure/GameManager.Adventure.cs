using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    // The adventure level from the game manager's side: entering it from the journey map and going back there.
    public partial class GameManager
    {
        /// <summary>Starts or continues the adventure level (the journey map's play button).</summary>
        public void PlayAdventure()
        {
            GameState = GameState.Gameplay;
            var gameplay = GameplayManager.Instance;
            GameStrategy = gameplay.InitAdventureStrategy();
            var provider = (Fenlo.Scripts.Data.IGameDataProvider)GameStrategy;
            // Read before the mode builds a level into it: a finished level is cleared, not rebuilt twice.
            if (AdventerUserData.GameData.GameplayState == GameplayState.GameOver) provider.ClearGameData();
            provider.GetGameData();
            InitAdventureData();
            ViewController.ShowView(GameConfig.UI.GAME_VIEW_ADVENTURE, false, Array.Empty<object>());
            gameplay.StartAdventure();
        }

        /// <summary>The collection settings of the current level.</summary>
        public void InitAdventureData() =>
            AdventureStrategy.ApplyLevelSettings(ConfigManager.Instance.GetAdventureLevelData(-1), AdventerUserData.GameData);

        /// <summary>Saves, closes the adventure game screen and opens the journey map.</summary>
        public void HandleDirectReturnToAdventure()
        {
            SaveGameData();
            ViewController.CloseView(GameConfig.UI.GAME_VIEW_ADVENTURE, 0);
            if (GameState == GameState.Home) return;
            GameState = GameState.Home;
            ResManager.ClearUnusedResources();
            ViewController.ShowView(GameConfig.UI.ADVENTURE_VIEW, false, Array.Empty<object>());
        }
    }
}
