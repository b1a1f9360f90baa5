/*
 * Runs the game without a window and checks what reaches the screen and the speakers: override
 * pictures, the failure panels, the sound banks and the level backdrop. A test starts a host
 * through TestGame or BoardFixture, moves time on with calls such as RunFor, RunUntil or Step, and
 * then reads the world or static entry points such as GameArt and SoundBase.Instance. The art
 * source outlives a test, so the test that changes it has to put it back.
 */
using Tilefall.Art;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

public class PresentationTests
{
    [Fact]
    public void A_picture_in_the_override_folder_replaces_the_generated_one_in_the_game()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-art-").FullName;
        try
        {
            var tex = new Texture2D("piece_0", 40, 30);
            // A flat colour keeps the check at (5, 5) independent of whether the picture's rows
            // are read from the top or from the bottom.
            for (int y = 0; y < 30; y++)
                for (int x = 0; x < 40; x++)
                    tex.SetPixel(x, y, new Color32(10, 200, 30, 255));
            File.WriteAllBytes(Path.Combine(dir, "piece_0.png"), Png.Encode(tex));
            var host = TestGame.Start(options: new GameOptions { ArtOverrideDir = dir });
            host.LoadScene(GameScene.Name);
            var piece = GameArt.Get("piece_0");
            Assert.Equal(40, piece.Texture.Width);
            Assert.Equal(new Color32(10, 200, 30, 255), piece.Texture.GetPixel(5, 5));
        }
        finally
        {
            Directory.Delete(dir, true);
            TestGame.Start().LoadScene(GameScene.Name); // later tests see the generated art again
        }
    }

    [Fact]
    public void The_failure_panel_sequence_reaches_its_end_without_a_window()
    {
        var f = BoardFixture.Build("R G B\nG B R\nB R G", goals: "COLLECT color=0 count=20 icon=piece_0");
        var lm = f.LM;
        // With the limit at 0 and the goal of 20 pieces still open, CheckWinLose has to take the
        // losing branch.
        LevelManager.Session.SetLimit(0);
        lm.CheckWinLose();
        Assert.Equal(GameState.PreFailed, lm.gameStatus);
        f.Host.RunFor(2f); // the offer waits for the player
        Assert.Equal(GameState.PreFailed, lm.gameStatus);
        f.Host.Click("CanvasGlobal/PreFailed/GiveUp");
        f.Host.RunUntil(() => lm.gameStatus == GameState.GameOver, 5, "the pre-failed panel ending");
        Assert.True(f.Host.World.FindIncludingInactive("CanvasGlobal/MenuFailed")!.activeSelf);
        f.Host.RunFor(0.5f); // the panel pops up first
        f.Host.Click("CanvasGlobal/MenuFailed/Image/Play");
        Assert.Equal(GameState.Map, lm.gameStatus);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_sound_banks_survive_a_reload_and_the_duplicates_remove_themselves()
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        var sound = SoundBase.Instance;
        var music = MusicBase.Instance;
        // The references taken before the reload are compared with Instance afterwards; the two
        // frames give the reloaded scene's duplicates time to go.
        host.World.Scenes.ReloadScene();
        host.RunFrames(2);
        Assert.Same(sound, SoundBase.Instance);
        Assert.Same(music, MusicBase.Instance);
        Assert.Single(host.World.FindObjectsOfType<SoundBase>());
        Assert.Single(host.World.FindObjectsOfType<MusicBase>());
    }

    [Fact]
    public void Every_clip_of_the_sound_bank_is_the_library_clip_of_its_name()
    {
        var host = TestGame.Start();
        host.LoadScene(GameScene.Name);
        var bank = SoundBase.Instance!;
        var library = GameContent.Sound(null);

        var fields = typeof(SoundBase).GetFields().Where(f => f.FieldType == typeof(AudioClip) || f.FieldType == typeof(AudioClip?[])).ToList();
        Assert.Equal(Tilefall.Audio.SoundNames.Effects.Count, fields.Count);
        foreach (var f in fields)
        {
            var expected = library.GetAll(f.Name).Select(c => c.Name);
            var actual = f.GetValue(bank) is AudioClip?[] all ? all.Select(c => c?.Name) : [((AudioClip?)f.GetValue(bank))?.Name];
            // The library's list is cut to the field's length: a single AudioClip field is
            // compared with the first clip of its name, an array of three with the first three. An
            // empty array would match trivially, which is why NotEmpty follows.
            Assert.True(expected.Take(actual.Count()).SequenceEqual(actual), $"{f.Name}: {string.Join(", ", actual)}");
            Assert.NotEmpty(actual);
        }
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_level_backdrop_changes_every_three_levels()
    {
        var art = GameContent.Art(null);
        Assert.NotSame(art.Backdrop(0), art.Backdrop(1));
        // Level 4 is where the second backdrop is due, with three levels to a backdrop: (4 - 1) /
        // 3 = 1.
        var host = TestGame.StartLevel(4);
        host.Step();
        var backdrop = host.World.Find("Level/Backdrop")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(art.Backdrop(1), backdrop.sprite);
    }
}
