/*
 * Checks that effects, score and combo labels, emoji, board flashes and gem flights kept for reuse
 * play exactly as newly built ones. A test uses an object, lets it finish so that it returns to
 * the shelf, takes it again and compares it with a new one, frame by frame, by node state from
 * ViewState.Of and by the quads in the backend's last frame. The emoji tests record two separate
 * games instead of running both objects side by side. The earlier use must have ended before the
 * second take, or another object would be handed out.
 */
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Game.Tests.Board;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.UI;

/// <summary>
/// Effects kept from one clear for the next: a kept effect shows and plays, frame by frame, as a new one of
/// its template does, whatever its last use left on it.
/// </summary>
public class EffectShelfTests
{
    /// <summary>
    /// The two bottom rows each lack only their fourth cell. A 1x1 dropped at row 8, column 4
    /// clears one line and leaves row 7 ready for a second clear.
    /// </summary>
    private const string TwoRowGaps = """
        ........
        ........
        ........
        ........
        ........
        ........
        ###.####
        ###.####
        """;

    private static EffectShelf Shelf => EffectShelf.Instance;

    /// <summary>
    /// Holds the template, its turn and what happened to the kept effect before. The test compares
    /// the last text with two literals to choose its path, so those two rows and the test must
    /// change together; the other texts only label a row.
    /// </summary>
    public static TheoryData<string, float, string> Uses => new()
    {
        { "Prefabs/UI/Clear/lv.prefab", 0, "played to its end" },
        { "Prefabs/UI/Clear/zi.prefab", -90, "played to its end" },
        { GameConfig.Prefab.LINE_EFFECT, 90, "played to its end" },
        { GameConfig.Prefab.BOMB_EFFECT, 0, "played to its end" },
        { "Prefabs/UI/Clear/hong.prefab", 0, "built ahead on the shelf" },
        { GameConfig.Prefab.LINE_EFFECT, 0, "played under a board of another size" },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_kept_effect_plays_as_a_new_one_of_its_template(string template, float turn, string use)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var parent = f.Display.droppingBlockPanel!;
        var at = f.Board.FindTile(4, 4)!.Transform.Position;

        KeptEffect first;
        if (use == "built ahead on the shelf")
        {
            // Puts one effect on the shelf without playing it, so there is no earlier instance to
            // compare with and first stays null.
            Shelf.Stock(template, 1);
            first = null!;
        }
        else
        {
            // The first use differs in place and by 45 degrees of turn, and its scale is changed
            // below while it plays, so anything left over would show in the comparison.
            first = Place(Shelf.Take(template, parent)!, at + new Vector3(30, -40, 0), turn + 45);
            f.Host.Step(3);
            first.Transform.LocalScale = new Vector3(0.7f);
            // Two seconds let the effect play out and go back to the shelf, which the next two
            // assertions confirm.
            f.Host.StepSeconds(2f);
            Assert.False(first.GameObject.ActiveInHierarchy);
            Assert.Equal(1, Shelf.Shelved);
            // The beams are as long as the board's lines.
            if (use == "played under a board of another size") GameManager.m_Config = new WorkSpace.SizeConfig();
        }

        var again = Place(Shelf.Take(template, parent)!, at, turn);
        if (first != null) Assert.Same(first, again);
        Assert.Equal(0, Shelf.Shelved);
        // Built in the same frame as the second take, so both animations start together and can be
        // compared without an offset.
        var fresh = Place(Templates.Instantiate(template, parent), at, turn);

        // Side by side at one place, each frame alike: the whole tree and every quad it draws.
        int frames = 0;
        // The new effect is destroyed at its end, which stops the loop; the limit of 100 keeps an
        // effect that never ends from hanging the test.
        for (; frames < 100 && !fresh.IsDestroyed; frames++)
        {
            Alike(frames, ViewState.Of(fresh.Transform), ViewState.Of(again.Transform));
            Alike(frames, Drawn(f, fresh), Drawn(f, again));
            f.Host.Step();
        }
        // Both go in the same frame.
        Assert.InRange(frames, 30, 99);
        Assert.False(again.GameObject.ActiveInHierarchy);
        // A tween still running here would go on moving the object on the shelf and disturb its
        // next use.
        Assert.False(Tween.IsTweening(again.Transform));
    }

