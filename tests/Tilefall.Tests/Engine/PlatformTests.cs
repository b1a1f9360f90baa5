/*
 * Covers the services the engine gives a game: random numbers, opening web addresses, reading text
 * resources and clicking buttons. The tests share no state, and each builds the world, host or
 * store it needs. Those for resources work on real temporary folders, which they delete in a
 * finally block so that a failed assertion leaves nothing behind. They look at ResourceStore from
 * two sides: which paths it refuses, and whether HasText and LoadText agree about it.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class PlatformTests
{
    [Fact]
    public void Random_draws_respect_their_ranges_and_a_seed_replays()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of the integer range is exclusive, so Range(2, 5) gives 2, 3 or 4.
            int n = a.Range(2, 5);
            Assert.InRange(n, 2, 4);
            Assert.Equal(n, b.Range(2, 5));
            float f = a.Range(-1f, 1f);
            // The result is thrown away; the draw only keeps b in step with a. Without it the next
            // integers would come from different places in the sequence.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(3, a.Range(3, 3)); // empty range
        Assert.True(a.insideUnitCircle.LengthSquared() <= 1f);
    }

    [Theory]
    [InlineData("https://example.com/rate", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("rm -rf /", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        var world = new World(new WorldOptions { UrlOpener = opener });
        Assert.Equal(opened, world.App.OpenURL(url));
        // The return value alone is not enough: a refused address must not have reached the opener
        // either.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Levels/../../x")]
    public void Resource_paths_never_leave_the_content_folder(string path)
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-res-").FullName;
        try
        {
            // The file lies just outside the store's folder, where "../secret" would find it once
            // .txt is added. Null therefore shows a refusal and not merely a missing file.
            File.WriteAllText(Path.Combine(dir, "..", "secret.txt"), "no");
            var store = new ResourceStore(Path.Combine(dir));
            Assert.Null(store.LoadText(path));
        }
        finally { Directory.Delete(dir, true); File.Delete(Path.Combine(dir, "..", "secret.txt")); }
    }

    [Fact]
    public void Whether_a_text_is_there_agrees_with_reading_it()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-res-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Levels"));
            File.WriteAllText(Path.Combine(dir, "Levels", "1.txt"), "SIZE 5/5");
            // Each x takes one byte, so this file is exactly one byte over the limit.
            File.WriteAllText(Path.Combine(dir, "Levels", "2.txt"), new string('x', ResourceStore.MaxTextBytes + 1));
            File.WriteAllText(Path.Combine(dir, "Levels", "3"), "");
            // A folder with the name of a text file must not count as a text.
            Directory.CreateDirectory(Path.Combine(dir, "Levels", "5.txt"));
            var store = new ResourceStore(dir);
            store.SetText("Levels/4", "in memory");
            // The paths cover a plain file, one too large, one without the extension, a text held
            // only in memory, a folder, a missing file, a path leading out and an empty one.
            foreach (var path in new[] { "Levels/1", "Levels/2", "Levels/3", "Levels/4", "Levels/5", "Levels/6", "../Levels/1", "" })
                Assert.True(store.HasText(path) == (store.LoadText(path) != null), $"{path}: HasText {store.HasText(path)}");
            // Two fixed answers, since HasText and LoadText would also agree if they found nothing
            // at all. The second shows that HasText takes the size limit into account.
            Assert.True(store.HasText("Levels/1"));
            Assert.False(store.HasText("Levels/2"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Links_are_followed_only_while_they_stay_inside_the_content_folder_and_the_others_named_once()
    {
        var dir = Directory.CreateTempSubdirectory("tilefall-res-").FullName;
        var outside = Directory.CreateTempSubdirectory("tilefall-outside-").FullName;
        try
        {
            var content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "Levels"));
            File.WriteAllText(Path.Combine(content, "Levels", "1.txt"), "inside");
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
            File.CreateSymbolicLink(Path.Combine(content, "Levels", "2.txt"), "1.txt");
            // A relative link starts from its own folder: three steps up from content/Levels pass
            // content and dir and reach the temporary folder that also holds outside.
            File.CreateSymbolicLink(Path.Combine(content, "Levels", "3.txt"), "../../../" + Path.GetFileName(outside) + "/secret.txt");
            // Here the folder is the link and the file in it is an ordinary one, so looking at the
            // last part of the path alone would miss it.
            Directory.CreateSymbolicLink(Path.Combine(content, "Targets"), outside);
            var linkedRoot = Path.Combine(dir, "linked-content");
            Directory.CreateSymbolicLink(linkedRoot, content);
            var warned = new List<string>();
            // The store is opened through a link to the content folder, so the root has to be
            // resolved too before a file can be judged inside it.
            var store = new ResourceStore(linkedRoot) { Warn = warned.Add };

            Assert.Equal("inside", store.LoadText("Levels/1"));
            Assert.Equal("inside", store.LoadText("Levels/2"));
            foreach (var refused in new[] { "Levels/3", "Targets/secret" })
            {
                Assert.False(store.HasText(refused));
                Assert.Null(store.LoadText(refused));
            }
            // Each refused path was asked for twice, by HasText and LoadText, yet appears once.
            Assert.Equal(["Levels/3.txt: cannot be read: 3.txt is linked to somewhere outside its folder",
                "Targets/secret.txt: cannot be read: secret.txt is linked to somewhere outside its folder"], warned);
        }
        finally
        {
            Directory.Delete(dir, true);
            // Deleting dir removes only the links in it, not what they point to, so this folder
            // needs its own delete.
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void Ui_click_reaches_the_topmost_interactable_button()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();
        int clicks = 0;
        var buttonGo = new GameObject("Play", canvasGo.transform);
        buttonGo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        buttonGo.AddComponent<UIImage>();
        var button = buttonGo.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        host.Step();

        host.Click("Canvas/Play");
        Assert.Equal(1, clicks);

        button.interactable = false;
        Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Play"));
        // The button is made interactable again so that the next refusal can come only from the
        // canvas.
        button.interactable = true;
        canvasGo.GetComponent<Canvas>()!.pointerEvents = false;
        Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Play"));
        // The refused clicks must not have run the listener before throwing.
        Assert.Equal(1, clicks);
    }
}
