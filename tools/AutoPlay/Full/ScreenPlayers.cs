using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using WorkSpace;

namespace Tessera.AutoPlay.Full;

/// <summary>
/// Plays one kind of screen. <see cref="Recognises"/> says whether that screen is the one a player is facing;
/// <see cref="Act"/> presses what a player would press there and answers false when it only has to wait
/// (the run then steps a frame). A new screen or mode is one more player in <see cref="FullRun"/>'s list.
/// </summary>
public interface IScreenPlayer
{
    bool Recognises(FullRun run);
    bool Act(FullRun run);
}

/// <summary>A full-screen ad: a rewarded video is watched to its reward, an interstitial closed when it can be.</summary>
public sealed class AdPlayer : IScreenPlayer
{
    public bool Recognises(FullRun run) => AdMediationSdk.CurrentOverlay != null;

    public bool Act(FullRun run)
    {
        var ad = AdMediationSdk.CurrentOverlay!;
        if (!ad.CanClose || (ad.Format == AdFormat.Rewarded && !ad.RewardGranted)) return false;
        run.Tap(ad.CloseButton!.Transform);
        return true;
    }
}

/// <summary>The small pop-ups a game can put over home or the game: each closed by the button a player would take.</summary>
public sealed class PopupPlayer : IScreenPlayer
{
    // Screen name → the button that leaves it.
    private static readonly (string Screen, string Button)[] Exits =
    {
        (GameConfig.UI.BOX_REWARD_VIEW, "Claim"),
        (GameConfig.UI.RATE_VIEW, "Cancel"),
        (GameConfig.UI.SETTING_VIEW, "Close"),
        (GameConfig.UI.SCORINGRULESVIEW, "Close"),
        (GameConfig.UI.HIGH_SCORE_VIEW, "Bg"),
        (GameConfig.UI.HISTORYVIEW, "Back"),
        (GameConfig.UI.SKIN_VIEW, "Close"),
    };

    public bool Recognises(FullRun run) => Find() != null;

    public bool Act(FullRun run)
    {
        var (view, button) = Find()!.Value;
        var control = Controls.FindActive(view.Transform, button);
        if (control == null) return false;
        run.Tap(control);
        return true;
    }

    private static (View View, string Button)? Find()
    {
        foreach (var (screen, button) in Exits)
        {
            var view = ViewController.GetView<View>(screen) ?? ViewController.GetTopView<View>(screen);
            if (view != null) return (view, button);
        }
        return null;
    }

}

/// <summary>The revive offer: a seeded choice between watching the video (the revive button) and letting the countdown run out.</summary>
public sealed class RevivePlayer : IScreenPlayer
{
    private ContinueView? _answered;

    public bool Recognises(FullRun run) => ViewController.GetView<ContinueView>(GameConfig.UI.CONTINUE_VIEW) != null;

    public bool Act(FullRun run)
    {
        var view = ViewController.GetView<ContinueView>(GameConfig.UI.CONTINUE_VIEW)!;
        if (ReferenceEquals(view, _answered)) return false;
        _answered = view;
        var game = run.Current;
        if (run.Random.Next(2) == 0)
        {
            game?.Revives.Add("declined");
            return false;
        }
        game?.Revives.Add("watched");
        var button = Controls.FindActive(view.Transform, "Revive") ?? throw new AutoPlayException("the revive offer has no revive button: " + FullRun.Describe());
        run.Tap(button);
        return true;
    }
}

/// <summary>The finish screen: waits for its buttons, then goes home (or, now and then, straight to a new game).</summary>
public sealed class FinishPlayer : IScreenPlayer
{
    private static readonly string[] Screens =
    {
        GameConfig.UI.GAME_OVER_FINISH_VIEW, GameConfig.UI.GAME_OVER_FINISH_NOCHEST_VIEW,
        GameConfig.UI.BEST_SCORE_FINISH_VIEW, GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW,
    };

    public bool Recognises(FullRun run) => Find() != null;

    private static BaseFinishView? Find() =>
        Screens.Select(ViewController.GetView<BaseFinishView>).FirstOrDefault(v => v != null);

    public bool Act(FullRun run)
    {
        var view = Find()!;
        if (view.Btn == null || !view.Btn.ActiveInHierarchy) return false;
        var name = view.GameObject.Name;
        var game = run.Current ?? throw new AutoPlayException("a finish screen opened, but no game was being played: " + FullRun.Describe());
        var score = GameplayManager.Instance.GameData.CurrentScore;
        if (score != game.Score)
            throw new AutoPlayException($"the finish screen of game {game.Number} ends at {score}, the board showed {game.Score}");
        bool again = run.Random.Next(3) == 0;
        var button = Controls.FindActive(view.Transform, again ? "NewGame" : "Home")
                     ?? throw new AutoPlayException($"{name} has no {(again ? "new game" : "home")} button: " + FullRun.Describe());
        run.Tap(button);
        if (!again)
        {
            if (!run.Host.StepUntil(() => ViewController.GetView<View>(GameManager.HomeViewName) != null, 120))
                throw new AutoPlayException("the home button of the finish screen did not lead home: " + FullRun.Describe());
            run.EndGame(name, "home");
        }
        else
        {
            run.EndGame(name, "new game");
        }
        return true;
    }
}

