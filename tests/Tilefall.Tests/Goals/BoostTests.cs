/*
 * Exercises boosts by clicking their icons, tapping the board and reading back the armed boost,
 * the stored stock, the limit and the pieces. Boosts used during a level are armed first and spent
 * when they act, while extra moves and extra time act as soon as they are activated. Boosts for
 * the start of a level are ticked and then placed by SetPreBoosts. BoardFixture builds a small
 * board from text, and its Settle lets effects and falls finish, so checks made before and after
 * it see different states.
 */
using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Goals;

/// <summary>The boosts on small boards: arming, spending, their effects and their edge cases.</summary>
public class BoostTests
{
    /// <summary>No line, and one possible move (so the board is never reshuffled under a test).</summary>
    const string Board = """
        R R G Y P
        G B R P Y
        B Y P R G
        Y P B G B
        P G Y B R
        """;

    /// <summary>
    /// Finds the level's own icon of this type; First throws if the bar has none, so the test fails
    /// at the lookup.
    /// </summary>
    static BoostIcon Icon(BoardFixture f, BoostType type) => f.LM.InGameBoosts.First(i => i!.type == type)!;

    /// <summary>
    /// Writes the stored count directly, past the shop. The tests step the host afterwards, so a
    /// frame has run with the new stock before the first click.
    /// </summary>
    static void Stock(BoostType type, int count) => StoredKeys.Boost(type).Set(count);

    /// <summary>
    /// The icon objects are named after the enum members, so the type completes the path.
    /// </summary>
    static void ClickIcon(BoardFixture f, BoostType type) => f.Host.Click("Level/Canvas/Boosts/" + type);

    /// <summary>
    /// Pressing and releasing at the same point makes this a tap and not a drag, which would ask
    /// for a swap.
    /// </summary>
    static void Tap(BoardFixture f, int col, int row)
    {
        var p = f.Host.WorldToScreen(f.Cell(col, row).transform.position);
        f.Host.Press(p);
        f.Host.Release(p);
    }