    [Fact]
    public void The_clears_of_a_game_take_their_effects_from_the_shelf()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(TwoRowGaps));
        f.Offer(0, "1x1", "lv");
        f.DragTo(SlotManager.Instance.Slots[0], 8, 4);
        f.Host.StepSeconds(0.3f);
        // The drop is 0.3 s old, so its effect is still playing. Single fails both when there is
        // none and when there is more than one.
        var played = f.Display.droppingBlockPanel!.GameObject.GetComponentsInChildren<BlastEffect>().Single();
        f.Host.StepSeconds(2f);
        Assert.False(played.GameObject.ActiveInHierarchy);

        // The first drop used up the block in slot 0, so the slot needs a new one before the next
        // drag.
        f.Offer(0, "1x1", "lv");
        f.DragTo(SlotManager.Instance.Slots[0], 7, 4);
        f.Host.StepSeconds(0.3f);
        Assert.Same(played, f.Display.droppingBlockPanel!.GameObject.GetComponentsInChildren<BlastEffect>().Single());
    }

    public static TheoryData<int, int, bool> ScoreUses => new()
    {
        { 18, 1, false },
        { 260, 3, false },
        { 1200, 5, true },
    };

    [Theory]
    [MemberData(nameof(ScoreUses))]
    public void A_kept_score_pop_up_plays_as_a_new_one(int score, int lines, bool afterEmptyBoard)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var panel = f.Display.floatingScorePanel!;
        var at = f.Board.FindTile(2, 6)!.Transform.Position;
        // Its last use showed other lines at another place, after an empty board.
        var first = Shelf.Take(GameConfig.Prefab.SCORE, panel)!.GetComponent<ScoreItem>()!;
        // Each argument differs from the measured use: score 18 becomes 61, one line becomes four,
        // the flag is inverted, the place is shifted and there is no callback.
        first.ShowScore(score * 3 + 7, lines == 1 ? 4 : 1, at + new Vector3(-300, 400, 0), !afterEmptyBoard, null);
        f.Host.StepSeconds(2f);
        Assert.False(first.GameObject.ActiveInHierarchy);

        // Both pop-ups add to this counter, so the final 2 stands for one finish from each.
        int done = 0;
        var again = Shelf.Take(GameConfig.Prefab.SCORE, panel)!.GetComponent<ScoreItem>()!;
        Assert.Same(first, again);
        var fresh = Templates.Instantiate(GameConfig.Prefab.SCORE, panel).GetComponent<ScoreItem>()!;
        again.ShowScore(score, lines, at, afterEmptyBoard, () => done++);
        fresh.ShowScore(score, lines, at, afterEmptyBoard, () => done++);
        int frames = 0;
        for (; frames < 100 && !fresh.IsDestroyed; frames++)
        {
            Alike(frames, ViewState.Of(fresh.Transform), ViewState.Of(again.Transform));
            Alike(frames, Drawn(f, fresh), Drawn(f, again));
            f.Host.Step();
        }
        Assert.InRange(frames, 30, 99);
        Assert.False(again.GameObject.ActiveInHierarchy);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The earlier combo has more, fewer or as many digits as the measured one, such as 45 before 3
    /// and 2 before 150, so digits left over or missing from the last label would show.
    /// </summary>
    [Theory]
    [InlineData(3, 45)]
    [InlineData(12, 7)]
    [InlineData(7, 7)]
    [InlineData(150, 2)]
    public void A_kept_combo_label_plays_as_a_new_one(int combo, int lastCombo)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var panel = f.Display.floatingScorePanel!;
        var at = f.Board.FindTile(5, 1)!.Transform.Position;
        var first = Shelf.Take(GameConfig.Prefab.COMBO, panel)!.GetComponent<ComboItem>()!;
        first.Show(lastCombo, new Vector2(at.X + 200, at.Y - 300));
        f.Host.StepSeconds(3f);
        Assert.False(first.GameObject.ActiveInHierarchy);

        var again = Shelf.Take(GameConfig.Prefab.COMBO, panel)!.GetComponent<ComboItem>()!;
        Assert.Same(first, again);
        var fresh = Templates.Instantiate(GameConfig.Prefab.COMBO, panel).GetComponent<ComboItem>()!;
        // Show also returns a value, which must not depend on whether the label was used before.
        // The new label is started first, but both start in the same frame.
        Assert.Equal(fresh.Show(combo, new Vector2(at.X, at.Y)), again.Show(combo, new Vector2(at.X, at.Y)));
        int frames = 0;
        for (; frames < 200 && !fresh.IsDestroyed; frames++)
        {
            Alike(frames, ViewState.Of(fresh.Transform), ViewState.Of(again.Transform));
            Alike(frames, Drawn(f, fresh), Drawn(f, again));
            f.Host.Step();
        }
        // The lower bound proves that a real stretch of animation was compared, and the upper one
        // that the new label ended before the limit of 200.
        Assert.InRange(frames, 20, 199);
        Assert.False(again.GameObject.ActiveInHierarchy);
    }

    // Line by line, so a difference reads as the member and the frame where it shows.
    private static void Alike(int frame, List<string> fresh, List<string> kept)
    {
        for (int i = 0; i < Math.Min(fresh.Count, kept.Count); i++)
            if (fresh[i] != kept[i]) Assert.Fail($"frame {frame}:\n{fresh[i]}\n{kept[i]}");
        // Reached only when the shared lines agree; it catches a list that merely goes on longer.
        Assert.Equal(fresh.Count, kept.Count);
    }

    /// <summary>
    /// Sets world position and turn, so it has to run after the effect has its parent. It
    /// overwrites whatever the last use left in both.
    /// </summary>
    private static KeptEffect Place(GameObject effect, Vector3 position, float turn)
    {
        effect.Transform.Position = position;
        effect.Transform.Rotation = turn;
        return effect.GetComponent<KeptEffect>()!;
    }

    // What the last frame drew of an effect, relative to its own place: every quad of its tree in drawing order.
    private static List<string> Drawn(BoardFixture f, Component effect) => f.Host.Backend.LastFrame.Items
        .Where(i => i.Source is Component c && c.Transform.IsChildOf(effect.Transform))
        .Select(i => string.Join(" ", i.Kind, i.Texture?.Name, i.Uv, i.Color, i.P0.Round(), i.P1.Round(), i.P2.Round(), i.P3.Round()))
        .ToList();
}

