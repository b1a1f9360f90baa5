/*
 * Plants broken, oversized, endless or misdirected files in a temporary override folder and checks
 * that each costs a warning naming it while the built-in picture or clip stays. The library tests
 * share one path: write the files, generate once without the folder as a reference, generate again
 * with it, then compare warnings and pixels or samples. The last test hands the same kind of
 * folder to a whole game through its options and looks for the warnings in the host's log.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Tilefall.Art;
using Tilefall.Audio;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Art;

/// <summary>An --art folder is outside input: no file in it may crash the game or cost it more than a warning.</summary>
public sealed class HostileOverrideTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall_hostile_").FullName;

    /// <summary>
    /// A recursive delete removes the symbolic links themselves and leaves their targets alone, so
    /// links to a device or to another folder are no trouble here.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string At(string file) => Path.Combine(_dir, file);

    /// <summary>A valid PNG header declaring any size, followed by a few bytes of data and the end.</summary>
    static byte[] DeclaringPng(int width, int height, int depth, int colorType = 6)
    {
        // The 13-byte IHDR body: width in bytes 0 to 3, height in 4 to 7, both big-endian, then
        // depth and colour type. The last three bytes stay zero, for the standard compression, the
        // standard filtering and no interlacing.
        var head = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(head, width);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), height);
        head[8] = (byte)depth;
        head[9] = (byte)colorType;
        // A real 1×1 picture supplies everything but the header. Its only row is depth / 8 × 4
        // bytes, so 4 at depth 8 and 8 at depth 16, far less than a large declared size would
        // need.
        var small = PngBuilder.Build(1, 1, colorType, depth, [new byte[depth / 8 * 4]], null, null);
        var file = (byte[])small.Clone();
        head.CopyTo(file, 16); // the IHDR body starts after the signature, the length and the type
        // The checksum covers the chunk type and body but not the length, and is stored right
        // after the body, at 16 + 13 = 29. With a stale one, a decoder could refuse the file for
        // its checksum and the declared size would go untested.
        var crc = PngBuilder.Crc32([.. "IHDR"u8, .. head]);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(29), crc);
        return file;
    }

    [Fact]
    public void Hostile_pictures_are_skipped_by_name_and_the_built_in_ones_kept()
    {
        // At 16 bits a channel this declares 16384 × 16384 × 8 = 2,147,483,648 bytes of pixels,
        // one more than an int can hold. The 8-bit one below declares half that, which still fits
        // an int.
        File.WriteAllBytes(At("piece_0.png"), DeclaringPng(16384, 16384, 16));
        File.WriteAllBytes(At("piece_1.png"), DeclaringPng(16384, 16384, 8));
        // Reading /dev/zero never reaches an end, so a loader that reads the whole file before
        // judging it would not return.
        File.CreateSymbolicLink(At("piece_2.png"), "/dev/zero");
        File.WriteAllText(At("piece_3.png"), "GIF89a, or anything but a PNG");
        var good = Png.Encode(64, 64, Enumerable.Repeat((byte)200, 64 * 64 * 4).ToArray());
        // The first half keeps a genuine signature and header, so the fault only appears once the
        // data runs out.
        File.WriteAllBytes(At("piece_4.png"), good[..(good.Length / 2)]);
        using (var big = File.Create(At("piece_5.png"))) big.SetLength(Png.MaxFileBytes + 1L); // sparse: costs no disk
        File.WriteAllBytes(At("color_bomb.png"), DeclaringPng(0, 5, 8));
        var builtIn = ArtLibrary.Generate();

        var art = ArtLibrary.Generate(_dir);

        foreach (var name in new[] { "piece_0", "piece_1", "piece_2", "piece_3", "piece_4", "piece_5", "color_bomb" })
        {
            Assert.Contains(art.Warnings, w => w.Contains($"'{name}.png' skipped", StringComparison.Ordinal));
            // Comparing with a separate run relies on generation giving the same pixels each time;
            // a built-in picture with any randomness in it would fail here.
            Assert.Equal(builtIn.Get(name).Texture.Pixels, art.Get(name).Texture.Pixels);
        }
        Assert.Contains(art.Warnings, w => w.Contains("piece_0.png") && w.Contains("16384x16384 is larger than game art"));
        Assert.Contains(art.Warnings, w => w.Contains("piece_2.png is a device, not a file"));
    }

    /// <summary>
    /// Creates a named pipe at the path and returns 0 on success. It binds to libc, so the test
    /// that uses it returns early on anything but Linux, where it counts as passed.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public async Task Pipes_and_links_out_of_the_folder_are_skipped_by_name_and_links_within_it_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Dispose only clears the override folder, so this second one is deleted in the finally
        // block below.
        var outside = Directory.CreateTempSubdirectory("tilefall_outside_").FullName;
        try
        {
            var png = Png.Encode(64, 64, Enumerable.Repeat((byte)200, 64 * 64 * 4).ToArray());
            var wav = Wav.Encode(new AudioClip("x", Enumerable.Range(0, 4000).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray(), 22050));
            File.WriteAllBytes(Path.Combine(outside, "picture.png"), png);
            File.WriteAllBytes(Path.Combine(outside, "clip.wav"), wav);
            // The mode 0x1A4 is octal 644: read and write for the owner, read for everyone else.
            Assert.Equal(0, MakeFifo(At("piece_0.png"), 0x1A4));
            File.CreateSymbolicLink(At("piece_1.png"), Path.Combine(outside, "picture.png"));
            Directory.CreateDirectory(At("mine"));
            File.WriteAllBytes(At("mine/picture.png"), png);
            // A relative target is resolved from the link's own directory, so this one stays
            // inside the override folder and has to be followed.
            File.CreateSymbolicLink(At("piece_2.png"), "mine/picture.png");
            Assert.Equal(0, MakeFifo(At("click.wav"), 0x1A4));
            File.CreateSymbolicLink(At("drop.wav"), Path.Combine(outside, "clip.wav"));
            var builtIn = ArtLibrary.Generate();
            var builtInSound = SoundLibrary.Generate(deferred: true);

            // Opening a pipe to read blocks until someone opens it to write, and nobody does here.
            // Loading on another thread with a time limit turns such a hang into a
            // TimeoutException after 30 seconds instead of a stuck test run.
            var (art, sound) = await Task.Run(() => (ArtLibrary.Generate(_dir), SoundLibrary.Generate(_dir, deferred: true))).WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Contains("art override 'piece_0.png' skipped, built-in picture kept: piece_0.png is a named pipe, not a file", art.Warnings);
            Assert.Contains("art override 'piece_1.png' skipped, built-in picture kept: piece_1.png is linked to somewhere outside its folder", art.Warnings);
            Assert.Contains("sound override 'click.wav' skipped, built-in clip kept: click.wav is a named pipe, not a file", sound.Warnings);
            Assert.Contains("sound override 'drop.wav' skipped, built-in clip kept: drop.wav is linked to somewhere outside its folder", sound.Warnings);
            foreach (var name in new[] { "piece_0", "piece_1" }) Assert.Equal(builtIn.Get(name).Texture.Pixels, art.Get(name).Texture.Pixels);
            foreach (var name in new[] { "click", "drop" }) Assert.Equal(builtInSound.Get(name).Samples, sound.Get(name).Samples);
            Assert.Equal(64, art.Get("piece_2").Texture.Width);
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Fact]
    public void Hostile_clips_are_skipped_by_name_and_the_built_in_ones_kept()
    {
        File.CreateSymbolicLink(At("click.wav"), "/dev/zero");
        var clip = new AudioClip("x", Enumerable.Range(0, 4000).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray(), 22050);
        var wav = Wav.Encode(clip);
        // Only 60 bytes remain of a clip of 4000 samples, so the file starts properly and breaks
        // off early.
        File.WriteAllBytes(At("drop.wav"), wav[..60]);
        File.WriteAllText(At("swish.wav"), "RIFF but not really");
        var builtIn = SoundLibrary.Generate(deferred: true);

        var sound = SoundLibrary.Generate(_dir, deferred: true);

        foreach (var name in new[] { "click", "drop", "swish" })
        {
            Assert.Contains(sound.Warnings, w => w.Contains($"'{name}.wav' skipped", StringComparison.Ordinal));
            Assert.Equal(builtIn.Get(name).Samples, sound.Get(name).Samples);
        }
    }

    [Fact]
    public void The_game_starts_with_a_hostile_art_folder_and_logs_each_file_it_skipped()
    {
        File.WriteAllBytes(At("piece_0.png"), DeclaringPng(16384, 16384, 16));
        File.CreateSymbolicLink(At("click.wav"), "/dev/zero");

        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1, ArtOverrideDir = _dir });
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "level 1 reaching Playing");

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("piece_0.png", StringComparison.Ordinal));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("click.wav", StringComparison.Ordinal));
        // The skipped files are logged as warnings, which must not count as errors here.
        host.ThrowIfErrors();
    }
}