/// <summary>
/// A classic board (the tutorial's boards too): each action is one move through the real pointer, the
/// placement that clears most first, ties broken by the run's seeded draw. A shape that fits but cannot be
/// lifted, or a board that can take nothing and never ends, fails the run.
/// </summary>
public sealed class ClassicGamePlayer : IScreenPlayer
{
    /// <summary>A game longer than this is a game that never ends.</summary>
    public const int MaxMovesPerGame = 3000;

    private int _stuckFrames;
    private readonly PropsPlanner _props = new();

    public bool Recognises(FullRun run)
    {
        var top = ViewController.viewPools.LastOrDefault(v => v != null);
        return top != null && (top.GameObject.Name == GameConfig.UI.GAME_VIEW || top.GameObject.Name == GameConfig.UI.GAME_VIEW_2)
               && global::Board.Instance?.Tiles != null;
    }

    public bool Act(FullRun run)
    {
        var gameplay = GameplayManager.Instance;
        if (gameplay.gameplayState != GameplayState.GameStart || gameplay.IsStarting) return false;
        var slots = SlotManager.Instance;
        if (slots.AreSlotsEmpty() && (slots.HolderSlot == null || slots.HolderSlot.IsEmpty)) return false;
        var game = run.BeginGame(GameManager.IsInGuide);
        if (UiDisplayManager.Instance?.gameView is GameView2 props)
        {
            // The reward bar is still filling after the last move: a box may open over the board at any frame.
            if (props.RewardWidget?.Slider is { } bar && Tessera.Engine.Tweens.Tween.IsTweening(bar)) return false;
            // A box, guide or new-record screen is due: the slots take no press until it has been shown.
            if (WorkSpace.Global.WillShowReward || WorkSpace.Global.WillShowView || WorkSpace.Global.WillShowGuide) return false;
            if (!GameManager.IsInGuide && _props.Act(run, props)) return true;
        }
        if (!MovePlanner.MoveOrWait(run, ref _stuckFrames, $"game {game.Number}")) return false;
        game.Moves++;
        game.Score = GameplayManager.Instance.GameData.CurrentScore;
        if (game.Moves > MaxMovesPerGame) throw new AutoPlayException($"game {game.Number} runs past {MaxMovesPerGame} moves");
        return true;
    }
}

/// <summary>Home: presses play on the layout on screen.</summary>
public sealed class HomePlayer : IScreenPlayer
{
    public bool Recognises(FullRun run)
    {
        var top = ViewController.viewPools.LastOrDefault(v => v != null);
        // Home is shown under the splash while the splash fades out: a press then lands on the splash.
        return top != null && top.GameObject.Name == GameManager.HomeViewName && ViewController.GetTopView<View>(GameConfig.UI.SPLASH_VIEW) == null;
    }

    public bool Act(FullRun run)
    {
        var home = ViewController.GetView<View>(GameManager.HomeViewName)!;
        if (run.WantsAdventure)
        {
            var entry = Controls.FindActive(home.Transform, "BtnAdventure") ?? throw new AutoPlayException("the home screen shows no adventure button: " + FullRun.Describe());
            if (entry.GameObject.GetComponent<Tessera.Engine.UI.Button>() is { Interactable: false }) return false;
            run.Tap(entry);
            if (!run.Host.StepUntil(() => ViewController.GetView<View>(GameConfig.UI.ADVENTURE_VIEW) != null, 600))
                throw new AutoPlayException("the adventure button did not open the journey map: " + FullRun.Describe());
            return true;
        }
        var play = Controls.FindActive(home.Transform, "Play");
        if (play == null) return false;
        run.Tap(play);
        if (!run.Host.StepUntil(() => ViewController.GetView<View>(GameManager.GameViewName) != null, 120))
            throw new AutoPlayException("the play button did not open the game: " + FullRun.Describe());
        return true;
    }
}

/// <summary>Finding what a player can press: controls on screen, not their hidden twins.</summary>
public static class Controls
{
    /// <summary>The first active descendant of that name, depth first.</summary>
    public static Transform? FindActive(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            if (child.GameObject.Name == name) return child;
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The play button of the home layout on screen (classic, or with the adventure entry).</summary>
    public static Transform ActivePlay(this Transform home) =>
        FindActive(home, "Play") ?? throw new AutoPlayException("the home screen shows no play button");
}