/// <summary>The combo emoji kept from one move for a later one shows and plays as a new one of its colour.</summary>
public class KeptEmojiTests
{
    // Moves before the measured one, as combo value : misses : seconds after; then the measured move's combo value.
    public static TheoryData<string, string, int> Uses => new()
    {
        { "its change played", "1:0:1.5 0:0:1.5", 1 },
        { "ticked on a later clear", "4:0:1.5 5:0:1.5 0:0:1.5", 4 },
        { "cut short in its change", "2:0:0.05 0:0:1.5", 2 },
        { "the plain face after misses", "0:0:1.5 0:3:1.5", 0 },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_kept_emoji_shows_and_plays_as_a_new_one(string use, string before, int combo)
    {
        Assert.NotEmpty(use);
        // Records two games in turn, one with the earlier moves and one without. Both use the same
        // random seed, so a difference comes from the reuse.
        Alike(Record(before, combo, kept: true, flash: false), Record("", combo, kept: false, flash: false));
    }

    /// <summary>
    /// Same move format as Uses. In the last row the same combo comes twice, and 0.05 s after the
    /// second the combo breaks, so the flash is asked to fade again almost at once.
    /// </summary>
    public static TheoryData<string, string, int> FlashUses => new()
    {
        { "faded when the combo broke", "1:0:1.5 0:0:1.5", 1 },
        { "faded by the next step of the combo", "2:0:1.5 3:0:1.5 0:0:1.5", 2 },
        { "cut short in its flash", "4:0:0.05 0:0:1.5", 4 },
        { "faded twice at once", "5:0:1.5 5:0:0.05 0:0:1.5", 5 },
    };

    [Theory]
    [MemberData(nameof(FlashUses))]
    public void A_kept_board_flash_shows_and_plays_as_a_new_one(string use, string before, int combo)
    {
        Assert.NotEmpty(use);
        Alike(Record(before, combo, kept: true, flash: true), Record("", combo, kept: false, flash: true));
    }

    /// <summary>
    /// Takes the kept list first, unlike the method of the same name in EffectShelfTests, but also
    /// prints the new line above the kept one.
    /// </summary>
    private static void Alike(List<string> kept, List<string> fresh)
    {
        for (int i = 0; i < Math.Min(fresh.Count, kept.Count); i++)
            if (fresh[i] != kept[i]) Assert.Fail($"{fresh[i]}\n{kept[i]}");
        Assert.Equal(fresh.Count, kept.Count);
    }

    /// <summary>
    /// Plays the earlier moves, then the measured one, and returns 60 frames of node state and
    /// drawn items as text. kept does not steer the game; it states whether the measured object is
    /// expected to be one that an earlier move showed.
    /// </summary>
    private static List<string> Record(string before, int combo, bool kept, bool flash)
    {
        using var game = new GameHost();
        GameRandom.InitState(11);
        SavedGame.LaunchHome(game, SavedGame.Running(string.Concat(Enumerable.Repeat("........\n", 8)), 200, 100000, "1x1", "1x1", "1x1"));
        SavedGame.PressHome(game, "Play");
        game.Host.StepSeconds(1.5f);
        var view = game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
        var seen = new HashSet<GameObject>();
        // An empty text gives no moves, because empty entries are removed; otherwise int.Parse
        // would fail on the empty string. "2:0:0.05 0:0:1.5" gives combo 2 for 0.05 s and then
        // combo 0 for 1.5 s.
        foreach (var move in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = move.Split(':');
            int c = int.Parse(p[0], CultureInfo.InvariantCulture), m = int.Parse(p[1], CultureInfo.InvariantCulture);
            if (flash) view.NewComboAnim(c, m);
            else view.EmojiAnim(c, m);
            if (Shown(view, flash) is { } shown) seen.Add(shown);
            game.Host.StepSeconds(float.Parse(p[2], CultureInfo.InvariantCulture));
        }
        if (flash) view.NewComboAnim(combo, 0);
        else view.EmojiAnim(combo, 0);
        var emoji = Shown(view, flash)!;
        // Guards the comparison from both sides: the kept run must really reuse an object seen
        // earlier, and the other run must not.
        Assert.Equal(kept, seen.Contains(emoji));
        var lines = new List<string>();
        // A fixed number of frames is used because the loop does not wait for the object to leave.
        // State is read before each step, so frame 0 shows the nodes as the call left them.
        for (int frame = 0; frame < 60; frame++)
        {
            lines.AddRange(ViewState.Of(emoji.Transform).Select(l => $"frame {frame}: {l}"));
            lines.AddRange(game.Host.Backend.LastFrame.Items
                .Where(i => i.Source is Component c && c.Transform.IsChildOf(emoji.Transform))
                .Select(i => $"frame {frame}: {i.Kind} {i.Texture?.Name} {i.Text} {i.Color} {i.P0.Round()} {i.P2.Round()}"));
            game.Host.Step();
        }
        return lines;
    }

    // The emoji, or the board flash, shown last.
    private static GameObject? Shown(GameView view, bool flash) => (flash ? view.m_trans_BoardAnim! : view.m_trans_EmojiAnim!).Children
        .Select(c => c.GameObject).LastOrDefault(g => !g.IsDestroying && g.GetComponent<KeptEffect>() is not { IsLeaving: true });
}

/// <summary>Gems kept from one flight into the gem counter for a later one fly as new ones do.</summary>
public class KeptGemFlightTests
{
    /// <summary>
    /// The rows give the gems per flight and the number of earlier flights. With two earlier
    /// flights, started half a second apart, either one may come back from the shelf.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 1)]
    public void A_kept_gem_flight_flies_as_a_new_one(int gems, int flightsBefore)
    {
        using var game = new GameHost();
        GameRandom.InitState(3);
        SavedGame.LaunchHome(game, SavedGame.Running(string.Concat(Enumerable.Repeat("........\n", 8)), 200, 100000, "1x1", "1x1", "1x1"));
        SavedGame.PressHome(game, "Play");
        game.Host.StepSeconds(1.5f);
        var widget = game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!.CoinWidget!;
        var root = widget.m_CoinRoot!;
        // The key is made from the prefab and the gem count, and it must match that of the earlier
        // flights for TakeKept to find one.
        var key = GemFlight.KeyOf(widget.m_CoinPrefab, gems);
        var from = root.Position + new Vector3(-200, -900, 0);
        var earlier = new HashSet<GemFlight>();
        for (int i = 0; i < flightsBefore; i++)
        {
            widget.ShowSingleMoney(from + new Vector3(90 * i, 40, 0), gems, null);
            earlier.Add(root.GetComponentsInChildren<GemFlight>().Last());
            game.Host.StepSeconds(0.5f);
        }
        game.Host.StepSeconds(2.5f);
        Assert.Empty(root.GetComponentsInChildren<GemFlight>());

        int done = 0;
        var kept = EffectShelf.Instance.TakeKept<GemFlight>(key, root)!;
        // Any of the earlier flights will do, so the test asks for membership and not for a
        // certain instance.
        Assert.Contains(kept, earlier);
        var fresh = GemFlight.Build(root, widget.m_CoinPrefab, gems);
        // Fly draws random numbers, so the same seed is set before each call; without the second
        // reset the two flights would scatter differently.
        GameRandom.InitState(9);
        kept.Fly(from, root.Position, root, () => done++);
        GameRandom.InitState(9);
        fresh.Fly(from, root.Position, root, () => done++);
        // Where the first gem springs out to: the place of this flight, not of the last.
        GameRandom.InitState(9);
        // Replays the first two draws of Fly under the same seed, so their order matters. The
        // target takes X from the first and Y from the second: 0.5 and -0.2 would put the gem 50
        // to the right and 20 down.
        var r1 = PropsMath.InsideUnitCircle();
        var r2 = PropsMath.InsideUnitCircle();
        var sprung = from + new Vector3(100 * r1.X, 100 * r2.Y, 0);
        float start = Time.GameTime;
        bool seenSprung = false;
        int frames = 0;
        for (; frames < 200 && !fresh.IsDestroyed; frames++)
        {
            // Only in this short window is the first gem expected at its sprung place. seenSprung
            // makes sure that at least one frame fell inside it, since otherwise the check could
            // be skipped unnoticed.
            if (Time.GameTime - start is > 0.92f and < 0.98f)
            {
                Assert.True(Vector3.Distance(sprung, kept.Gems[0].Position) < 0.5f, $"the gem is at {kept.Gems[0].Position}, not {sprung}");
                seenSprung = true;
            }
            var a = ViewState.Of(fresh.Transform);
            var b = ViewState.Of(kept.Transform);
            for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
                if (a[i] != b[i]) Assert.Fail($"frame {frames}:\n{a[i]}\n{b[i]}");
            Assert.Equal(Drawn(game, fresh), Drawn(game, kept));
            game.Host.Step();
        }
        Assert.InRange(frames, 30, 199);
        Assert.True(seenSprung);
        Assert.False(kept.GameObject.ActiveInHierarchy);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Describes each drawn item of the flight by kind, texture name, colour and two corners, P0
    /// and P2. Texture coordinates and the other corners are not compared here, unlike in
    /// EffectShelfTests.
    /// </summary>
    private static List<string> Drawn(GameHost game, Component flight) => game.Host.Backend.LastFrame.Items
        .Where(i => i.Source is Component c && c.Transform.IsChildOf(flight.Transform))
        .Select(i => $"{i.Kind} {i.Texture?.Name} {i.Color} {i.P0.Round()} {i.P2.Round()}")
        .ToList();
}
