using System.Globalization;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.AutoPlay.Full;

/// <summary>What the run saw of the adventure: one line per level ended, and the count of levels won and lost.</summary>
public sealed class AdventureTally
{
    public int Won { get; set; }
    public int Lost { get; set; }
    public int Played => Won + Lost;

    /// <summary>The level being played: its number, kind and moves so far.</summary>
    public int Level { get; set; }
    public string Kind { get; set; } = "";
    public int Moves { get; set; }
    public bool Counted { get; set; }
}

/// <summary>The journey map: a newly reached landmark's dialog is closed, then the next level is played.</summary>
public sealed class AdventureMapPlayer : IScreenPlayer
{
    public bool Recognises(FullRun run) => Top() is AdventureView;

    private static View? Top() => ViewController.viewPools.LastOrDefault(v => v != null);

    public bool Act(FullRun run)
    {
        var map = (AdventureView)Top()!;
        if (map.m_trans_CollectionDialog is { } dialog && dialog.GameObject.ActiveSelf)
        {
            var close = Controls.FindActive(dialog, "Close");
            if (close == null || dialog.Find("Root")!.LocalScale.X < 0.99f) return false;
            run.Tap(close);
            return true;
        }
        if (ViewController.GetTopView<View>(GameConfig.UI.ADVENTURE_COLLECTION_VIEW) != null) return false;
        if (run.Decide?.Invoke(Choice.Map) is { } pick ? pick == Choice.Back : run.Adventure.Played >= run.Options.AdventureLevels)
        {
            run.Tap(Controls.FindActive(map.Transform, "Back") ?? throw new AutoPlayException("the journey map has no back button"));
            return true;
        }
        var play = map.m_btn_Play;
        if (play == null || !play.GameObject.ActiveInHierarchy || !play.Interactable) return false;
        run.Tap(play.Transform);
        if (!run.Host.StepUntil(() => ViewController.GetView<View>(GameConfig.UI.GAME_VIEW_ADVENTURE) != null, 120))
            throw new AutoPlayException("the map's play button did not open the level: " + FullRun.Describe());
        return true;
    }
}

/// <summary>The journey-completed overlay: read, then closed.</summary>
public sealed class AdventureOverlayPlayer : IScreenPlayer
{
    public bool Recognises(FullRun run) => ViewController.GetTopView<AdventureCollectionView>(GameConfig.UI.ADVENTURE_COLLECTION_VIEW) != null;

    public bool Act(FullRun run)
    {
        var overlay = ViewController.GetTopView<AdventureCollectionView>(GameConfig.UI.ADVENTURE_COLLECTION_VIEW)!;
        var root = overlay.Transform.Find("Root")!;
        if (root.LocalScale.X < 0.99f) return false;
        run.Line("journey: " + overlay.m_txt_Content?.Value);
        run.Tap(Controls.FindActive(root, "Close") ?? throw new AutoPlayException("the overlay has no close button"));
        return true;
    }
}

/// <summary>An adventure level: moves as on a classic board until the result panel offers to continue.</summary>
public sealed class AdventureGamePlayer : IScreenPlayer
{
    public const int MaxMovesPerLevel = 1500;

    private int _stuckFrames;

    public bool Recognises(FullRun run) =>
        ViewController.viewPools.LastOrDefault(v => v != null) is AdventureGameView && global::Board.Instance?.Tiles != null;

    public bool Act(FullRun run)
    {
        var view = (AdventureGameView)ViewController.viewPools.Last(v => v != null);
        var tally = run.Adventure;
        var game = GameManager.Instance.AdventerUserData.GameData;
        if (!tally.Counted)
        {
            tally.Counted = true;
            tally.Level = ConfigManager.Instance.GetAccumulativeAdventureLevel();
            tally.Kind = game.TargetScore > 0 ? "score " + game.TargetScore.ToString(CultureInfo.InvariantCulture) : "collection of " + game.TotalTargetCount.ToString(CultureInfo.InvariantCulture);
            tally.Moves = 0;
        }
        var result = view.m_trans_ResultRoot;
        if (result != null && result.GameObject.ActiveSelf)
        {
            var tap = Controls.FindActive(result, "Continue");
            if (tap == null) return false;
            run.Tap(tap);
            return true;
        }
        var gameplay = GameplayManager.Instance;
        // The task intro covers the board until its goal has flown in; a finished level waits for its screens.
        if (gameplay.gameplayState != GameplayState.GameStart || game.GameplayState != GameplayState.GameStart) return false;
        if (view.m_trans_TaskRoot != null && view.m_trans_TaskRoot.GameObject.ActiveSelf) return false;
        var slots = SlotManager.Instance;
        if (slots.AreSlotsEmpty() && (slots.HolderSlot == null || slots.HolderSlot.IsEmpty)) return false;
        if (!MovePlanner.MoveOrWait(run, ref _stuckFrames, $"adventure level {tally.Level}")) return false;
        tally.Moves++;
        if (tally.Moves > MaxMovesPerLevel) throw new AutoPlayException($"adventure level {tally.Level} runs past {MaxMovesPerLevel} moves");
        return true;
    }
}

/// <summary>The level-won and level-lost screens: the level's line is written, then the next level or the same one again.</summary>
public sealed class AdventureResultPlayer : IScreenPlayer
{
    public bool Recognises(FullRun run) => ViewController.viewPools.LastOrDefault(v => v != null) is AdventureResultView;

    public bool Act(FullRun run)
    {
        var view = (AdventureResultView)ViewController.viewPools.Last(v => v != null);
        var again = view.Transform.Find("Root/BtnPlayAgain")!;
        if (again.LocalScale.X < 0.99f) return false;
        var tally = run.Adventure;
        bool won = view is AdventureSuccessView;
        if (won) tally.Won++;
        else tally.Lost++;
        run.Line(string.Format(CultureInfo.InvariantCulture, "adventure level {0} ({1}): {2} after {3} moves on {4}",
            tally.Level, tally.Kind, won ? "won" : "lost", tally.Moves, view.GameObject.Name));
        tally.Counted = false;
        bool more = run.Decide?.Invoke(Choice.Result) is { } pick ? pick == Choice.Again : tally.Played < run.Options.AdventureLevels;
        // The next level of a finished period leads back to the map, which shows the journey's end.
        run.Tap(more ? again : view.Transform.Find("Root/BtnPlayBack")!);
        return true;
    }
}
