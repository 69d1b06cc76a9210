using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
/// <summary>
/// The scoring rules of the three game modes. It has no state of its own: its properties read and write
/// the running game's record.
/// </summary>
public class ScoreManager : SingletonClass<ScoreManager>
{
    private static GameData Data => GameplayManager.Instance.GameData;

    public int CurrentScore { get => Data.CurrentScore; set => Data.CurrentScore = value; }
    public int ComboTimes { get => Data.ComboTimes; set => Data.ComboTimes = value; }
    public int MissComboTimes { get => Data.MissComboTimes; set => Data.MissComboTimes = value; }
    public int NoComboTimes { get => Data.NoComboTimes; set => Data.NoComboTimes = value; }
    public int TotalComboTimes { get => Data.TotalComboTimes; set => Data.TotalComboTimes = value; }

    /// <summary>Points of clearing this many lines at once: 10, 20, 60, then 120 for four or more.</summary>
    public static int LineScore(int lines) => lines switch
    {
        < 1 => 0,
        1 => 10,
        2 => 20,
        3 => 60,
        _ => 120,
    };

    /// <summary>Classic line score: the table times the running combo, with the combo bookkeeping.</summary>
    public int ObtainScore(int clearBlockCount, ref int comboAddScore)
    {
        comboAddScore = 0;
        if (!CountCombo(clearBlockCount)) return 0;
        return LineScore(clearBlockCount) * ComboTimes;
    }

    /// <summary>Adventure line score: 10 a line, no table and no combo factor; the combo is still counted.</summary>
    public int ObtainScore_Adventure(int clearBlockCount, ref int comboAddScore)
    {
        comboAddScore = 0;
        if (!CountCombo(clearBlockCount)) return 0;
        return clearBlockCount * 10;
    }

    /// <summary>Tutorial line score: the table alone; no counter changes.</summary>
    public int ObtainScore_Guide(int clearBlockCount, ref int comboAddScore)
    {
        comboAddScore = 0;
        return LineScore(clearBlockCount);
    }

    // True for a clearing move. A combo ends after MissComboNum non-clearing moves in a row.
    private bool CountCombo(int clearBlockCount)
    {
        var data = Data;
        var config = Global.RemoteConfig;
        int c = data.ComboTimes;
        if (clearBlockCount >= 1)
        {
            data.ComboTimes = c + 1;
            data.TotalEliminateTimes++;
            data.MissComboTimes = 0;
            data.NoComboTimes = 0;
            WorkSpace.Global.TempEliminate++;
            if (data.ComboTimes > config.MinCombo) data.TotalComboTimes++;
            return true;
        }
        if (c > 0) data.MissComboTimes++;
        else data.NoComboTimes++;
        if (data.MissComboTimes >= config.MissComboNum)
        {
            data.MaxCombo = data.ComboTimes;
            data.ComboTimes = 0;
            data.MissComboTimes = 0;
            data.NoComboTimes = 0;
        }
        return false;
    }

    /// <summary>
    /// Raises the best score when <paramref name="value"/> beats it; answers whether the best-score view is
    /// due (the first time in a game that a positive best is beaten, from <c>MinShowScoreView</c> points on).
    /// </summary>
    public bool CanShowHighScoreView(int originalScore, int value)
    {
        var user = GameManager.Instance.UserData;
        var data = Data;
        int old = user.HighestScore;
        if (old >= value) return false;
        user.HighestScore = value;
        if (user.IsNewUser && value >= Global.RemoteConfig.NewUserGameScore) user.IsNewUser = false;
        if (data.IsHighestScore) return false;
        data.IsHighestScore = true;
        if (old <= 0) return false;
        data.LastHighestScore = value;
        return data.CurrentScore >= Global.RemoteConfig.MinShowScoreView;
    }
}