    [Fact]
    public void Tapping_an_armed_boost_again_disarms_it_without_using_stock_and_unlocks_the_others()
    {
        var f = BoardFixture.Build(Board);
        Stock(BoostType.Bomb, 2);
        Stock(BoostType.Hand, 1);
        f.Host.Step();
        ClickIcon(f, BoostType.Bomb);
        Assert.Equal(BoostType.Bomb, f.LM.ActivatedBoost.type);
        // An armed boost locks the others but not itself, as a second click on it has to get
        // through to disarm it.
        Assert.True(Icon(f, BoostType.Hand).IsLocked());
        Assert.False(Icon(f, BoostType.Bomb).IsLocked());

        ClickIcon(f, BoostType.Bomb);
        Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);
        Assert.False(Icon(f, BoostType.Hand).IsLocked());
        Assert.Equal(2, StoredKeys.Boost(BoostType.Bomb).Get());
    }

    /// <summary>
    /// The level's limit decides the amount, not the boost's name: ExtraTime on a level of moves
    /// takes 40 to 45, and ExtraMoves on a timed level takes 40 to 70.
    /// </summary>
    [Theory]
    [InlineData(LIMIT.MOVES, BoostType.ExtraMoves, 5)]
    [InlineData(LIMIT.MOVES, BoostType.ExtraTime, 5)]
    [InlineData(LIMIT.TIME, BoostType.ExtraMoves, 30)]
    [InlineData(LIMIT.TIME, BoostType.ExtraTime, 30)]
    public void Extra_moves_and_time_add_by_the_levels_limit_and_spend_one(LIMIT kind, BoostType type, int added)
    {
        var f = BoardFixture.Build(Board, limit: 40, limitType: kind);
        Stock(type, 2);
        Icon(f, type).gameObject.SetActive(true); // the bar shows only the one that fits the level; both act the same
        f.Host.Step();
        // Read after the step and directly before the boost, so that a second ticking away on a
        // timed level cannot spoil the sum.
        int before = f.LM.Limit;
        Icon(f, type).ActivateBoost();
        Assert.Equal(before + added, f.LM.Limit);
        Assert.Equal(1, StoredKeys.Boost(type).Get());
        Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);
        Assert.False(Icon(f, BoostType.Bomb).IsLocked());
    }

    [Fact]
    public void An_empty_stock_opens_the_boost_shop_and_a_purchase_needs_the_gems()
    {
        var f = BoardFixture.Build(Board);
        Stock(BoostType.Bomb, 0);
        // Three gems are fewer than the first pack costs, so the purchase below leads to the gem
        // shop.
        InitScript.Instance!.SetGems(3);
        f.Host.Step();
        ClickIcon(f, BoostType.Bomb);
        Assert.True(Panels.IsOpen("BoostShop"));
        Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);
        f.Host.RunFor(0.5f);
        f.Host.Click("CanvasGlobal/BoostShop/Image/BuyBoost1");
        Assert.True(Panels.IsOpen("GemsShop")); // too few gems: nothing else changes
        Assert.Equal(3, InitScript.Gems);
        Assert.Equal(0, StoredKeys.Boost(BoostType.Bomb).Get());

        Panels.Hide("GemsShop");
        InitScript.Instance.SetGems(40); // a video watched from the gem shop pays out under the open boost shop
        f.Host.Step();
        // The shop was open before the gems came in, so its balance text has to follow the change
        // without being reopened.
        Assert.Equal("You have 40 gems", PanelKit.GetText(Panels.Find("BoostShop")!, "Image/Balance"));
        // The price is read from the panel, so the test holds whatever the pack costs as long as
        // 40 gems cover it.
        var price = int.Parse(PanelKit.GetText(Panels.Find("BoostShop")!, "Image/BuyBoost2/Price"), System.Globalization.CultureInfo.InvariantCulture);
        f.Host.Click("CanvasGlobal/BoostShop/Image/BuyBoost2");
        Assert.Equal(40 - price, InitScript.Gems);
        Assert.Equal(3, StoredKeys.Boost(BoostType.Bomb).Get());
        Assert.False(Panels.IsOpen("BoostShop"));
    }

    /// <summary>
    /// The shop arms the boost whose empty icon opened it. The bomb and the hand then wait for a
    /// piece with all three still in stock, while extra moves need no piece and go through arming
    /// and spending in one go.
    /// </summary>
    [Theory]
    [InlineData(BoostType.Bomb)]
    [InlineData(BoostType.Hand)]
    [InlineData(BoostType.ExtraMoves)]
    public void A_boost_bought_from_its_empty_icon_during_a_level_is_armed_at_once(BoostType type)
    {
        var f = BoardFixture.Build(Board, limit: 20);
        Stock(type, 0);
        InitScript.Instance!.SetGems(40);
        f.Host.Step();
        ClickIcon(f, type);
        f.Host.RunFor(0.5f);
        f.Host.Click("CanvasGlobal/BoostShop/Image/BuyBoost2"); // three of it
        Assert.False(Panels.IsOpen("BoostShop"));
        if (type == BoostType.ExtraMoves)
        {
            // Armed is used at once: five more moves, one of the three spent.
            Assert.Equal(25, f.LM.Limit);
            Assert.Equal(2, StoredKeys.Boost(type).Get());
            Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);
        }
        else
        {
            Assert.Equal(type, f.LM.ActivatedBoost.type);
            Assert.Equal(3, StoredKeys.Boost(type).Get()); // spent when used on the board
            // Another boost being locked shows that buying arms in the same way as clicking a
            // stocked icon.
            Assert.True(Icon(f, BoostType.Random_color).IsLocked());
        }
    }

    [Fact]
    public void A_pre_level_boost_bought_from_the_play_panel_is_ticked_at_once_and_placed_at_the_start()
    {
        var host = TestGame.Start(seed: 3);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        InitScript.Instance!.SetGems(40);
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Boosts/Stripes");
        Assert.True(Panels.IsOpen("BoostShop"));
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/BoostShop/Image/BuyBoost1");
        Assert.False(Panels.IsOpen("BoostShop"));
        var icon = host.World.FindIncludingInactive("CanvasGlobal/MenuPlay/Image/Boosts/Stripes")!.GetComponent<BoostIcon>()!;
        Assert.True(icon.check);
        // This counts pieces, not boosts: one ticked Stripes boost stands for five striped pieces.
        Assert.Equal(5, LevelManager.THIS.BoostStriped);

        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "the level starting");
        // Ticking does not spend the boost, starting the level does: the one bought is gone from
        // stock only now.
        Assert.Equal(0, StoredKeys.Boost(BoostType.Stripes).Get());
        // A piece may be striped either way, so both kinds count towards the five.
        Assert.Equal(5, LevelManager.THIS.GetAllExtaItems().Count(i => i.currentType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED));
    }

    [Fact]
    public void A_boost_armed_with_the_keys_hands_them_to_the_board_where_enter_uses_it()
    {
        var f = BoardFixture.Build(Board);
        Stock(BoostType.Bomb, 2);
        f.Host.Step();
        var ui = f.Host.World.Ui;
        var keys = f.Host.World.FindObjectOfType<KeyboardPlay>()!;
        // The guard limits the search to 12 presses of Tab, so a focus order that misses the bomb
        // fails the test instead of looping forever.
        for (int guard = 0; ui.Focused?.gameObject.name != nameof(BoostType.Bomb); guard++)
        {
            Assert.True(guard < 12, "Tab did not reach the bomb");
            f.Host.PressKey(Key.Tab);
        }
        f.Host.PressKey(Key.Enter);
        Assert.Equal(BoostType.Bomb, f.LM.ActivatedBoost.type);
        // The icon must give up the focus, or the next Enter would press it again and disarm the
        // bomb instead of using it on the board.
        Assert.Null(ui.Focused);

        f.Host.PressKey(Key.Enter); // the piece under the cursor, in the board's middle
        var (col, row) = keys.BoardCell;
        // On the 5 by 5 board, counted from 0, the middle is column 2, row 2.
        Assert.Equal((2, 2), (col, row));
        // Stock is spent when the boost is used, but the boost is looked at again only after the
        // board has settled, when it must no longer be armed.
        Assert.Equal(1, StoredKeys.Boost(BoostType.Bomb).Get());
        f.Settle();
        Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);
    }

    [Fact]
    public void A_bomb_tap_destroys_the_piece_and_spends_one_but_on_a_colour_bomb_it_is_an_ordinary_press()
    {
        var f = BoardFixture.Build("""
            R G B Y P
            G B @ P R
            B Y P R G
            R R P R B
            """);
        Stock(BoostType.Bomb, 2);
        f.Host.Step();
        ClickIcon(f, BoostType.Bomb);
        Tap(f, 2, 1); // the colour bomb
        // The tap on the colour bomb must not use up the boost: it stays armed, the stock stays at
        // 2 and the piece is still there.
        Assert.Equal(BoostType.Bomb, f.LM.ActivatedBoost.type);
        Assert.Equal(2, StoredKeys.Boost(BoostType.Bomb).Get());
        Assert.Equal(ItemsTypes.BOMB, f.Piece(2, 1).currentType);

        // Kept from before the tap, because the cell may hold another piece once the board has
        // settled.
        var target = f.Piece(0, 3);
        Tap(f, 0, 3);
        // Drags are blocked while the effect runs, though the stock has already gone down. Both
        // are checked before Settle, which lets the block end.
        Assert.True(f.LM.DragBlocked);
        Assert.Equal(1, StoredKeys.Boost(BoostType.Bomb).Get());
        f.Settle();
        Assert.True(target.Gone());
        Assert.False(f.LM.DragBlocked);
    }

    /// <summary>
    /// A tap at (0,0) reaches only columns 0 and 1 of rows 0 and 1, as the rest of the block lies
    /// off the board. Of those four pieces the striped one and the ingredient are exempt, which
    /// leaves the G and the R of row 1 to be recoloured.
    /// </summary>
    [Fact]
    public void Random_colour_in_a_corner_recolours_only_plain_pieces_of_the_block_that_exists()
    {
        var f = BoardFixture.Build("""
            R| %1 B Y P
            G  R  Y P R
            B  Y  P R G
            R  R  P R B
            """, colorLimit: 6);
        Stock(BoostType.Random_color, 1);
        f.Host.Step();
        // Colour and kind are copied beside each piece, because the effect changes the piece
        // itself and its old values could not be read afterwards.
        var before = f.Pieces().ToDictionary(p => p.Key, p => (p.Value, p.Value.color, p.Value.currentType));
        ClickIcon(f, BoostType.Random_color);
        Tap(f, 0, 0);
        Assert.Equal(0, StoredKeys.Boost(BoostType.Random_color).Get());
        // Stops as soon as drags are allowed again or pieces begin to fall; waiting for the board
        // to settle would mix in later matches and refills.
        f.Host.RunUntil(() => f.LM.DragBlocked == false || !f.LM.IsAllItemsFallDown(), 3, "the effect ending");
        // Right after the effect: the striped piece and the ingredient keep their colour; nothing outside the block changed.
        Assert.Equal(before[(0, 0)].color, before[(0, 0)].Value.color);
        Assert.Equal(ItemsTypes.VERTICAL_STRIPPED, before[(0, 0)].Value.currentType);
        Assert.Equal(before[(1, 0)].color, before[(1, 0)].Value.color);
        // Pieces already gone are skipped, as new colours can make a match that destroys pieces
        // outside the block.
        foreach (var ((col, row), (piece, colour, _)) in before)
            if ((col > 1 || row > 1) && !piece.Gone()) Assert.Equal(colour, piece.color);
        f.Settle();
    }

    [Fact]
    public void A_hand_swap_without_a_match_stays_swapped_and_costs_no_move()
    {
        var f = BoardFixture.Build(Board, limit: 20);
        Stock(BoostType.Hand, 1);
        f.Host.Step();
        ClickIcon(f, BoostType.Hand);
        var a = f.Piece(3, 0);
        var b = f.Piece(4, 0);
        f.Swap(3, 0, 1, 0); // Y and P: no line either way
        f.Settle();
        // Comparing the piece objects, not their colours, shows that these two really changed
        // places.
        Assert.Same(b, f.Cell(3, 0).item);
        Assert.Same(a, f.Cell(4, 0).item);
        Assert.Equal(20, f.LM.Limit);
        Assert.Equal(0, f.LM.moveID);
        Assert.Equal(0, StoredKeys.Boost(BoostType.Hand).Get());
        Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);

        f.Swap(3, 0, 1, 0); // the next one is an ordinary swap again: no match, taken back
        f.Settle();
        // Had this swap stayed, a would be back in this cell; finding b shows that it was undone
        // once the hand was spent.
        Assert.Same(b, f.Cell(3, 0).item);
        Assert.Equal(0, f.LM.moveID);
    }

    /// <summary>
    /// The boost is activated three times: ticked, unticked and ticked again. Only SetPreBoosts
    /// spends stock, so the count is 2 up to there and 1 afterwards, however many pieces the boost
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(BoostType.Stripes, 5)]
    [InlineData(BoostType.Packages, 5)]
    [InlineData(BoostType.Colorful_bomb, 1)]
    public void A_ticked_pre_level_boost_changes_its_number_of_pieces_and_spends_one(BoostType type, int changed)
    {
        var f = BoardFixture.Build(Board);
        Stock(type, 2);
        var icon = BoostBar.Icon(f.Host.World.Find("CanvasGlobal")!.transform, type, Vector2.Zero, 80);
        f.Host.Step();
        icon.ActivateBoost();
        icon.ActivateBoost(); // untick: no stock changes
        Assert.Equal(2, StoredKeys.Boost(type).Get());
        f.LM.gameStatus = GameState.Map;
        icon.ActivateBoost();
        Assert.True(icon.check);
        f.LM.SetPreBoosts();
        // A chosen piece may still be waiting for its change, with the new kind in NextType only,
        // so either field counts.
        int special = f.Pieces().Values.Count(p => p.NextType != ItemsTypes.NONE || p.currentType != ItemsTypes.NONE);
        Assert.Equal(changed, special);
        Assert.Contains($" {changed} piece", BoostInfo.Describe(type)); // the info says what it places
        Assert.Equal(1, StoredKeys.Boost(type).Get());
        f.LM.SetPreBoosts(); // placed once
        Assert.Equal(1, StoredKeys.Boost(type).Get());
    }

    /// <summary>
    /// Five packages are asked for, but only the B and the first Y of the lower row are plain. Both
    /// have to change, and the call must end without finding the other three.
    /// </summary>
    [Fact]
    public void Pre_level_boosts_on_a_board_with_fewer_plain_pieces_change_all_of_them()
    {
        var f = BoardFixture.Build("""
            R* G- @
            B  Y  P|
            """);
        // Set directly, so neither an icon nor the stock takes part.
        f.LM.BoostPackage = 5;
        f.LM.SetPreBoosts();
        Assert.All(f.Pieces().Values, p => Assert.True(p.NextType != ItemsTypes.NONE || p.currentType != ItemsTypes.NONE));
        Assert.Equal(ItemsTypes.BOMB, f.Piece(2, 0).currentType); // the special ones keep their kind
    }
}
