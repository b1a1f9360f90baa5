/*
 * Runs the game headless over an in-memory or temporary preferences store and checks how lives,
 * gems, boosts, stars and the chosen level are changed, capped, stored and shown. The usual path
 * is to seed the store, open the map, act through InitScript, the current Profile or a simulated
 * click, then compare the live counts with the stored ones. Seeding has to come before the game
 * starts, because the profile is loaded on the way to the map. InitScript, LevelManager and Panels
 * are reached through statics, so assertions speak of the game opened last.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Progress;

public class ProfileTests
{
    [Fact]
    public void First_launch_grants_the_gifts_and_a_second_launch_keeps_what_was_stored()
    {
        // An empty store has no launch mark, which is what makes this a first launch.
        var prefs = new MemoryPreferences();
        var host = ProfileKit.OpenMap(prefs);
        Assert.Equal((5, 20), (InitScript.lifes, InitScript.Gems));
        Assert.Equal((1, 1, 1), (prefs.GetInt("Music"), prefs.GetInt("Sound"), prefs.GetInt("Lauched")));
        var profile = InitScript.Instance!;
        profile.SpendLife(1);
        profile.SpendGems(6);
        host.ThrowIfErrors();

        // The same store goes into a second game. It now holds the launch mark, so the counts must
        // be 5 - 1 = 4 and 20 - 6 = 14; granting the gifts again would show 5 and 20.
        ProfileKit.OpenMap(prefs).ThrowIfErrors();
        Assert.Equal((4, 14), (InitScript.lifes, InitScript.Gems));
        Assert.Equal((4, 14), (prefs.GetInt("Lifes"), prefs.GetInt("Gems")));
    }

    /// <summary>
    /// The cap is 5 in these rows: 4 + 3 would be 7 and is cut to 5, while 0 - 1 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, "spend 1", 0)]
    [InlineData(1, "spend 1", 0)]
    [InlineData(3, "spend 1", 2)]
    [InlineData(4, "add 3", 5)]
    [InlineData(2, "add 1", 3)]
    [InlineData(1, "restore", 5)]
    [InlineData(8, "get", 5)]   // the cap was lowered since: cut to it and stored
    [InlineData(8, "add 1", 5)]
    public void Life_operations_stay_between_zero_and_the_cap(int stored, string operation, int expected)
    {
        var prefs = new MemoryPreferences();
        // Without the launch mark the first-launch gifts would replace the seeded lives.
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", stored);
        var host = ProfileKit.OpenMap(prefs);
        var profile = InitScript.Instance!;
        // The operation is a verb with an optional amount: "add 3" gives n = 3, while "restore"
        // and "get" have no second part and leave n at 0.
        var parts = operation.Split(' ');
        int n = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        switch (parts[0])
        {
            case "spend": profile.SpendLife(n); break;
            case "add": profile.AddLife(n); break;
            case "restore": profile.RestoreLifes(); break;
            // Only this case checks a return value; the live and stored counts are compared below
            // for all cases. Reading stores nothing, as the next test shows, so a stored 8 that
            // became 5 was already cut while the map opened.
            case "get": Assert.Equal(expected, profile.GetLife()); break;
        }
        Assert.Equal(expected, InitScript.lifes);
        Assert.Equal(expected, prefs.GetInt("Lifes"));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Reading_the_lives_stores_nothing_even_above_the_cap()
    {
        var prefs = new ProfileKit.SaveRecorder();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 3);
        var host = ProfileKit.OpenMap(prefs);
        // Drops the saves made while opening, so that the empty list at the end speaks only of the
        // reads.
        prefs.Saved.Clear();
        // Puts 8 in memory while the store keeps 3. GetLife must answer with the cap, 5, and the
        // store must still say 3 after a second of frames.
        Tilefall.Profile.Current.SetLivesInMemory(8);
        Assert.Equal(5, InitScript.Instance!.GetLife());
        host.RunFor(1);                              // the displays read it every frame
        Assert.Equal(3, prefs.GetInt("Lifes"));
        Assert.Empty(prefs.Saved);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Every_change_is_told_with_what_changed_and_a_refused_one_is_not()
    {
        var host = ProfileKit.OpenMap(new MemoryPreferences());
        var profile = Tilefall.Profile.Current;
        var told = new List<ProfileChange>();
        // Countdown notices are filtered out because the list is compared exactly, and the passing
        // of time is not one of the changes made here.
        profile.Changed += c => { if (c != ProfileChange.Countdown) told.Add(c); };
        profile.SpendLife(1);
        profile.SpendGems(50);                       // 20 in hand: refused
        profile.AddGems(5);
        profile.SpendBoost(BoostType.Bomb);          // none in stock: refused
        profile.AddBoostPack(BoostType.Bomb, 3);
        Assert.False(profile.BuyLives(26));          // refused
        Assert.True(profile.BuyLives(12));
        // BuyLives accounts for the last two entries, gems before lives. The gems run 20, refused
        // 50, + 5 = 25, refused 26, - 12 = 13; the lives go from 5 to 4 and back to 5.
        Assert.Equal(new[] { ProfileChange.Lives, ProfileChange.Gems, ProfileChange.Boosts, ProfileChange.Gems, ProfileChange.Lives }, told);
        Assert.Equal((5, 13, 3), (profile.Lives, profile.Gems, profile.BoostStock(BoostType.Bomb)));
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_profile_is_ready_before_the_controller_first_enters_the_map()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 2);
        prefs.SetInt("Gems", 9);
        // Music and sound get different values, so a mix-up of the two volumes would show.
        prefs.SetInt("Music", 0);
        prefs.SetInt("Sound", 1);
        // The game is started without OpenMap because the handler below must be subscribed before
        // the scene loads; OpenMap returns only once the map has been entered.
        var host = TestGame.Start(prefs: prefs);
        (int lives, int gems, float music, float sound)? seen = null;
        // The values are copied inside the handler, at the first entry into the map. Reading them
        // after the run would also pass if the profile were loaded too late. If the map is never
        // entered, seen stays null and the comparison fails.
        LevelManager.OnStateChange.Subscribe(s =>
        {
            if (s == GameState.Map && seen == null)
                seen = (InitScript.lifes, InitScript.Gems, MusicBase.Instance!.output.volume, SoundBase.Instance!.output.volume);
        });
        host.LoadScene(GameScene.Name);
        host.RunFor(0.2f);
        Assert.Equal((2, 9, 0f, 1f), seen);
        host.ThrowIfErrors();
    }

    [Theory]
    [InlineData("Lifes", -3)]
    [InlineData("Gems", -40)]
    public void A_negative_stored_count_reads_as_zero(string key, int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 2);
        prefs.SetInt("Gems", 2);
        // Written last, so it overrides one of the two counts of 2 seeded above.
        prefs.SetInt(key, stored);
        ProfileKit.OpenMap(prefs).ThrowIfErrors();
        Assert.Equal(0, key == "Lifes" ? InitScript.lifes : InitScript.Gems);
    }

    [Fact]
    public void Gems_and_boosts_never_go_below_zero_and_a_bought_pack_adds_to_the_stock()
    {
        var prefs = new MemoryPreferences();
        var host = ProfileKit.OpenMap(prefs);
        var profile = InitScript.Instance!;
        // A function rather than a value, so each check counts the cash sounds played up to that
        // moment. A refused spend must leave it at 0.
        int cash() => host.Audio.History.Count(p => p.Clip == SoundBase.Instance!.cash!.Name);

        profile.SpendGems(25);                       // 20 in hand: refused
        Assert.Equal((20, 20, 0), (InitScript.Gems, prefs.GetInt("Gems"), cash()));
        profile.SpendGems(12);
        Assert.Equal((8, 8, 1), (InitScript.Gems, prefs.GetInt("Gems"), cash()));
        profile.AddGems(5);
        // SetGems replaces the count instead of adding to it: 8 + 5 = 13 gems become 6, as
        // rewardedGems is 5 here.
        profile.SetGems(profile.rewardedGems + 1);
        Assert.Equal(6, prefs.GetInt("Gems"));

        profile.SpendBoost(BoostType.Bomb);          // none in stock: refused
        Assert.Equal(0, prefs.GetInt("Bomb"));
        // The bomb stock runs 0, + 3 = 3, - 1 = 2, + 3 = 5.
        profile.BuyBoost(BoostType.Bomb, 30, 3);
        Assert.Equal(3, prefs.GetInt("Bomb"));
        profile.SpendBoost(BoostType.Bomb);
        Assert.Equal(2, prefs.GetInt("Bomb"));
        profile.BuyBoost(BoostType.Bomb, 30, 3);     // stock left: the pack adds to it
        Assert.Equal(5, prefs.GetInt("Bomb"));
        host.ThrowIfErrors();
    }

    /// <summary>
    /// Each recorded save is a state a kill could leave on disk, so each must show either the old
    /// gems with the old goods or the new gems with the new goods.
    /// </summary>
    [Theory]
    [InlineData("LiveShop")]
    [InlineData("BoostShop")]
    public void A_purchase_is_one_save_so_a_kill_leaves_both_the_price_and_the_goods_or_neither(string shop)
    {
        var prefs = new ProfileKit.SaveRecorder();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 2);
        prefs.SetInt("Gems", 40);
        var host = ProfileKit.OpenMap(prefs);
        // The boost shop is opened through SetBoost, which is told what to sell; the life shop
        // needs only Show.
        if (shop == "BoostShop") Panels.Find(shop)!.GetComponent<BoostShop>()!.SetBoost(BoostType.Bomb);
        else Panels.Show(shop);
        host.RunFor(0.5f);
        string button = shop == "BoostShop" ? "BuyBoost2" : "BuyLife";
        // The price is read from the button's label, so the test follows the price the player sees
        // and holds no copy of it.
        int price = int.Parse(PanelKit.GetText(Panels.Find(shop)!, $"Image/{button}/Price"), System.Globalization.CultureInfo.InvariantCulture);
        // Cleared just before the click, so that saves made while opening the map and the shop are
        // not judged.
        prefs.Saved.Clear();
        host.Click($"CanvasGlobal/{shop}/Image/{button}");

        (int, int) goods(IReadOnlyDictionary<string, PrefValue> s) =>
            (s["Gems"].Int, shop == "BoostShop" ? (s.TryGetValue("Bomb", out var b) ? b.Int : 0) : s["Lifes"].Int);
        // Pairs of gems and goods. The goods are bombs, from 0 to a pack of 3, or lives, from 2 to
        // a full 5.
        var before = shop == "BoostShop" ? (40, 0) : (40, 2);
        var after = shop == "BoostShop" ? (40 - price, 3) : (40 - price, 5);
        // Needed because Assert.All passes on an empty list, so a purchase that saved nothing
        // would get past the next check.
        Assert.NotEmpty(prefs.Saved);
        Assert.All(prefs.Saved, s => Assert.Contains(goods(s), new[] { before, after }));
        Assert.Equal(after, goods(prefs.Saved[^1]));
        host.ThrowIfErrors();
    }

    [Theory]
    // key, stored value, what happens → what the count is then (and what the store holds), gems after
    [InlineData("Gems", int.MaxValue, "video", StoredKeys.MaxCount, StoredKeys.MaxCount)]
    [InlineData("Gems", StoredKeys.MaxCount - 3, "video", StoredKeys.MaxCount, StoredKeys.MaxCount)]
    [InlineData("Bomb", -4, "read", 0, 40)]
    [InlineData("Bomb", int.MaxValue, "read", StoredKeys.MaxCount, 40)]
    [InlineData("Bomb", StoredKeys.MaxCount - 1, "buy 3", StoredKeys.MaxCount - 1, 40)] // does not fit: nothing charged
    [InlineData("Bomb", 2, "buy 3", 5, 40 - 10)]
    public void Counts_stay_between_zero_and_their_cap_and_a_pack_that_does_not_fit_costs_nothing(string key, int stored, string what, int count, int gemsAfter)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Gems", 40);
        // Set after the 40 gems, so the rows with the key "Gems" override that amount.
        prefs.SetInt(key, stored);
        var host = ProfileKit.OpenMap(prefs);
        var profile = InitScript.Instance!;
        // Fixes the reward at 10: from MaxCount - 3 it would pass the cap by 7 and must stop at
        // MaxCount.
        profile.rewardedGems = 10;
        if (what == "video")
        {
            // The kind of reward has to be set before CheckRewardedAds, which takes no argument to
            // say what was earned.
            profile.currentReward = RewardedAdsType.GetGems;
            profile.CheckRewardedAds();
        }
        else if (what == "buy 3")
            Panels.Find("BoostShop")!.GetComponent<BoostShopPanel>()!.BuyBoost(BoostType.Bomb, 10, 3);
        int now = key == "Gems" ? InitScript.Gems : InitScript.BoostStock(BoostType.Bomb);
        Assert.Equal((count, gemsAfter), (now, InitScript.Gems));
        // Skipped for "read", where only the count the game reports is checked, not whether the
        // store still holds the raw value such as -4.
        if (what != "read") Assert.Equal((count, gemsAfter), (prefs.GetInt(key), prefs.GetInt("Gems")));
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_save_that_fails_is_told_once_on_screen_and_closing_still_works()
    {
        var prefs = new ProfileKit.FailingSaves();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 5);
        var host = ProfileKit.OpenMap(prefs);
        Assert.Null(host.World.Find("CanvasGlobal/SaveNotice"));

        // Set only after the map has opened without a notice, so the failure is first met by the
        // save that SpendLife causes.
        prefs.Problem = "No space left on device";
        InitScript.Instance!.SpendLife(1);
        host.Step();
        var text = host.World.Find("CanvasGlobal/SaveNotice/Text")?.GetComponent<UIText>();
        Assert.NotNull(text);
        Assert.Contains("cannot be saved", text.text, StringComparison.Ordinal);
        Assert.Contains("No space left on device", text.text, StringComparison.Ordinal);

        // Ten seconds is enough for the notice to go away by itself, so one found later would have
        // to be a new one.
        host.RunFor(10);
        Assert.Null(host.World.Find("CanvasGlobal/SaveNotice"));
        InitScript.Instance.SpendLife(1);            // still failing: told once is enough
        host.RunFor(1);
        Assert.Null(host.World.Find("CanvasGlobal/SaveNotice"));
        host.Quit();
    }

    /// <summary>
    /// The quoted path must go along with what joins it to the sentence: the colon before it in the
    /// first row, the double space it would leave in the second. The closing full stop goes too.
    /// </summary>
    [Theory]
    [InlineData("No space left on device : '/mnt/full/prefs.json.tmp'", "(No space left on device)")]
    [InlineData("Access to the path '/data/.write-test-12' is denied.", "(Access to the path is denied)")]
    public void The_save_notice_gives_the_reason_without_file_names(string problem, string shown) =>
        Assert.Contains(shown, SaveNotice.Text(problem), StringComparison.Ordinal);

    [Fact]
    public void A_data_folder_known_to_be_read_only_is_told_on_the_start_screen_and_not_again_in_the_game()
    {
        // The problem is there before the game starts, so the notice has to appear without any
        // change to the profile. The same host then loads the game scene, where the notice must
        // not come back.
        var host = TestGame.Start(prefs: new ProfileKit.FailingSaves { Problem = "Read-only file system" });
        host.LoadScene(StartScene.Name);
        host.Step();
        Assert.NotNull(host.World.Find("CanvasGlobal/SaveNotice"));
        host.LoadScene(GameScene.Name);
        host.RunFor(1);
        Assert.Null(host.World.Find("CanvasGlobal/SaveNotice"));
        host.ThrowIfErrors();
    }

    /// <summary>
    /// Numbers are padded to three digits but never cut: 7 becomes 007 and 1000 stays whole. Score
    /// keys are not padded.
    /// </summary>
    [Theory]
    [InlineData(7, "Level.007.StarsCount")]
    [InlineData(123, "Level.123.StarsCount")]
    [InlineData(1000, "Level.1000.StarsCount")]
    public void Stars_keys_carry_at_least_three_digits(int level, string key)
    {
        ProfileKit.OpenMap(new MemoryPreferences());
        Assert.Equal(key, InitScript.Instance!.GetLevelKey(level));
        // Both ways of building the key must agree, or stars written under one name would not be
        // found under the other.
        Assert.Equal(key, StoredKeys.Stars(level).Name);
        Assert.Equal("Score" + level, StoredKeys.Score(level).Name);
    }

    [Fact]
    public void Choosing_a_level_stores_it_and_shows_its_play_panel_unless_a_panel_is_open()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Level.002.StarsCount", 1);
        var host = ProfileKit.OpenMap(prefs);
        var profile = InitScript.Instance!;

        profile.OpenLevelPanel(3);
        // The choice lives in three places, the store, InitScript and LevelManager, and they must
        // agree.
        Assert.Equal((3, 3, 3), (prefs.GetInt("OpenLevel"), InitScript.openLevel, LevelManager.THIS.currentLevel));
        Assert.True(Panels.Find("MenuPlay")!.activeSelf);

        profile.OpenLevelPanel(2);                   // the play panel is showing: ignored
        Assert.Equal((3, 3), (prefs.GetInt("OpenLevel"), LevelManager.THIS.currentLevel));

        // The panel has to be closed first; otherwise the clicks below would be ignored for that
        // reason and not because of the pointer.
        Panels.Hide("MenuPlay");
        // The pointer goes to the centre of the settings button. Both clicks below pass the same
        // level, so the pointer's place is all that differs between them.
        var (corner, size) = host.World.Find("MapBar/Settings")!.GetComponent<RectTransform>()!.ScreenRect()!.Value;
        host.MovePointer(corner + size / 2);         // a click that an interface element took
        host.Step();
        profile.OnLevelClicked(this, new LevelReachedEventArgs(2));
        Assert.Equal(3, prefs.GetInt("OpenLevel"));
        // Outside the screen, so no interface element lies under the pointer and the same click is
        // now accepted.
        host.MovePointer(new Vector2(-10, -10));
        host.Step();
        profile.OnLevelClicked(this, new LevelReachedEventArgs(2));
        Assert.Equal(2, prefs.GetInt("OpenLevel"));
        host.ThrowIfErrors();
    }

    [Fact]
    public void With_no_life_left_play_opens_the_life_shop_instead_of_doing_nothing()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 0);
        var host = ProfileKit.OpenMap(prefs);
        // The shop is still hidden at this point, hence the lookup that includes inactive objects.
        var shop = host.World.FindIncludingInactive("CanvasGlobal/LiveShop")!;
        MapKit.ClickNode(host, 1);
        host.RunFor(0.5f);
        host.Click("CanvasGlobal/MenuPlay/Image/Play");
        // Still on the map: the level did not start, and the lives must stay at 0 rather than drop
        // below it.
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        Assert.True(shop.activeSelf);
        Assert.Equal(0, InitScript.lifes);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Unlock_key_gives_every_map_level_a_star_only_in_developer_runs()
    {
        foreach (var dev in new[] { false, true })
        {
            // A new store for each run, so stars from one cannot show up in the other.
            var prefs = new MemoryPreferences();
            var host = TestGame.Start(prefs: prefs, options: new GameOptions { DeveloperKeys = dev });
            host.LoadScene(GameScene.Name);
            host.RunFor(0.2f);
            host.PressKey(Key.U);
            Assert.Equal(dev ? 1 : 0, prefs.GetInt("Level.012.StarsCount"));
            host.ThrowIfErrors();
        }
    }

    [Fact]
    public void Unlock_key_shows_every_level_open_on_the_map_at_once_and_keeps_stars_won()
    {
        var prefs = new MemoryPreferences();
        // Level 1 already has three stars, and the unlock, which gives one star, must not lower
        // them.
        prefs.SetInt("Level.001.StarsCount", 3);
        var host = TestGame.Start(prefs: prefs, options: new GameOptions { DeveloperKeys = true });
        host.LoadScene(GameScene.Name);
        host.RunFor(0.2f);
        host.PressKey(Key.U);
        var levels = LevelsMap._instance!.GetMapLevels();
        // The map is checked without reloading the scene, so locks, furthest level and character
        // must all have been updated by the key press itself.
        Assert.All(levels, l => Assert.False(l.IsLocked, $"level {l.Number} still shows its lock"));
        Assert.Equal(levels[^1].Number, LevelsMap._instance.GetLastestReachedLevel());
        Assert.Same(levels[^1], LevelsMap._instance.CharacterLevel);
        Assert.Equal(3, prefs.GetInt("Level.001.StarsCount"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == "11");
        // The new stars must have been saved, not only set in memory.
        Assert.True(prefs.SaveCount > 0);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Retry_reloads_the_scene_spends_a_life_and_prepares_the_level_again()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Lauched", 1);
        prefs.SetInt("Lifes", 2);
        prefs.SetInt("OpenLevel", 2);
        var host = ProfileKit.OpenMap(prefs);
        RestartLevel.Begin();
        // The wait cannot end early, since the game is still on the map when the retry begins.
        // Several states are accepted because the level may move on from preparing before it is
        // looked at.
        host.RunUntil(() => LevelManager.THIS.gameStatus is GameState.PrepareGame or GameState.WaitForPopup or GameState.Playing, 5, "the retried level");
        Assert.Equal(1, InitScript.lifes);
        Assert.Equal(2, LevelManager.THIS.currentLevel);
        // Gives the object that carries the retry across the scene load time to be gone.
        host.RunFor(0.5f);
        Assert.Null(host.World.Find("RestartLevel"));
        Assert.Contains(host.Log.Lines, l => l.Message == "restart");
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_damaged_preferences_file_comes_back_from_its_backup_and_is_no_first_launch()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-prefs-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            var first = new FilePreferences(path, new Log());
            var host = ProfileKit.OpenMap(first);
            // From the first-launch gifts: 5 - 2 = 3 lives and 20 - 13 = 7 gems, both different
            // from what a new first launch would give.
            var profile = InitScript.Instance!;
            profile.SpendLife(1);
            profile.SpendLife(1);
            profile.SpendGems(13);
            profile.SaveLevelStarsCount(1, 2);
            first.Save();
            first.Save();                             // the backup now holds the same profile
            host.Quit();

            // The JSON breaks off in the middle of a value. The fragment mentions 3 lives but no
            // gems or stars, so the 7 gems and 2 stars below can only come from the backup.
            File.WriteAllText(path, "{\"format\": 1, \"values\": {\"Lifes\": {\"i\": 3");
            var reopened = new FilePreferences(path, new Log());
            ProfileKit.OpenMap(reopened).ThrowIfErrors();
            Assert.Equal((3, 7), (InitScript.lifes, InitScript.Gems));
            Assert.Equal(2, reopened.GetInt("Level.001.StarsCount"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_launch_mark_damaged_to_another_type_does_not_wipe_the_profile()
    {
        var prefs = new MemoryPreferences();
        // The mark is stored as a string where the game writes a number. It must still count as
        // launched, or the gifts would turn 2 lives and 3 gems into 5 and 20.
        prefs.SetString("Lauched", "1");
        prefs.SetInt("Lifes", 2);
        prefs.SetInt("Gems", 3);
        ProfileKit.OpenMap(prefs).ThrowIfErrors();
        Assert.Equal((2, 3), (InitScript.lifes, InitScript.Gems));
    }
}
